/*
 * Paints the runner's poses from ellipses, boxes and polygons, and keeps the finished sprites for
 * the animation code to pick from. Create builds the set: it calls a method for each pose, which
 * opens its own canvas, draws from the back layer to the front and passes the canvas and its feet
 * row to Finish. Coordinates are pixels with y growing downwards, so a smaller y is higher up.
 * Finish derives the pivot from the feet row, which lets canvases of different heights stand on
 * one ground line.
 */
using System.Numerics;
using Quillfen.Engine.Rendering;
using Quillfen.Game.Scenes.Art;
using static Quillfen.Game.Scenes.Art.ArtPainter;

namespace Quillfen.Game.Scenes.Run;

/// <summary>
/// The character drawn by code: a round orange quill-backed runner facing right, in every pose
/// its look shows. Each sprite's pivot lies 0.22 units above the feet, where the visual stands
/// (0.87 above the body's origin, whose feet are at 0.65).
/// </summary>
internal sealed class RunnerArt
{
    /// <summary>
    /// The poses use fixed pixel coordinates, so changing this scale alters the runner's size in
    /// the world, not the detail painted.
    /// </summary>
    private const float PixelsPerUnit = ArtCatalogue.PixelsPerUnit;
    /// <summary>
    /// In world units. It has to change together with the height at which the visual is placed, or
    /// the poses float above the ground or sink into it.
    /// </summary>
    private const float PivotAboveFeet = 0.22f;

    private const uint Fur = 0xF58C3A;
    private const uint FurDark = 0xD8661F;
    private const uint FurLine = 0x8C3F14;
    private const uint Quill = 0x6E3F25;
    private const uint QuillLine = 0x3C200E;
    private const uint Belly = 0xFFE7C4;
    private const uint Ink = 0x241A2E;
    private const uint Cheek = 0xFF7C8A;

    private RunnerArt()
    {
    }

    /// <summary>
    /// Four frames, a quarter turn apart. The look wraps its index by the array's length and uses
    /// frame 0 as the plain half of the revive blink, so the array must not be empty.
    /// </summary>
    public required Sprite[] Run { get; init; }

    public required Sprite Jump { get; init; }

    public required Sprite[] DoubleJump { get; init; }

    public required Sprite Slide { get; init; }

    public required Sprite Dead { get; init; }

    public required Sprite Revive { get; init; }

    public static RunnerArt Create()
    {
        var run = new Sprite[4];
        for (var i = 0; i < run.Length; i++)
        {
            // Frames 0 and 2 are the wide strides with the feet swapped; in 1 and 3 the feet pass
            // each other. The passing frames get a bob of -4, which lifts body, arm and head by 4
            // pixels while the feet keep their own path.
            var phase = MathF.PI / 2f * i;
            run[i] = Standing("runner-run-" + i, phase, bob: i % 2 == 1 ? -4f : 0f, halo: false);
        }

        return new RunnerArt
        {
            Run = run,
            Jump = Jumping(),
            DoubleJump = [Ball("runner-double-jump-0", 0f), Ball("runner-double-jump-1", MathF.PI / 12f)],
            Slide = Sliding(),
            Dead = Lying(),
            Revive = Standing("runner-revive", 0f, 0f, halo: true),
        };
    }

    private static Sprite Finish(TexturePainter painter, string name, float feetRow)
    {
        // Rows count from the top but the pivot is a fraction measured from the bottom, hence
        // Height - feetRow. With a 184-pixel canvas and feet at row 180, the pivot lies 4 pixels
        // plus 0.22 units above the bottom edge.
        var pivotY = (painter.Height - feetRow + PivotAboveFeet * PixelsPerUnit) / painter.Height;
        return new Sprite(painter.ToTexture(name), pivot: new Vector2(0.5f, pivotY), pixelsPerUnit: PixelsPerUnit, name: name);
    }

