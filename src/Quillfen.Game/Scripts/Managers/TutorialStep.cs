using Quillfen.Engine;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>One step of the tutorial run: its texts, the object it puts in front of the player and how it is run.</summary>
public sealed class TutorialStep
{
    public const string DefaultFailureText = "Let's try again!";
    public const float DefaultPauseDistance = 3.5f;
    public const float DefaultDuration = 7f;

    /// <summary>A name for the scene's author; never shown.</summary>
    public string stepName = string.Empty;

    public TutorialStepType stepType = TutorialStepType.Obstacle;

    /// <summary>Shown when each attempt of the step begins.</summary>
    public string initialGuideText = string.Empty;

    /// <summary>Shown while the game is frozen for the player's action (obstacle steps).</summary>
    public string actionGuideText = string.Empty;

    /// <summary>Shown after a failed attempt.</summary>
    public string failureText = DefaultFailureText;

    /// <summary>The object the step creates; none creates nothing.</summary>
    public Template? templateToSpawn;

    /// <summary>World units ahead of the player at which the game freezes for the action.</summary>
    public float pauseDistance = DefaultPauseDistance;

    /// <summary>Whether an obstacle step freezes the game for the action at all.</summary>
    public bool waitForPlayerAction = true;

    /// <summary>Seconds of game time a timed step lasts.</summary>
    public float duration = DefaultDuration;
}
