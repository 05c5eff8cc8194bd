/*
 * Checks how solid colliders hold, push and release bodies: moving ground, walls, ceilings,
 * resized capsules, scaled objects, and ground that is switched off, destroyed or turned into a
 * trigger. The tests build a scene under a HeadlessHost, let it run for a while and compare the
 * body's position with a height worked out from the collider sizes. The shapes used have their
 * bottom at the object's origin, so a body at rest has the same Y as the ground's top. The slide
 * test breaks that on purpose by changing the offset.
 */
using System.Numerics;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Physics;
using static Quillfen.Engine.Tests.Physics.PhysicsFixture;

namespace Quillfen.Engine.Tests.Physics;

public class GroundContactTests
{
    /// <summary>
    /// Allowed error for resting heights and limits. Sideways positions are compared exactly
    /// instead, because there even a tiny drift is a failure.
    /// </summary>
    private const float Tolerance = 1e-3f;

    public enum Shape
    {
        Capsule,
        Box,
        Circle,
    }

    /// <summary>A free body of the given shape, 1 unit wide, its bottom at the object's origin.</summary>
    private static Rigidbody2D Body(Shape shape, Vector2 position)
    {
        var obj = new GameObject("Body");
        obj.Transform.Position = position;
        // Each offset equals half the shape's height, which puts the bottom at the origin: 1 for
        // the capsule of height 2, and 0.5 for the box and circle at their default size of 1.
        switch (shape)
        {
            case Shape.Capsule:
                obj.AddComponent<CapsuleCollider2D>(c =>
                {
                    c.Size = RunnerSize;
                    c.Offset = RunnerOffset;
                });
                break;
            case Shape.Box:
                obj.AddComponent<BoxCollider2D>(c => c.Offset = new Vector2(0f, 0.5f));
                break;
            case Shape.Circle:
                obj.AddComponent<CircleCollider2D>(c => c.Offset = new Vector2(0f, 0.5f));
                break;
        }

        return obj.AddComponent<Rigidbody2D>();
    }

    [Theory]
    [InlineData(Shape.Capsule, 9f)]
    [InlineData(Shape.Box, 9f)]
    [InlineData(Shape.Circle, 9f)]
    [InlineData(Shape.Capsule, 23f)]
    [InlineData(Shape.Box, 3.3f)]
    public void A_ground_scrolling_under_a_free_body_never_moves_it_sideways(Shape shape, float speed)
    {
        using var host = new HeadlessHost();
        // Segments edge to edge, as the run's ground strip: several seams pass under the body.
        for (var i = 0; i < 8; i++)
        {
            // Centres run from -2 to 26 in steps of 4, so the strip covers x -4 to 28 with a seam
            // every 4 units. At speed 23 its right end needs about 1.2 seconds to reach the body,
            // and the 60 frames must end before that for the height check to hold.
            var segment = Ground(centerX: -2f + i * 4f, width: 4f, name: "Segment" + i);
            Scroll(segment.GameObject, speed);
        }

        // Starts 0.2 above the strip, so the landing itself happens on moving ground too.
        var body = Body(shape, new Vector2(0.3f, 0.2f));

        for (var frame = 0; frame < 60; frame++)
        {
            host.Step();
            // Checked in every frame and without tolerance, so a nudge at a seam that is later
            // undone still fails.
            Assert.Equal(0.3f, body.Transform.Position.X);
        }

        Assert.Equal(0f, body.Transform.Position.Y, Tolerance);
        Assert.Equal(0f, body.Velocity.X);
    }

