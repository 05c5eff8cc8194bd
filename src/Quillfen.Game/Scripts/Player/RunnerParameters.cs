namespace Quillfen.Game.Scripts.Player;

/// <summary>The animator parameters the character's controller sets and its look reads.</summary>
internal static class RunnerParameters
{
    public const string Jump = "Jump";
    public const string DoubleJump = "DoubleJump";
    public const string Revive = "Revive";
    public const string IsDead = "isDead";
    public const string IsSliding = "isSliding";
    public const string IsGrounded = "isGrounded";
}
