namespace Quillfen.Game.Scenes.Run;

/// <summary>What the character's look shows.</summary>
internal enum RunnerState
{
    Run,
    Jump,
    DoubleJump,
    Slide,
    Dead,
    Revive,
}