    [Fact]
    public void A_solid_wall_coming_from_the_side_pushes_a_free_body_but_not_a_frozen_one()
    {
        using var host = new HeadlessHost();
        Ground(width: 100f);
        var wallObject = new GameObject("Wall");
        wallObject.Transform.Position = new Vector2(3f, 1.5f);
        wallObject.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(1f, 3f));
        // The wall stands on the ground and moves 6 units in 2 seconds, from x 3 to -3. Its left
        // face meets the runner's right side at x 0.5 after about 0.67 seconds and pushes it from
        // then on.
        Scroll(wallObject, 3f);
        var free = Runner(new Vector2(0f, 0f));
        // The same scene is repeated 20 units lower with a frozen runner, far enough away that the
        // two cannot touch each other.
        Ground(centerX: 0f, top: -20f, width: 100f);
        var frozen = Runner(new Vector2(0f, -20f), freezeX: true);
        var frozenWall = new GameObject("FrozenWall");
        frozenWall.Transform.Position = new Vector2(3f, -18.5f);
        frozenWall.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(1f, 3f));
        Scroll(frozenWall, 3f);

        host.RunFor(2f);

        Assert.True(free.Transform.Position.X < -2f, $"free body stayed at {free.Transform.Position.X}");
        Assert.Equal(0f, free.Transform.Position.Y, Tolerance);
        // The wall passes through the frozen runner's place, and X must remain exactly 0.
        Assert.Equal(0f, frozen.Transform.Position.X);
        Assert.Equal(-20f, frozen.Transform.Position.Y, Tolerance);
    }

    [Fact]
    public void A_body_rising_into_a_ceiling_stops_under_it()
    {
        using var host = new HeadlessHost();
        Ground();
        Ground(top: 6f);
        var body = Runner(Vector2.Zero, freezeX: true);
        host.Step();

        body.AddForce(new Vector2(0f, 15f), ForceMode2D.Impulse);
        // Waits for the end of the rise, whether the ceiling or gravity caused it; the height
        // check that follows makes sure the ceiling was not passed.
        host.RunUntil(() => body.Velocity.Y <= 0f, "stopped rising", maxFrames: 120);

        // The ceiling is 1 thick: its bottom is at 5, and the runner is 2 tall.
        Assert.True(body.Transform.Position.Y <= 3f + Tolerance, $"went up to {body.Transform.Position.Y}");
        host.RunFor(2f);
        Assert.Equal(0f, body.Transform.Position.Y, Tolerance);
    }

    [Fact]
    public void A_capsule_shrunk_for_a_slide_and_restored_keeps_the_body_on_the_ground()
    {
        using var host = new HeadlessHost();
        Ground();
        var body = Runner(Vector2.Zero, freezeX: true);
        var capsule = body.GetComponent<CapsuleCollider2D>()!;
        host.RunFor(0.5f);

        // Sliding shape: low and wide, lifted off the object's origin by 0.65.
        capsule.Size = new Vector2(1.17f, 0.7f);
        // The bottom of the shape is now at 1 - 0.7 / 2 = 0.65 above the origin, so the body has
        // to sink by 0.65 before it stands again.
        capsule.Offset = new Vector2(0f, 1f);
        host.RunFor(1f);
        Assert.Equal(-0.65f, body.Transform.Position.Y, Tolerance);
        Assert.Equal(0f, body.Velocity.Y);

        // The origin is at -0.65 here, so restoring the tall shape puts its bottom 0.65 inside the
        // ground. The body must be lifted out without gaining upward speed.
        capsule.Size = RunnerSize;
        capsule.Offset = RunnerOffset;
        var highest = float.MinValue;
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            // Keeps the highest point over the frames, since a bounce could be over before the
            // final position is checked.
            highest = MathF.Max(highest, body.Transform.Position.Y);
        }

        Assert.Equal(0f, body.Transform.Position.Y, Tolerance);
        Assert.True(highest <= Tolerance, $"restored capsule bounced up to {highest}");
    }

    [Fact]
    public void A_scaled_object_stands_on_its_scaled_collider()
    {
        using var host = new HeadlessHost();
        var ground = Ground();
        ground.Transform.LocalScale = new Vector2(1f, 4f);
        var body = Runner(new Vector2(0f, 4f));
        // Doubling the scale gives a capsule 4 tall with its centre 2 above the origin, and
        // starting at y 4 leaves it clear of the enlarged ground.
        body.Transform.LocalScale = new Vector2(2f, 2f);

        host.RunFor(2f);

        // Ground 4 thick around y = -0.5 has its top at 1.5; the scaled offset puts the capsule's bottom at the origin.
        Assert.Equal(1.5f, body.Transform.Position.Y, Tolerance);
    }

    [Fact]
    public void Inactive_or_destroyed_ground_no_longer_holds_the_body()
    {
        using var host = new HeadlessHost();
        var upper = Ground(top: 0f);
        var lower = Ground(top: -10f);
        var body = Runner(new Vector2(0f, 1f));
        host.RunFor(1f);
        Assert.Equal(0f, body.Transform.Position.Y, Tolerance);

        // The body is at rest when its support disappears and nothing else touches it, so it has
        // to start falling by itself. It drops 10 units to the lower strip.
        upper.GameObject.SetActive(false);
        host.RunFor(2f);
        Assert.Equal(-10f, body.Transform.Position.Y, Tolerance);

        EngineObject.Destroy(lower.GameObject);
        host.RunFor(0.5f);
        // Half a unit below the old resting height is far more than the tolerance, so this can
        // only be a fall.
        Assert.True(body.Transform.Position.Y < -10.5f, $"still held at {body.Transform.Position.Y}");
    }

    [Fact]
    public void A_trigger_does_not_hold_the_body()
    {
        using var host = new HeadlessHost();
        var ground = Ground();
        ground.IsTrigger = true;
        var body = Runner(new Vector2(0f, 1f));

        host.RunFor(1f);

        // Below -2 the runner's origin is past the strip's bottom at -1, so it went through and
        // was not merely sunk in.
        Assert.True(body.Transform.Position.Y < -2f, $"held at {body.Transform.Position.Y}");
    }
}
