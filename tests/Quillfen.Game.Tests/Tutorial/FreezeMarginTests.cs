using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Physics;

namespace Quillfen.Game.Tests.Tutorial;

/// <summary>
/// A player who acts at the tutorial's freeze, or a little late, clears the obstacle with room
/// to spare: the gap between the character's collider and the obstacle's while they overlap
/// across is measured frame by frame.
/// </summary>
public class FreezeMarginTests
{
    private const float Late = 0.15f;
    private const float Clearance = 0.4f;

    [Theory]
    [InlineData("jump", 30, 0f)]
    [InlineData("jump", 30, Late)]
    [InlineData("jump", 120, 0f)]
    [InlineData("jump", 120, Late)]
    [InlineData("slide", 30, 0f)]
    [InlineData("slide", 30, Late)]
    [InlineData("slide", 120, 0f)]
    [InlineData("slide", 120, Late)]
    public void An_action_at_the_freeze_or_a_little_late_clears_the_obstacle_with_room(string action, int framesPerSecond, float late)
    {
        using var bed = new TutorialBed(frame: 1f / framesPerSecond);
        bed.RunUntilAwaited();
        if (action == "slide")
        {
            PassJumps(bed);
            bed.RunUntilAwaited();
        }

        var obstacle = bed.Manager.CurrentTutorialObject!;
        var gaps = new List<float>();
        void Watch(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                bed.Step();
                if (obstacle.IsAlive())
                {
                    gaps.AddRange(Gaps(bed.Player.GetComponent<CapsuleCollider2D>()!, obstacle, above: action == "jump"));
                }
            }
        }

        if (late > 0f)
        {
            // The freeze ends without the action, which comes this much later.
            bed.Manager.ResumeGame();
            Watch((int)MathF.Round(late * framesPerSecond));
        }

        if (action == "jump")
        {
            bed.Tap(bed.Jump);
        }
        else
        {
            bed.Press(bed.Slide);
        }

        Watch(2 * framesPerSecond);
        Assert.False(bed.Manager.HasFailedStep, "the obstacle hit the character");
        Assert.NotEmpty(gaps);
        Assert.True(gaps.Min() >= Clearance, $"the obstacle passed {gaps.Min():0.00} units from the character");
    }

    /// <summary>Clears the two jump steps by tapping at their freezes.</summary>
    private static void PassJumps(TutorialBed bed)
    {
        bed.Tap(bed.Jump);
        bed.RunUntil(() => bed.Guide == "Excellent!", "the first step passed");
        bed.RunUntilAwaited();
        bed.Tap(bed.Jump);
        bed.RunFor(0.15f);
        bed.Tap(bed.Jump);
        bed.RunUntil(() => bed.Guide == "Excellent!", "the second step passed");
    }

    /// <summary>For each of the obstacle's boxes that overlaps the character across: the room under the character (above) or over it.</summary>
    private static IEnumerable<float> Gaps(CapsuleCollider2D character, GameObject obstacle, bool above)
    {
        var (c, ch) = Bounds(character, character.Size);
        foreach (var box in obstacle.GetComponentsInChildren<BoxCollider2D>())
        {
            var (o, oh) = Bounds(box, box.Size);
            if (MathF.Abs(c.X - o.X) < ch.X + oh.X)
            {
                yield return above ? (c.Y - ch.Y) - (o.Y + oh.Y) : (o.Y - oh.Y) - (c.Y + ch.Y);
            }
        }
    }

    private static (Vector2 Centre, Vector2 Half) Bounds(Collider2D collider, Vector2 size)
    {
        var scale = Vector2.Abs(collider.Transform.LossyScale);
        return (collider.Transform.Position + collider.Offset * scale, size * scale / 2f);
    }
}
