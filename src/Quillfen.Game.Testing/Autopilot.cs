using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Input;
using Quillfen.Engine.Physics;
using Quillfen.Game.Scenes.Run;
using Quillfen.Game.Scripts.Obstacles;

namespace Quillfen.Game.Testing;

/// <summary>
/// A scripted player that reads the nearest obstacle ahead and acts at the right distance: one
/// Space press for a small floor obstacle, two for a tall one (the second at the top of the
/// first jump), S held under an overhead one. It only presses keys, as a player would.
/// </summary>
internal sealed class Autopilot(HeadlessHost host, Func<RunWorld> world)
{
    // Seconds from a press to the top of a jump, and from the first press to the top of a double jump.
    private const float JumpApex = 0.26f;
    private const float DoubleJumpApex = 0.52f;

    // How early a slide starts before the obstacle's edge reaches the character.
    private const float SlideLead = 0.12f;
    private const float PlayerHalfWidth = 0.6f;

    private Obstacle? handled;
    private float secondPressAt = -1f;
    private bool holdingSlide;
    private float clock;

    public int Presses { get; private set; }

    /// <summary>Decides on this frame's keys, then runs the frame.</summary>
    public void Step()
    {
        Decide();
        host.Step();
    }

    /// <summary>Queues this frame's keys.</summary>
    public void Decide()
    {
        var input = host.Input;
        var run = world();
        var player = run.Player;
        var px = player.Transform.Position.X;
        var speed = run.Run.GetCurrentScrollSpeed();
        clock += 1f / 60f;

        if (secondPressAt >= 0f && clock >= secondPressAt)
        {
            Press(input);
            secondPressAt = -1f;
        }

        var next = Nearest(run, px);
        if (next is not null && next != handled)
        {
            var box = next.GetComponent<BoxCollider2D>()!;
            var bottom = next.Transform.Position.Y + box.Offset.Y - box.Size.Y / 2f;
            var ahead = next.Transform.Position.X - px;
            if (bottom > RunGeometry.GroundTop + 0.5f)
            {
                if (ahead - box.Size.X / 2f - PlayerHalfWidth <= speed * SlideLead && !holdingSlide)
                {
                    input.KeyDown(Key.S);
                    holdingSlide = true;
                    handled = next;
                }
            }
            else if (box.Size.Y > RunGeometry.SmallObstacleMaxHeight + 0.5f)
            {
                if (ahead <= speed * DoubleJumpApex)
                {
                    Press(input);
                    secondPressAt = clock + JumpApex;
                    handled = next;
                }
            }
            else if (ahead <= speed * JumpApex)
            {
                Press(input);
                handled = next;
            }
        }

        if (holdingSlide && handled is not null && (!handled.IsAlive() || handled.Transform.Position.X + handled.GetComponent<BoxCollider2D>()!.Size.X / 2f < px - PlayerHalfWidth))
        {
            input.KeyUp(Key.S);
            holdingSlide = false;
        }
    }

    /// <summary>Forgets the obstacle in hand, as a new run begins.</summary>
    public void Reset()
    {
        handled = null;
        secondPressAt = -1f;
        if (holdingSlide)
        {
            host.Input.KeyUp(Key.S);
            holdingSlide = false;
        }
    }

    private void Press(ScriptedInput input)
    {
        // Down in this frame, up in the next: a tap.
        input.KeyDown(Key.Space);
        input.KeyUp(Key.Space);
        Presses++;
    }

    private static Obstacle? Nearest(RunWorld world, float px)
    {
        Obstacle? best = null;
        foreach (var obstacle in world.Obstacles.activeObstacles)
        {
            if (!obstacle.IsAlive())
            {
                continue;
            }

            var box = obstacle.GetComponent<BoxCollider2D>()!;
            var rightEdge = obstacle.Transform.Position.X + box.Size.X / 2f;
            if (rightEdge < px - PlayerHalfWidth)
            {
                continue;
            }

            if (best is null || obstacle.Transform.Position.X < best.Transform.Position.X)
            {
                best = obstacle;
            }
        }

        return best;
    }
}
