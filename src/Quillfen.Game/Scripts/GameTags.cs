namespace Quillfen.Game.Scripts;

/// <summary>The tags the scene builders give objects and the behaviours test contacts by.</summary>
internal static class GameTags
{
    /// <summary>The player's character; pickups react only to it.</summary>
    public const string Player = "Player";

    /// <summary>What hurts the character on contact.</summary>
    public const string Obstacle = "Obstacle";
}
