/*
 * Checks how bodies move under gravity, impulses, set velocities and constraints, and how frame
 * time is cut into fixed physics steps. Bodies, ground and collision logs come from the helpers of
 * PhysicsFixture, and a headless host advances time by whole frames or seconds. The stepping tests
 * use a kinematic body of constant speed, whose x position reveals how many steps ran. Gravity,
 * step length and time scale are global, so each test starts its own host before it touches them.
 */
using System.Numerics;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Physics;
using static Quillfen.Engine.Tests.Physics.PhysicsFixture;

namespace Quillfen.Engine.Tests.Physics;

public class BodyMotionTests
{
    /// <summary>
    /// Allowed error, in world units, for positions that result from landing.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>A kinematic body moving right at 1 unit per second: its x counts the fixed steps.</summary>
    private static Rigidbody2D Drifter()
    {
        // Being kinematic, it is not pulled by gravity, so after n steps x is n times the fixed
        // step length: 3 steps of 0.02 give 0.06.
        var body = Runner(Vector2.Zero);
        body.BodyType = RigidbodyType2D.Kinematic;
        body.Velocity = new Vector2(1f, 0f);
        return body;
    }

    [Fact]
    public void A_dropped_body_comes_to_rest_on_the_ground_and_stays_there()
    {
        using var host = new HeadlessHost();
        var ground = Ground();
        var body = Runner(new Vector2(0f, 3f));
        var log = Listen(body.GameObject);

        host.RunFor(2f);

        Assert.Equal(0f, body.Transform.Position.Y, Tolerance);
        Assert.Equal(Vector2.Zero, body.Velocity);
        // After landing, the lowest and highest y over 120 more frames are compared, which catches
        // jitter that one reading could miss.
        var low = float.MaxValue;
        var high = float.MinValue;
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            low = MathF.Min(low, body.Transform.Position.Y);
            high = MathF.Max(high, body.Transform.Position.Y);
        }

