using Quillfen.Engine;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scripts.Obstacles;

/// <summary>
/// A hazard that scrolls left at the run's speed and removes itself once past the left bound.
/// It handles no contact: the player's character detects the hit by the "Obstacle" tag.
/// </summary>
public sealed class Obstacle : Behaviour
{
    public const float FallbackScrollSpeed = 9.0f;

    public float destroyXPosition = -10f;
    internal float currentScrollSpeed;
    internal bool isStopped;

    public void StopMovement()
    {
        currentScrollSpeed = 0f;
        isStopped = true;
    }

    public void ResumeMovement()
    {
        isStopped = false;
        currentScrollSpeed = GetTargetScrollSpeed();
    }

    private static float GetTargetScrollSpeed()
    {
        var run = GameManager.Instance;
        return run is null ? FallbackScrollSpeed : run.GetCurrentScrollSpeed();
    }

    protected override void Start() => currentScrollSpeed = GetTargetScrollSpeed();

    protected override void LateUpdate()
    {
        if (isStopped)
        {
            return;
        }

        currentScrollSpeed = GetTargetScrollSpeed();
        Transform.Position -= Transform.Right * (currentScrollSpeed * Time.DeltaTime);
        if (Transform.Position.X < destroyXPosition)
        {
            Destroy(GameObject);
        }
    }
}
