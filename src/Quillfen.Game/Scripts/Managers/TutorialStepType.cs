namespace Quillfen.Game.Scripts.Managers;

/// <summary>How a tutorial step is run.</summary>
public enum TutorialStepType
{
    /// <summary>An obstacle to get past; a hit fails the attempt and the step is repeated.</summary>
    Obstacle = 0,

    /// <summary>A pickup that goes by while the step waits its duration.</summary>
    Timed = 1,
}
