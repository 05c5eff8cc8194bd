/*
 * Checks that a physics body with interpolation on is drawn between its fixed steps while its
 * transform keeps reporting the step position. Start puts a recording backend into a headless
 * host, and Mover builds a moving body with a child sprite. The tests step the host and turn the
 * recorded draws back into world positions through DrawnX. The test that calls Start disposes the
 * host.
 */
using System.Numerics;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Physics;
using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.Tests.Rendering;

public class InterpolationTests
{
    // Frames twice as fast as the 50 Hz physics steps, and then some.
    private const float Frame = 1f / 120f;
    private const float Speed = 1f;
    /// <summary>
    /// How far a body travels in one 0.02 s physics step: 0.02 units, the most the drawing may
    /// trail the read position.
    /// </summary>
    private const float StepLength = Speed * 0.02f;

    private static (HeadlessHost Host, RecordingRenderBackend Backend, Camera Camera) Start()
    {
        var host = new HeadlessHost();
        var backend = new RecordingRenderBackend();
        host.Loop.Runtime.Rendering.Backend = backend;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        return (host, backend, camera);
    }

    /// <summary>
    /// The name also goes to the texture, and the child's texture adds "-child", which is how
    /// DrawnX tells the draws apart. Gravity is off, so the body moves along x alone.
    /// </summary>
    private static Rigidbody2D Mover(string name, bool interpolate, float y)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = new Vector2(0f, y);
        var texture = new Texture(10, 10, new byte[10 * 10 * 4], name);
        obj.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite(texture));
        var child = new GameObject(name + "-child");
        child.Transform.SetParent(obj.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector2(0f, 1f);
        child.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite(new Texture(10, 10, new byte[10 * 10 * 4], name + "-child")));
        return obj.AddComponent<Rigidbody2D>(b =>
        {
            b.GravityScale = 0f;
            b.Velocity = new Vector2(Speed, 0f);
            b.Interpolate = interpolate;
        });
    }

    /// <summary>The world x at which the last frame drew the named sprite's pivot.</summary>
    private static float DrawnX(RecordingRenderBackend backend, Camera camera, string name)
    {
        // Draws piles up over the frames, so the last match is the newest. Destination plus origin
        // is the pivot on the canvas: at 108 canvas units per world unit, 1014 + 54 = 1068 gives
        // (1068 - 960) / 108 = 1. This needs the camera to stand at x 0.
        var draw = backend.Draws.Last(d => d.Texture.Name == name);
        return (draw.Destination.X + draw.Origin.X - VirtualCanvas.Width / 2f) / camera.CanvasScale;
    }

    [Fact]
    public void An_interpolated_body_is_drawn_between_its_last_two_steps_while_code_reads_the_step_position()
    {
        var (host, backend, camera) = Start();
        using var _ = host;
        var smooth = Mover("smooth", interpolate: true, y: 0f);
        var plain = Mover("plain", interpolate: false, y: -2f);
        host.Step(Frame);

        var drawnPositions = new HashSet<float>();
        // The lowest float lets the first frame pass the no-going-back check.
        var previous = float.MinValue;
        for (var i = 0; i < 60; i++)
        {
            host.Step(Frame);
            var read = smooth.Transform.Position.X;
            var drawn = DrawnX(backend, camera, "smooth");

            // The read position is where the steps put it, the same as the plain body's.
            Assert.Equal(plain.Transform.Position.X, read, 5);
            Assert.Equal(read, DrawnX(backend, camera, "plain"), 3);
            Assert.InRange(drawn, read - StepLength - 1e-4f, read + 1e-4f);
            Assert.Equal(drawn, DrawnX(backend, camera, "smooth-child"), 3);
            Assert.True(drawn >= previous - 1e-4f, $"frame {i}: drawn {drawn} went back from {previous}");
            previous = drawn;
            // A frame moves the body by 1/120, about 0.0083 units, so four decimals keep
            // neighbouring frames apart.
            drawnPositions.Add(MathF.Round(drawn, 4));
        }

        // Half a second of steps gives 25 step positions; the drawing moves every frame.
        Assert.True(drawnPositions.Count > 50, $"only {drawnPositions.Count} drawn positions");
        // Reading the child also gives the step position, not the drawn one.
        Assert.Equal(new Vector2(smooth.Transform.Position.X, 1f), smooth.Transform.GetChild(0).Position);
    }

    [Fact]
    public void A_body_moved_by_code_is_drawn_where_it_was_put()
    {
        var (host, backend, camera) = Start();
        using var _ = host;
        var body = Mover("smooth", interpolate: true, y: 0f);
        // Five frames last about 0.042 s, long enough for two physics steps to blend between.
        host.Step(5, Frame);

        // Moved in the update, after this frame's physics.
        body.GameObject.AddComponent<Teleporter>(t => t.To = new Vector2(4f, 0f));
        host.Step(Frame);

        Assert.Equal(4f, DrawnX(backend, camera, "smooth"), 3);
        Assert.Equal(4f, body.Transform.Position.X, 5);
    }

    private sealed class Teleporter : Behaviour
    {
        public Vector2 To { get; set; }

        protected internal override void Update()
        {
            GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
            Transform.Position = To;
        }
    }
}
