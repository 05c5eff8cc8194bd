/*
 * Checks when the 2D physics step calls the enter hooks for triggers and collisions, how often it
 * calls them and what it passes. A test opens a HeadlessHost first, because the objects built
 * afterwards are never handed to it yet take part in its steps. It then places colliders with the
 * PhysicsFixture helpers, attaches ContactLog listeners, steps the host and compares what the logs
 * recorded. FloatingRunner supplies a body without gravity, so an obstacle placed over it stays in
 * contact without any ground.
 */
using System.Numerics;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Physics;
using static Quillfen.Engine.Tests.Physics.PhysicsFixture;

namespace Quillfen.Engine.Tests.Physics;

public class ContactTests
{
    private const float OneStep = 0.02f;

    /// <summary>
    /// Selects the body given to the first object in the theory below. None is separate from
    /// RigidbodyType2D because it means that no Rigidbody2D is added.
    /// </summary>
    public enum Body
    {
        None,
        Dynamic,
        Kinematic,
        Static,
    }

    [Fact]
    public void A_trigger_crossing_the_runner_reports_one_contact_to_each_side()
    {
        using var host = new HeadlessHost();
        Ground(width: 100f);
        var runner = Runner(Vector2.Zero, freezeX: true);
        var runnerLog = Listen(runner.GameObject);
        // The runner settles before the obstacle exists, so its landing is already in the log and
        // is the single collision asserted at the end.
        host.RunFor(0.5f);
        var obstacle = Obstacle(new Vector2(6f, 0.5f));
        // At speed 9 the obstacle covers 13.5 units in 1.5 seconds, from x 6 to about -7.5. Both
        // shapes are 1 wide, so they touch while the centres are less than 1 apart, roughly from
        // 0.56 to 0.78 seconds. That spans many frames, yet one report is expected.
        Scroll(obstacle.GameObject, 9f);
        var obstacleLog = Listen(obstacle.GameObject);

        host.RunFor(1.5f);

        var hit = Assert.Single(runnerLog.Triggers);
        Assert.Same(obstacle, hit);
        Assert.True(hit.CompareTag("Obstacle"));
        // The obstacle also passes over the ground, but neither of those two has a body, so the
        // runner's capsule is its only trigger contact.
        Assert.Same(runner.GetComponent<CapsuleCollider2D>(), Assert.Single(obstacleLog.Triggers));
        Assert.True(obstacle.Transform.Position.X < -2f, "the obstacle has passed the runner");
        Assert.Single(runnerLog.Collisions);
    }

    [Fact]
    public void A_contact_that_ends_and_begins_again_is_reported_again()
    {
        using var host = new HeadlessHost();
        var runner = FloatingRunner();
        var log = Listen(runner.GameObject);
        var obstacle = Obstacle(new Vector2(0f, 1f));

        host.Step(5);
        Assert.Single(log.Triggers);

        // The steps between the two moves matter: the engine has to see the pair apart once.
        // Moving away and back without stepping would look like one unbroken contact, and the
        // count would stay at 1.
        obstacle.Transform.Position = new Vector2(5f, 1f);
        host.Step(5);
        obstacle.Transform.Position = new Vector2(0.2f, 1f);
        host.Step(5);

        Assert.Equal(2, log.Triggers.Count);
    }

