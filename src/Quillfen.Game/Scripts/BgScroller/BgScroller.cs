using System.Numerics;
using Quillfen.Engine;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scripts.BgScroller;

/// <summary>
/// Moves the ground strip left at the run's speed; a segment that has left on the left jumps to
/// the right end of the row, so a few equal segments make an endless ground.
/// </summary>
public sealed class BgScroller : Behaviour
{
    public const float SegmentWidth = 107.52f;
    public const float FallbackScrollSpeed = 9f;

    public float scrollSpeed = FallbackScrollSpeed;

    /// <summary>The ground segments, left to right; an empty entry leaves a gap of one segment.</summary>
    public Transform?[]? bgSegments;

    internal float leftBound;
    internal float wrapOffset;
    public bool isStopped;

    public void StopScrolling()
    {
        scrollSpeed = 0f;
        isStopped = true;
    }

    public void ResumeScrolling()
    {
        isStopped = false;
        scrollSpeed = GetTargetScrollSpeed();
    }

    /// <summary>The speed the strip would move at now, not the stored one.</summary>
    public float GetScrollSpeed() => GetTargetScrollSpeed();

    private static float GetTargetScrollSpeed()
    {
        var run = GameManager.Instance;
        return run is null ? FallbackScrollSpeed : run.GetCurrentScrollSpeed();
    }

    protected override void Start()
    {
        if (bgSegments is null || bgSegments.Length < 2)
        {
            Enabled = false;
            return;
        }

        leftBound = -SegmentWidth;
        wrapOffset = bgSegments.Length * SegmentWidth;
        scrollSpeed = GetTargetScrollSpeed();
        for (var i = 0; i < bgSegments.Length; i++)
        {
            var segment = bgSegments[i];
            if (segment is not null)
            {
                segment.LocalPosition = new Vector2(i * SegmentWidth, segment.LocalPosition.Y);
            }
        }
    }

    protected override void LateUpdate()
    {
        if (isStopped)
        {
            return;
        }

        var speed = GetTargetScrollSpeed();
        scrollSpeed = speed;
        if (speed == 0f)
        {
            return;
        }

        var step = speed * Time.DeltaTime;
        var segments = bgSegments!;
        for (var i = 0; i < segments.Length; i++)
        {
            var segment = segments[i];
            if (segment is null)
            {
                continue;
            }

            var position = segment.LocalPosition;
            position.X -= step;
            if (position.X < leftBound)
            {
                position.X += wrapOffset;
            }

            segment.LocalPosition = position;
        }
    }
}
