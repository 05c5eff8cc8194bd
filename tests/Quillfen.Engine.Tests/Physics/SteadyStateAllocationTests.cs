/*
 * Checks that frames of a running scene allocate no managed memory, by reading the current
 * thread's allocation counter before and after a stretch of play. One test measures a scene that
 * has already run for a while; the other measures a body's first landing and the first use of its
 * animator's parameters. The small behaviours at the end drive these scenes through Update and
 * LateUpdate. List capacity is reserved before the first reading, so that the logs' own growth is
 * not counted. Further asserts prove that the events of interest really took place.
 */
using System.Numerics;
using Quillfen.Engine.Animation;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Physics;
using static Quillfen.Engine.Tests.Physics.PhysicsFixture;

namespace Quillfen.Engine.Tests.Physics;

public class SteadyStateAllocationTests
{
    [Fact]
    public void A_running_scene_with_contacts_and_ground_checks_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 4; i++)
        {
            // Four segments of 10 cover x -10 to 30, and the span of 40 equals their total width,
            // so a segment that jumps back lands edge to edge behind the last one.
            Ground(centerX: -5f + i * 10f, width: 10f).GameObject.AddComponent<Looper>(l => l.Span = 40f);
        }

        var runner = Runner(new Vector2(0f, 0.5f), freezeX: true);
        var animator = runner.GameObject.AddComponent<Animator>();
        runner.GameObject.AddComponent<GroundCheck>(g => g.Animator = animator);
        var obstacle = Obstacle(new Vector2(8f, 0.5f));
        obstacle.GameObject.AddComponent<Looper>();
        var log = Listen(runner.GameObject);
        var jumper = runner.GameObject.AddComponent<Jumper>(j => j.Body = runner);

        // This first run lets one-time work and growing buffers finish before anything is
        // measured.
        host.RunFor(10f);
        var contactsBefore = log.Triggers.Count + log.Collisions.Count;
        // Must come before the first reading. Setting a capacity below the current count throws,
        // so the warm-up has to record fewer than 1024 contacts.
        log.Triggers.Capacity = 1024;
        log.Collisions.Capacity = 1024;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFor(10f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A scene in which nothing happened would also allocate nothing, so contacts must have
        // grown during the measured run. The message is built after the second reading and does
        // not count.
        Assert.True(log.Triggers.Count + log.Collisions.Count > contactsBefore + 5, $"contacts happened while measuring: {contactsBefore} then {log.Triggers.Count}+{log.Collisions.Count}, runner at {runner.Transform.Position}");
        Assert.True(jumper.Jumps > 3, "jumps happened while measuring");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_first_landing_and_a_first_animator_trigger_in_mid_play_allocate_nothing()
    {
        using var host = new HeadlessHost();
        Ground();
        Runner(new Vector2(0f, 0.5f));
        // Another runner lands first, so that code run for the first time is not charged to the
        // landing measured below.
        host.RunFor(2f);

        // Made a moment before they first touch, as a spawn is.
        Ground(centerX: 40f, width: 4f, name: "Ledge");
        var faller = Runner(new Vector2(40f, 3f));
        var log = Listen(faller.GameObject);
        // An empty list allocates its storage on the first Add, which would fall inside the
        // measurement.
        log.Collisions.Capacity = 4;
        var animator = faller.GameObject.AddComponent<Animator>();
        faller.GameObject.AddComponent<Lander>(l => (l.Log, l.Animator) = (log, animator));
        // Gives the new objects one frame before the measurement; the empty log confirms that the
        // landing is still to come.
        host.Step();
        Assert.Empty(log.Collisions);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFor(1.5f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Single(log.Collisions);
        Assert.True(animator.GetBool("isGrounded"));
        Assert.True(animator.ConsumeTrigger("land"));
        Assert.Equal(0, allocated);
    }

    /// <summary>Sets its animator's first bool and trigger on the frame its object first touches something.</summary>
    private sealed class Lander : Behaviour
    {
        /// <summary>
        /// The log is never emptied, so without this flag the trigger would be set again in every
        /// later frame.
        /// </summary>
        private bool _landed;

        public ContactLog? Log { get; set; }

        public Animator? Animator { get; set; }

        protected internal override void Update()
        {
            if (!_landed && Log!.Collisions.Count > 0)
            {
                _landed = true;
                Animator!.SetBool("isGrounded", true);
                Animator.SetTrigger("land");
            }
        }
    }

    private sealed class GroundCheck : Behaviour
    {
        /// <summary>
        /// Built once per component, so Update does not have to call GetMask in each frame.
        /// </summary>
        private readonly LayerMask _ground = LayerMask.GetMask(GroundLayer);

        public Animator? Animator { get; set; }

        protected internal override void Update()
        {
            // The runner is not put on the ground layer, so its own capsule is not found. It
            // counts as grounded up to 0.2 above the surface.
            var grounded = Physics2D.OverlapCircle(Transform.Position, 0.2f, _ground) is not null;
            Animator!.SetBool("isGrounded", grounded);
        }
    }

    /// <summary>Scrolls left and jumps back by its span once far enough left, as the ground strip and the spawns do.</summary>
    private sealed class Looper : Behaviour
    {
        public float Span { get; set; } = 16f;

        protected internal override void LateUpdate()
        {
            var x = Transform.Position.X - 9f * Time.DeltaTime;
            // With the default span of 16 the object jumps once it is below x -10, to just under
            // 6. Adding the span keeps any overshoot, so objects that share a span stay evenly
            // spaced.
            Transform.Position = new Vector2(x < -Span * 0.5f - 2f ? x + Span : x, Transform.Position.Y);
        }
    }

    private sealed class Jumper : Behaviour
    {
        private float _wait;

        public Rigidbody2D? Body { get; set; }

        public int Jumps { get; private set; }

        protected internal override void Update()
        {
            _wait += Time.DeltaTime;
            if (_wait > 1.5f)
            {
                _wait = 0f;
                Jumps++;
                // Clears the vertical speed first, so that the impulse gives the same jump whether
                // the body was resting, rising or falling.
                Body!.Velocity = new Vector2(Body.Velocity.X, 0f);
                Body.AddForce(new Vector2(0f, 5f), ForceMode2D.Impulse);
            }
        }
    }
}