    /// <summary>
    /// Only the first object ever gets a body. With none or a static one nothing is reported, even
    /// for a trigger. With a kinematic or dynamic body, a trigger on either side gives a trigger
    /// report and no collision. Two solid colliders give a collision only when the body is dynamic.
    /// </summary>
    [Theory]
    [InlineData(Body.None, false, true, 0, 0)]
    [InlineData(Body.Static, false, true, 0, 0)]
    [InlineData(Body.Kinematic, false, true, 1, 0)]
    [InlineData(Body.Kinematic, true, false, 1, 0)]
    [InlineData(Body.Kinematic, false, false, 0, 0)]
    [InlineData(Body.Dynamic, false, true, 1, 0)]
    [InlineData(Body.Dynamic, true, true, 1, 0)]
    [InlineData(Body.Dynamic, false, false, 0, 1)]
    public void Contacts_need_a_body_on_one_side(Body body, bool firstIsTrigger, bool secondIsTrigger, int triggers, int collisions)
    {
        using var host = new HeadlessHost();
        var first = new GameObject("First");
        first.AddComponent<BoxCollider2D>(c => c.IsTrigger = firstIsTrigger);
        if (body != Body.None)
        {
            first.AddComponent<Rigidbody2D>(b =>
            {
                // None never reaches this switch because of the check around it, so the default
                // arm stands for Static.
                b.BodyType = body switch
                {
                    Body.Dynamic => RigidbodyType2D.Dynamic,
                    Body.Kinematic => RigidbodyType2D.Kinematic,
                    _ => RigidbodyType2D.Static,
                };
                // Without gravity a dynamic body is not pulled out of the overlap during the
                // steps.
                b.GravityScale = 0f;
            });
        }

        var second = new GameObject("Second");
        // The colliders keep their default size of 1, so this offset leaves them overlapping by
        // half a unit on both axes.
        second.Transform.Position = new Vector2(0.5f, 0.5f);
        second.AddComponent<BoxCollider2D>(c => c.IsTrigger = secondIsTrigger);
        var firstLog = Listen(first);
        var secondLog = Listen(second);

        host.Step(5);

        // Both logs are held to the same number, so a report that reached only one side would
        // fail.
        Assert.Equal(triggers, firstLog.Triggers.Count);
        Assert.Equal(triggers, secondLog.Triggers.Count);
        Assert.Equal(collisions, firstLog.Collisions.Count);
        Assert.Equal(collisions, secondLog.Collisions.Count);
    }

    [Fact]
    public void Two_bodies_in_contact_report_the_pair_once()
    {
        using var host = new HeadlessHost();
        var runner = FloatingRunner();
        var log = Listen(runner.GameObject);
        var pickup = Obstacle(new Vector2(0f, 1f));
        // With a body on each side the pair could be found once from either of them. The single
        // entry in each log shows that it is still reported once.
        pickup.GameObject.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        var pickupLog = Listen(pickup.GameObject);

        host.Step(5);

        Assert.Single(log.Triggers);
        Assert.Single(pickupLog.Triggers);
    }

    [Fact]
    public void A_collision_tells_each_side_the_other_collider_its_object_and_transform()
    {
        using var host = new HeadlessHost();
        var ground = Ground();
        // Starting 1 unit above the ground makes the contact begin during the run. The runner then
        // rests on the ground for the remaining time, which must not add further reports.
        var runner = Runner(new Vector2(0f, 1f));
        var runnerLog = Listen(runner.GameObject);
        var groundLog = Listen(ground.GameObject);

        host.RunFor(1f);

        var seenByRunner = Assert.Single(runnerLog.Collisions);
        Assert.Same(ground, seenByRunner.Collider);
        Assert.Same(ground.GameObject, seenByRunner.GameObject);
        Assert.Same(ground.Transform, seenByRunner.Transform);
        var seenByGround = Assert.Single(groundLog.Collisions);
        Assert.Same(runner.GetComponent<CapsuleCollider2D>(), seenByGround.Collider);
        Assert.True(seenByGround.GameObject.CompareTag("Player"));
    }

    [Fact]
    public void Disabled_behaviours_hear_contacts()
    {
        using var host = new HeadlessHost();
        var runner = FloatingRunner();
        var obstacle = Obstacle(new Vector2(0f, 1f));
        var enabledLog = Listen(obstacle.GameObject);
        var disabledLog = Listen(obstacle.GameObject);
        // Both listeners sit on the same object, so the enabled one proves that the contact took
        // place and the disabled one differs only in its flag.
        disabledLog.Enabled = false;

        host.Step(OneStep);

        Assert.Single(enabledLog.Triggers);
        Assert.Single(disabledLog.Triggers);
    }