    /// <summary>
    /// Draws a fan of triangles around an ellipse. Angles run counter-clockwise from the right, so
    /// 95 to 235 degrees sweeps from just behind the top, down the back, of a figure facing right.
    /// Call it before painting the body, which then hides the quills' bases.
    /// </summary>
    private static void Quills(ArtPainter art, Vector2 centre, Vector2 radius, float fromDegrees, float toDegrees, int count, float length)
    {
        var style = Shaded(Quill, 0x4E2A16, QuillLine, 2.5f);
        for (var i = 0; i < count; i++)
        {
            // The first and last quills land on the two limits: 7 quills from 95 to 235 degrees
            // are 140 / 6, about 23.3 degrees, apart. Max avoids a division by zero for a single
            // quill, which then sits at fromDegrees.
            var a = (fromDegrees + (toDegrees - fromDegrees) * i / Math.Max(1, count - 1)) * MathF.PI / 180f;
            var spread = 0.2f;
            // The minus turns an upward angle into the canvas's downward y. Bases at 0.92 of the
            // radius lie inside the body's outline, and a length of 0.5 puts the tip half a radius
            // beyond it.
            Vector2 Edge(float angle, float scale) => centre + new Vector2(MathF.Cos(angle) * radius.X, -MathF.Sin(angle) * radius.Y) * scale;
            art.Poly(style, Edge(a - spread, 0.92f), Edge(a, 1f + length), Edge(a + spread, 0.92f));
        }
    }

    /// <summary>
    /// Callers move the whole head by moving one point. It reaches past that corner, so the canvas
    /// needs room: the ear's tip is 16 pixels above y and the nose ends 70.5 pixels to the right of
    /// x.
    /// </summary>
    private static void Face(ArtPainter art, float x, float y, bool crossedEyes = false)
    {
        // Head with snout, ear, eye and cheek; (x, y) is the head's top-left.
        art.Poly(Outlined(Fur, FurLine), new Vector2(x + 6, y + 8), new Vector2(x + 16, y - 16), new Vector2(x + 26, y + 6));
        art.Poly(Flat(Cheek, 0.8f), new Vector2(x + 11, y + 4), new Vector2(x + 16, y - 7), new Vector2(x + 21, y + 4));
        art.Ellipse(x, y, 56, 48, Shaded(Fur, FurDark, FurLine));
        art.Ellipse(x + 34, y + 20, 32, 24, Shaded(Fur, FurDark, FurLine));
        art.Circle(x + 64, y + 27, 6.5f, Flat(Ink));
        art.Circle(x + 62, y + 25, 2f, Flat(0xFFFFFF, 0.8f));
        if (crossedEyes)
        {
            var s = Flat(Ink);
            // Two slanted strips that cross at (x + 25, y + 19), about where the open eye would
            // be.
            art.Poly(s, new Vector2(x + 16, y + 10), new Vector2(x + 20, y + 8), new Vector2(x + 34, y + 28), new Vector2(x + 30, y + 30));
            art.Poly(s, new Vector2(x + 30, y + 8), new Vector2(x + 34, y + 10), new Vector2(x + 20, y + 30), new Vector2(x + 16, y + 28));
        }
        else
        {
            art.Ellipse(x + 16, y + 8, 22, 26, Outlined(0xFFFFFF, 0x9A8C9C, 2f));
            art.Ellipse(x + 25, y + 14, 11, 15, Flat(Ink));
            art.Circle(x + 29, y + 17, 2.5f, Flat(0xFFFFFF));
        }

        art.Ellipse(x + 30, y + 32, 14, 8, Flat(Cheek, 0.55f));
    }

