/*
 * Measures what the engine's drawing layer costs on top of bare raylib. Scene.Build creates the
 * sprites and texts, then runs the world pass once into Capture, which stores each texture draw as
 * raylib arguments. Ours redraws everything through the engine, Direct replays the stored draws,
 * and both fill the same canvas of one renderer and leave presenting to the caller. Run alternates
 * timed rounds of the two, prints the ratios of their medians, then counts managed bytes over more
 * engine frames. The window must be open before the renderer is created, and Build must come
 * before Ours and Direct.
 */
using System.Diagnostics;
using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Raylib;
using Quillfen.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Quillfen.Engine.Rendering.Color;
using Rect = Quillfen.Engine.Rendering.Rect;
using RlColor = Raylib_cs.Color;
using Texture = Quillfen.Engine.Rendering.Texture;

namespace Quillfen.Bench;

/// <summary>
/// K sprites and M texts a frame through the engine's world pass and raylib renderer, against
/// the very same raylib calls made directly. Needs a display (xvfb-run under CI).
/// </summary>
public static class RenderBench
{
    private const int Sprites = 4000;
    private const int Texts = 400;
    private const int FramesPerRound = 60;
    private const int Rounds = 5;

    public static void Run()
    {
        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            Console.WriteLine("render: skipped, " + reason + " (run under xvfb-run)");
            return;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(1280, 720, "Quillfen render bench");
        // Zero lifts the frame cap; a wait for a frame rate would count in both whole-frame times
        // and pull their ratio towards 1.
        SetTargetFPS(0);
        try
        {
            using var host = new HeadlessHost();
            using var renderer = new RaylibRenderer(SystemFont.StartLookup().GetAwaiter().GetResult());
            renderer.RefineFont();
            var scene = new Scene(renderer);
            scene.Build();

            var ours = new List<double>();
            var direct = new List<double>();
            var oursSubmit = new List<double>();
            var directSubmit = new List<double>();
            // One untimed pass of each side keeps first-call work, such as JIT compilation, out of
            // the rounds.
            scene.Ours();
            scene.Direct();
            // Alternating the sides within a round spreads slow changes in machine load over both,
            // instead of charging them to one.
            for (var round = 0; round < Rounds; round++)
            {
                var (frame, submit) = Time(scene.Ours, renderer);
                ours.Add(frame);
                oursSubmit.Add(submit);
                (frame, submit) = Time(scene.Direct, renderer);
                direct.Add(frame);
                directSubmit.Add(submit);
            }

            // Each list holds one median per round, so these are medians of five medians; 2.10 ms
            // against 2.00 ms gives 1.05.
            var submitRatio = Median(oursSubmit) / Median(directSubmit);
            var frameRatio = Median(ours) / Median(direct);
            Console.WriteLine($"render: {Sprites} sprites + {Texts} texts, CPU ms per frame drawing the canvas, ours {Median(oursSubmit):0.000} vs direct raylib {Median(directSubmit):0.000}");
            Console.WriteLine($"render: drawing the canvas, ours vs direct raylib (goal <= 1.10): {submitRatio:0.00}");
            Console.WriteLine($"render: whole frame with present, ours vs direct raylib (goal <= 1.10): {frameRatio:0.00}");

            // This counter covers the calling thread only, so allocations on other threads do not
            // show in the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < FramesPerRound; i++)
            {
                scene.Ours();
                renderer.Present();
            }

            // The cast comes before the division to keep fractions: 30 bytes over 60 frames gives
            // 0.5, not 0.
            var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / FramesPerRound;
            Console.WriteLine($"render: managed bytes allocated per steady-state frame while drawing (goal 0): {bytes:0.##}");
        }
        finally
        {
            // The using declarations end with the try block, so the renderer and then the host are
            // disposed before this, while the window's OpenGL context still exists.
            CloseWindow();
        }
    }

    /// <summary>Median milliseconds per frame: the whole frame, and the part up to the canvas being handed to the GPU.</summary>
    private static (double Frame, double Submit) Time(Action drawCanvas, RaylibRenderer renderer)
    {
        var frames = new List<double>(FramesPerRound);
        var submits = new List<double>(FramesPerRound);
        var watch = new Stopwatch();
        for (var i = 0; i < FramesPerRound; i++)
        {
            watch.Restart();
            drawCanvas();
            // Read without stopping the watch, so the frame time taken after Present includes this
            // part.
            var submit = watch.Elapsed.TotalMilliseconds;
            renderer.Present();
            frames.Add(watch.Elapsed.TotalMilliseconds);
            submits.Add(submit);
        }

        return (Median(frames), Median(submits));
    }