    [Fact]
    public void An_object_made_inactive_by_the_other_side_is_not_told()
    {
        using var host = new HeadlessHost();
        var runner = FloatingRunner();
        var runnerLog = Listen(runner.GameObject);
        var obstacle = Obstacle(new Vector2(0f, 1f));
        var obstacleLog = Listen(obstacle.GameObject);
        // The runner's hook deactivates the obstacle while the contact is being delivered. The
        // empty obstacle log therefore depends on the runner's side being told first, and on the
        // active state being looked at again before the second side is told.
        runnerLog.OnTrigger = other => other.GameObject.SetActive(false);

        host.Step(OneStep);

        Assert.Single(runnerLog.Triggers);
        Assert.Empty(obstacleLog.Triggers);
    }

    [Fact]
    public void A_collider_on_an_inactive_object_takes_no_part_until_it_is_active_again()
    {
        using var host = new HeadlessHost();
        var runner = FloatingRunner();
        var runnerLog = Listen(runner.GameObject);
        var holder = new GameObject("Holder");
        holder.SetActive(false);
        var obstacle = Obstacle(new Vector2(0f, 1f));
        // Only the parent is inactive; the obstacle's own flag is never touched. The holder is
        // never moved either, so parenting leaves the obstacle over the runner.
        obstacle.Transform.SetParent(holder.Transform);
        var obstacleLog = Listen(obstacle.GameObject);

        host.Step(5);
        Assert.Empty(runnerLog.Triggers);
        Assert.Empty(obstacleLog.Triggers);

        // Nothing moves here, so reactivation alone must make the existing overlap count as a new
        // contact within one step.
        holder.SetActive(true);
        host.Step(OneStep);
        Assert.Single(runnerLog.Triggers);
        Assert.Single(obstacleLog.Triggers);
    }

    [Fact]
    public void An_object_destroyed_in_a_contact_hook_is_still_told_in_that_frame_and_then_gone()
    {
        using var host = new HeadlessHost();
        var runner = FloatingRunner();
        var runnerLog = Listen(runner.GameObject);
        // Unlike deactivation, Destroy takes effect later: the obstacle still receives its own
        // hook in this frame. The further steps then show that it is gone and that the runner
        // hears nothing more.
        runnerLog.OnTrigger = other => EngineObject.Destroy(other.GameObject);
        var obstacle = Obstacle(new Vector2(0f, 1f));
        var obstacleLog = Listen(obstacle.GameObject);

        host.Step(OneStep);
        host.Step(5);

        Assert.Single(obstacleLog.Triggers);
        Assert.True(obstacle.GameObject.IsDestroyed);
        Assert.Single(runnerLog.Triggers);
    }

    [Fact]
    public void Contacts_arrive_before_the_update_pass_of_the_frame()
    {
        using var host = new HeadlessHost();
        var runner = FloatingRunner();
        var order = runner.GameObject.AddComponent<HookOrder>();
        Obstacle(new Vector2(0f, 1f));

        host.Step(OneStep);

        // The order is exact: Start runs before the first contact is delivered, and the contact
        // comes before Update, so an Update can react to it in the same frame.
        Assert.Equal(["start", "trigger", "update"], order.Calls);
    }

    [Fact]
    public void An_exception_in_a_contact_hook_is_logged_and_the_others_still_hear()
    {
        using var host = new HeadlessHost();
        var runner = FloatingRunner();
        var failing = Listen(runner.GameObject);
        // The throwing listener shares its object with a second one, which must still be called.
        // The exception does not reach the test and is found in the host's log instead.
        failing.OnTrigger = _ => throw new InvalidOperationException("hook failed");
        var after = Listen(runner.GameObject);
        Obstacle(new Vector2(0f, 1f));

        host.Step(OneStep);

        Assert.Single(after.Triggers);
        Assert.Contains(host.LogsOf(LogType.Exception), m => m.Contains("hook failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes its hook calls into one list, so that their relative order can be compared.
    /// </summary>
    private sealed class HookOrder : Behaviour
    {
        public List<string> Calls { get; } = new();

        protected internal override void Start() => Calls.Add("start");

        protected internal override void Update()
        {
            // Stops adding once three calls are recorded, so later updates cannot lengthen the
            // list.
            if (Calls.Count < 3)
            {
                Calls.Add("update");
            }
        }

        protected internal override void OnTriggerEnter2D(Collider2D other) => Calls.Add("trigger");
    }
}