    /// <summary>
    /// Serves both the run frames and the revive. With phase 0 and bob 0 the revive pose equals run
    /// frame 0 except for the halo, so blinking between the two makes only the glow flicker.
    /// </summary>
    private static Sprite Standing(string name, float phase, float bob, bool halo)
    {
        const int width = 176, height = 184;
        const float feet = 180f;
        var painter = new TexturePainter(width, height);
        var art = new ArtPainter(painter);
        if (halo)
        {
            art.Ellipse(8, 8, 160, 168, Flat(0xFFF2A0, 0.55f));
            art.Ellipse(24, 24, 128, 136, Flat(0xFFFBD8, 0.6f));
        }

        // Back foot, body, front foot: the feet swing on a circle as the phase turns.
        Vector2 FootAt(float p) => new(84f + 30f * MathF.Cos(p), feet - MathF.Max(0f, 10f * MathF.Sin(p)));
        // Half a turn from the front foot. The lift is clamped at zero, so each foot stays on the
        // feet row for half the cycle. At phase 0 the feet are at x 114 and 54, both on row 180; a
        // quarter turn later both are at x 84 and the front one is raised to row 170.
        var back = FootAt(phase + MathF.PI);
        var front = FootAt(phase);
        var foot = Shaded(0x7A3B16, 0x5A2A0E, 0x3C1C08, 2.5f);
        art.Ellipse(back.X - 16, back.Y - 15, 32, 15, foot);

        var body = new Vector2(84f, 112f + bob);
        Quills(art, body, new Vector2(54f, 50f), 95f, 235f, 7, 0.5f);
        art.Ellipse(body.X - 54, body.Y - 50, 108, 100, Shaded(Fur, FurDark, FurLine));
        art.Ellipse(body.X - 6, body.Y - 8, 54, 54, Flat(Belly));
        art.Ellipse(front.X - 16, front.Y - 15, 32, 15, foot);

        // Arm swinging against the front foot.
        var arm = new Vector2(body.X + 10f - 14f * MathF.Cos(phase), body.Y + 8f);
        art.Ellipse(arm.X - 9, arm.Y - 8, 18, 22, Shaded(Fur, FurDark, FurLine, 2.5f));
        Face(art, 96, 46 + bob);
        return Finish(painter, name, feet);
    }

    private static Sprite Jumping()
    {
        const int width = 176, height = 184;
        const float feet = 180f;
        var painter = new TexturePainter(width, height);
        var art = new ArtPainter(painter);
        var foot = Shaded(0x7A3B16, 0x5A2A0E, 0x3C1C08, 2.5f);
        var body = new Vector2(84f, 104f);
        // The feet end at rows 165 and 161, above the feet row of 180 given to Finish, so they
        // hang clear of the usual ground line.
        art.Ellipse(54, 150, 32, 15, foot);
        Quills(art, body, new Vector2(54f, 50f), 100f, 250f, 7, 0.6f);
        art.Ellipse(body.X - 54, body.Y - 50, 108, 100, Shaded(Fur, FurDark, FurLine));
        art.Ellipse(body.X - 6, body.Y - 8, 54, 54, Flat(Belly));
        art.Ellipse(98, 146, 32, 15, foot);

        // Both arms thrown up.
        art.Ellipse(112, 54, 18, 26, Shaded(Fur, FurDark, FurLine, 2.5f));
        art.Ellipse(70, 46, 18, 26, Shaded(Fur, FurDark, FurLine, 2.5f));
        Face(art, 96, 40);
        return Finish(painter, "runner-jump", feet);
    }