    private static double Median(List<double> values)
    {
        // Sorts the caller's list in place and takes the upper middle of an even count: index 30
        // of 60 values, index 2 of 5. An empty list throws.
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>The scene both sides draw: sprites in several textures and sorting orders, and lines of text.</summary>
    private sealed class Scene(RaylibRenderer renderer)
    {
        private readonly List<Capture.Draw> _draws = new();
        private readonly string[] _texts = new string[Texts];
        private readonly Vector2[] _textPositions = new Vector2[Texts];
        private Camera? _camera;

        public void Build()
        {
            // The fixed seed repeats the same layout on every execution; adding or reordering a
            // draw from it shifts all the values after it.
            var random = new Random(7);
            var textures = new[]
            {
                TextureFactory.RoundedRect(64, 64, 16f, new ShapeStyle(Color.FromHex(0xE8574A)).WithOutline(Color.White, 3f), "a"),
                TextureFactory.Circle(64, new ShapeStyle(Color.FromHex(0x4AA8E8)).WithShadow(new Color(0, 0, 0, 0.3f), 3f, 3f), "b"),
                TextureFactory.Ellipse(64, 40, new ShapeStyle(Color.FromHex(0x6CC46A)), "c"),
                TextureFactory.VerticalGradient(32, 64, Color.FromHex(0xFFE08A), Color.FromHex(0xF2A65A), "d"),
            };
            _camera = new GameObject("Main Camera").AddComponent<Camera>();
            for (var i = 0; i < Sprites; i++)
            {
                var obj = new GameObject("s" + i);
                obj.Transform.Position = new Vector2(random.NextSingle() * 17f - 8.5f, random.NextSingle() * 9.5f - 4.75f);
                obj.Transform.LocalRotation = random.Next(4) == 0 ? random.NextSingle() * 360f : 0f;
                var texture = textures[random.Next(textures.Length)];
                obj.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = new Sprite(texture);
                    // Eight orders over four randomly chosen textures make neighbouring draws
                    // often differ in texture, and raylib needs a new draw call at each such
                    // change.
                    r.SortingOrder = random.Next(8);
                    r.FlipX = random.Next(2) == 0;
                });
            }

            for (var i = 0; i < Texts; i++)
            {
                // Built once here so that drawing allocates no strings; for i = 30 the text is
                // "Coins 110 – Gems 30", since 1110 % 1000 is 110.
                _texts[i] = "Coins " + (i * 37 % 1000) + " – Gems " + i;
                _textPositions[i] = new Vector2(random.NextSingle() * 1700f, random.NextSingle() * 1040f);
            }

            // What the engine draws, captured once, so the direct side repeats exactly those calls.
            var capture = new Capture(_draws);
            Runtime.Current.Rendering.DrawWorld(capture, _camera);
            foreach (var draw in _draws)
            {
                RaylibRenderer.Upload(draw.Texture);
            }
        }

        public void Ours()
        {
            renderer.BeginFrame(Color.FromHex(0x20242C));
            Runtime.Current.Rendering.DrawWorld(renderer, _camera!);
            for (var i = 0; i < Texts; i++)
            {
                renderer.DrawText(_texts[i], _textPositions[i], 28f, Color.White);
            }

            RaylibRenderer.FinishCanvas();
        }

        /// <summary>
        /// Borrows the renderer's canvas, font and spacing and uses the same clear colour as Ours,
        /// so that the engine's own layer is what differs.
        /// </summary>
        public void Direct()
        {
            BeginTextureMode(renderer.CanvasTarget);
            ClearBackground(new RlColor(0x20, 0x24, 0x2C, 0xFF));
            // The factors go in first because the CustomSeparate mode begun next takes its
            // blending from them.
            Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
            BeginBlendMode(BlendMode.CustomSeparate);
            // Walking the list as a span by reference avoids copying a large struct per draw; the
            // list must not grow meanwhile.
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_draws);
            foreach (ref readonly var d in span)
            {
                DrawTexturePro(d.Native, d.Source, d.Destination, d.Origin, d.Rotation, d.Tint);
            }

            var font = renderer.Font;
            var spacing = renderer.Spacing(28f);
            for (var i = 0; i < Texts; i++)
            {
                DrawTextEx(font, _texts[i], _textPositions[i], 28f, spacing, RlColor.White);
            }

            EndBlendMode();
            EndTextureMode();
        }
    }

    /// <summary>Records the world pass's draws as raylib arguments.</summary>
    private sealed class Capture(List<Capture.Draw> draws) : IRenderBackend
    {
        public readonly record struct Draw(Texture Texture, Texture2D Native, Rectangle Source, Rectangle Destination, Vector2 Origin, float Rotation, RlColor Tint);

        public void BeginFrame(Color clear)
        {
        }

        /// <summary>
        /// DrawTexturePro puts the origin point, not the top-left corner, at the destination's
        /// position, so the origin is added: a corner at (100, 50) with origin (32, 32) is stored
        /// as (132, 82). Upload and the colour conversion happen here, so Direct does not pay for
        /// them.
        /// </summary>
        public void DrawTexture(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint)
        {
            var (r, g, b, a) = tint.ToBytes();
            draws.Add(new Draw(
                texture,
                RaylibRenderer.Upload(texture),
                new Rectangle(source.X, source.Y, source.Width, source.Height),
                new Rectangle(destination.X + origin.X, destination.Y + origin.Y, destination.Width, destination.Height),
                origin,
                rotation,
                new RlColor(r, g, b, a)));
        }

        /// <summary>
        /// Rectangles and texts are not recorded; if the world pass came to draw any, Direct would
        /// lack them and the comparison would be uneven.
        /// </summary>
        public void FillRect(Rect destination, Color color)
        {
        }

        public void DrawText(string text, Vector2 position, float fontSize, Color color)
        {
        }

        public Vector2 MeasureText(string text, float fontSize) => Vector2.Zero;

        public void EndFrame()
        {
        }
    }
}