        Assert.True(high - low < 1e-5f, $"resting body moved between {low} and {high}");
        Assert.Equal(0f, body.Transform.Position.X);
        // Resting contact must not be reported again: one landing gives one collision, however
        // long the body lies there.
        var landing = Assert.Single(log.Collisions);
        Assert.Same(ground, landing.Collider);
    }

    [Fact]
    public void An_impulse_of_15_lifts_the_body_and_it_lands_back_on_the_ground()
    {
        using var host = new HeadlessHost();
        Ground();
        var body = Runner(new Vector2(0f, 0.5f), freezeX: true);
        var log = Listen(body.GameObject);
        host.RunFor(1f);

        // Vertical speed is cleared first so that the impulse alone sets it, which is why exactly
        // 15 can be expected before any step has run.
        body.Velocity = new Vector2(body.Velocity.X, 0f);
        body.AddForce(new Vector2(0f, 15f), ForceMode2D.Impulse);
        Assert.Equal(15f, body.Velocity.Y);

        host.RunFor(1f);
        Assert.True(body.Transform.Position.Y > 5f, $"only rose to {body.Transform.Position.Y}");

        // Zero speed alone could also be met at the top of the jump, so the height is tested too.
        host.RunUntil(() => body.Velocity.Y == 0f && body.Transform.Position.Y < 1f, "landed again", maxFrames: 300);
        host.RunFor(1f);
        Assert.Equal(0f, body.Transform.Position.Y, Tolerance);
        Assert.Equal(0f, body.Velocity.Y);
        // One collision for the first drop from 0.5 and one for the landing after the jump.
        Assert.Equal(2, log.Collisions.Count);
    }

    /// <summary>
    /// 15 / 1 = 15 and 15 / 2 = 7.5. No step runs before the check, so gravity has no part in it.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 15f)]
    [InlineData(2f, 1f, 7.5f)]
    public void An_impulse_changes_velocity_by_impulse_over_mass(float mass, float gravityScale, float expected)
    {
        using var host = new HeadlessHost();
        var body = Runner(Vector2.Zero);
        body.Mass = mass;
        body.GravityScale = gravityScale;

        body.AddForce(new Vector2(0f, 15f), ForceMode2D.Impulse);

        Assert.Equal(expected, body.Velocity.Y);
    }

    /// <summary>
    /// With steps of 0.02, one frame of 0.01 is too short and the second completes a step; three
    /// frames of 1/60 make 0.05, so 2 steps with 0.01 left over. A frame of 1 second would need 50
    /// steps and is cut to the cap, which applies per frame: two long frames give twice the cap.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.01f, 1, 0)]
    [InlineData(0.01f, 2, 1)]
    [InlineData(1f / 60f, 3, 2)]
    [InlineData(1f, 1, PhysicsWorld.MaxStepsPerFrame)]
    [InlineData(0.5f, 2, 2 * PhysicsWorld.MaxStepsPerFrame)]
    public void Steps_are_fixed_slices_of_scaled_time_with_capped_catch_up(float frameDelta, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost();
        var body = Drifter();

        host.Step(frames, frameDelta);

        Assert.Equal(expectedSteps * Physics2D.FixedDeltaTime, body.Transform.Position.X, 1e-5f);
    }

    [Fact]
    public void A_dropped_backlog_does_not_come_back_in_later_frames()
    {
        using var host = new HeadlessHost();
        var body = Drifter();

        // The long frame runs up to the cap and drops the rest, so the next frame of 0.02 adds
        // exactly one step. A kept backlog would add more.
        host.Step(1f);
        host.Step(0.02f);

        Assert.Equal((PhysicsWorld.MaxStepsPerFrame + 1) * 0.02f, body.Transform.Position.X, 1e-5f);
    }

    [Fact]
    public void Nothing_moves_while_the_time_scale_is_0()
    {
        using var host = new HeadlessHost();
        var body = Runner(new Vector2(0f, 5f));
        body.Velocity = new Vector2(2f, 3f);
        // At scale 0 no step runs, so position and velocity both stay exactly as set, gravity
        // included.
        Time.TimeScale = 0f;

        host.RunFor(1f);

        Assert.Equal(new Vector2(0f, 5f), body.Transform.Position);
        Assert.Equal(new Vector2(2f, 3f), body.Velocity);

        // Moving again shows that the time scale held the body, and that its velocity was kept.
        Time.TimeScale = 1f;
        host.Step(0.02f);
        Assert.NotEqual(new Vector2(0f, 5f), body.Transform.Position);
    }

    [Fact]
    public void Steps_follow_scaled_time()
    {
        using var host = new HeadlessHost();
        var body = Drifter();
        Time.TimeScale = 0.5f;

        // 10 frames × 0.04 × 0.5 = 0.2 seconds of scaled time, and so 0.2 units at speed 1.
        host.Step(10, 0.04f);

        Assert.Equal(0.2f, body.Transform.Position.X, 1e-5f);
    }

    /// <summary>
    /// The freeze has to stop both ways of gaining horizontal speed, a set velocity and an impulse,
    /// for either body type. Unfrozen, the velocity of 3 alone carries the body from 1 to 2.5 in
    /// half a second, past the limit of 2.
    /// </summary>
    [Theory]
    [InlineData(false, RigidbodyType2D.Dynamic)]
    [InlineData(true, RigidbodyType2D.Dynamic)]
    [InlineData(false, RigidbodyType2D.Kinematic)]
    [InlineData(true, RigidbodyType2D.Kinematic)]
    public void A_frozen_x_keeps_the_body_in_place_horizontally(bool freezeX, RigidbodyType2D type)
    {
        using var host = new HeadlessHost();
        Ground();
        var body = Runner(new Vector2(1f, 0f), freezeX);
        body.BodyType = type;
        body.Velocity = new Vector2(3f, 0f);
        body.AddForce(new Vector2(5f, 0f), ForceMode2D.Impulse);

        host.RunFor(0.5f);

        if (freezeX)
        {
            Assert.Equal(1f, body.Transform.Position.X);
            Assert.Equal(0f, body.Velocity.X);
        }
        else
        {
            Assert.True(body.Transform.Position.X > 2f, $"moved only to {body.Transform.Position.X}");
        }
    }

    [Fact]
    public void A_static_body_is_not_moved()
    {
        using var host = new HeadlessHost();
        var body = Runner(new Vector2(0f, 5f));
        body.BodyType = RigidbodyType2D.Static;
        // A static body ignores gravity and also a velocity given to it.
        body.Velocity = new Vector2(1f, 1f);

        host.RunFor(0.5f);

        Assert.Equal(new Vector2(0f, 5f), body.Transform.Position);
    }

    [Fact]
    public void Gravity_is_global_and_scaled_per_body()
    {
        using var host = new HeadlessHost();
        Assert.Equal(new Vector2(0f, -9.81f), Physics2D.Gravity);
        // One step gives -10 × 3 × 0.02 = -0.6.
        Physics2D.Gravity = new Vector2(0f, -10f);
        var body = Runner(new Vector2(0f, 100f));
        body.GravityScale = 3f;

        host.Step(0.02f);

        Assert.Equal(-0.6f, body.Velocity.Y, 1e-5f);
    }

    [Fact]
    public void A_new_run_starts_with_default_physics_settings()
    {
        using (new HeadlessHost())
        {
            // The settings are left changed when this host ends, so the defaults seen below must
            // come from the start of the next run.
            Physics2D.Gravity = Vector2.Zero;
            Physics2D.FixedDeltaTime = 0.01f;
        }

        using var host = new HeadlessHost();
        Assert.Equal(new Vector2(0f, -9.81f), Physics2D.Gravity);
        Assert.Equal(0.02f, Physics2D.FixedDeltaTime);
    }

    [Fact]
    public void A_body_on_a_child_object_moves_in_world_space()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector2(10f, 0f);
        var body = Runner(new Vector2(0f, 5f));
        // Parenting keeps the world position. The body then falls at world x 0 onto ground centred
        // there, which is -10 in the space of a parent at x 10.
        body.Transform.SetParent(parent.Transform);
        Ground(centerX: 0f);

        host.RunFor(2f);

        Assert.Equal(new Vector2(0f, 0f), body.Transform.Position, new ToleranceComparer(Tolerance));
        Assert.Equal(new Vector2(-10f, 0f), body.Transform.LocalPosition, new ToleranceComparer(Tolerance));
    }
}