    /// <summary>
    /// The turn, in radians, rotates only the quills; face, belly and streaks stay where they are.
    /// </summary>
    private static Sprite Ball(string name, float turn)
    {
        const int width = 176, height = 184;
        const float feet = 180f;
        var painter = new TexturePainter(width, height);
        var art = new ArtPainter(painter);
        var centre = new Vector2(88f, 100f);

        // Spin streaks behind the curled ball.
        var streak = Flat(0xFFFFFF, 0.55f);
        art.Box(4, 132, 40, 8, 4, streak);
        art.Box(0, 112, 30, 7, 3.5f, Flat(0xFFFFFF, 0.4f));
        art.Box(10, 152, 46, 8, 4, Flat(0xFFFFFF, 0.35f));

        var quill = Shaded(Quill, 0x4E2A16, QuillLine, 2.5f);
        for (var i = 0; i < 12; i++)
        {
            // Quills are 30 degrees apart, so the second frame's turn of 15 degrees puts each one
            // midway between two of the first frame's, and alternating the frames reads as spin.
            var a = turn + MathF.Tau * i / 12f;
            Vector2 At(float angle, float r) => centre + new Vector2(MathF.Cos(angle), -MathF.Sin(angle)) * r;
            art.Poly(quill, At(a - 0.22f, 52f), At(a, 78f), At(a + 0.22f, 52f));
        }

        art.Circle(centre.X, centre.Y, 56f, Shaded(Fur, FurDark, FurLine));
        art.Circle(centre.X + 10, centre.Y + 10, 30f, Flat(Belly));
        art.Ellipse(centre.X + 12, centre.Y - 34, 22, 24, Outlined(0xFFFFFF, 0x9A8C9C, 2f));
        art.Ellipse(centre.X + 22, centre.Y - 28, 10, 14, Flat(Ink));
        art.Circle(centre.X + 50, centre.Y - 10, 6f, Flat(Ink));
        art.Ellipse(centre.X + 28, centre.Y - 6, 14, 8, Flat(Cheek, 0.55f));
        return Finish(painter, name, feet);
    }

    private static Sprite Sliding()
    {
        const int width = 208, height = 100;
        const float feet = 96f;
        var painter = new TexturePainter(width, height);
        var art = new ArtPainter(painter);

        // Low and long, quills swept back, feet stretched forward.
        var quill = Shaded(Quill, 0x4E2A16, QuillLine, 2.5f);
        for (var i = 0; i < 6; i++)
        {
            var x = 34f + i * 18f;
            art.Poly(quill, new Vector2(x, 44), new Vector2(x - 34, 30 + i * 1.5f), new Vector2(x + 10, 58));
        }

        // Foot and body both end at row 96 (76 + 20 and 40 + 56), which is the feet row, so the
        // slide lies on the ground.
        art.Ellipse(150, 76, 44, 20, Shaded(0x7A3B16, 0x5A2A0E, 0x3C1C08, 2.5f));
        art.Ellipse(26, 40, 138, 56, Shaded(Fur, FurDark, FurLine));
        art.Ellipse(70, 64, 70, 28, Flat(Belly));
        art.Box(4, 84, 30, 6, 3, Flat(0xFFFFFF, 0.5f));
        art.Box(0, 70, 22, 5, 2.5f, Flat(0xFFFFFF, 0.4f));
        Face(art, 128, 34);
        return Finish(painter, "runner-slide", feet);
    }

    private static Sprite Lying()
    {
        const int width = 208, height = 124;
        const float feet = 120f;
        var painter = new TexturePainter(width, height);
        var art = new ArtPainter(painter);
        var foot = Shaded(0x7A3B16, 0x5A2A0E, 0x3C1C08, 2.5f);

        // On its back: feet in the air, crossed eyes.
        art.Ellipse(66, 22, 16, 30, foot);
        art.Ellipse(100, 18, 16, 30, foot);
        var quill = Shaded(Quill, 0x4E2A16, QuillLine, 2.5f);
        for (var i = 0; i < 6; i++)
        {
            var x = 40f + i * 20f;
            // These point down from the back. Their tips reach row 122 while the body ends at row
            // 110, so the figure seems to rest on its quills.
            art.Poly(quill, new Vector2(x, 100), new Vector2(x - 8, 122), new Vector2(x + 14, 104));
        }

        art.Ellipse(24, 46, 140, 64, Shaded(Fur, FurDark, FurLine));
        art.Ellipse(60, 52, 80, 30, Flat(Belly));
        Face(art, 132, 58, crossedEyes: true);
        return Finish(painter, "runner-dead", feet);
    }
}
