/*
 * Paints a pet's portrait in code and wraps it as a sprite. Of hands the pet to Paint, which makes
 * a blank square canvas, lets one method per pet draw on it, and returns it to be turned into a
 * texture. Shapes land in call order and later ones cover earlier ones, so each pet is built from
 * back to front. Face, Star, Around and Shape hold what the pets share, and no state is kept
 * between calls.
 */
using System.Numerics;
using Quillfen.Engine.Rendering;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scenes.Art;

/// <summary>
/// The five pets drawn by code, each after its name: a leafy seedling, a stitched doll with a
/// pin, a little flame, a crowned jelly and a starry night owl. Each call makes a sprite for the
/// scene that asks; the painter paints a portrait once per process (see <see cref="ArtCatalogue"/>).
/// </summary>
internal static class PetPortraits
{
    /// <summary>
    /// The shapes below use literal pixel positions for a 256 square, with 128 as the middle, so
    /// changing this alone resizes the canvas but not the drawing.
    /// </summary>
    public const int Size = 256;

    /// <summary>
    /// Outline width in pixels for styles made by Shape; a style built straight from ShapeStyle
    /// gets no outline unless it asks for one.
    /// </summary>
    private const float Line = 5f;

    private static readonly Color _ink = Color.FromHex(0x263250);
    private static readonly Color _cheek = Color.FromHex(0xFF8FA3, 0.55f);
    private static readonly Color _shadow = new(0.06f, 0.09f, 0.22f, 0.22f);

    /// <summary>
    /// Paints afresh on each call, since nothing here keeps the result. The texture name joins the
    /// prefix and the pet, as in "pet-Sprout".
    /// </summary>
    public static Sprite Of(PetId pet) => new(Paint(pet).ToTexture("pet-" + pet));

    private static TexturePainter Paint(PetId pet)
    {
        var p = new TexturePainter(Size, Size);
        switch (pet)
        {
            case PetId.Sprout:
                Sprout(p);
                break;
            case PetId.Voodoo:
                Voodoo(p);
                break;
            case PetId.Blaze:
                Blaze(p);
                break;
            case PetId.JellyKing:
                JellyKing(p);
                break;
            // Orion has no case of its own, so a pet added without one is drawn as the owl.
            default:
                Orion(p);
                break;
        }

        return p;
    }

    private static void Sprout(TexturePainter p)
    {
        var leaf = Shape(0x9BE15D, 0x6CC644, 0x3A8F3E);
        // The stem goes first: the leaves then cover its middle, and the body, whose top is at y
        // 92, hides its lower end at y 112.
        p.FillRoundedRect(new Rect(121f, 52f, 14f, 60f), 7f, new ShapeStyle(Color.FromHex(0x3A8F3E)));
        p.FillPolygon([new(128f, 74f), new(108f, 44f), new(78f, 30f), new(52f, 34f), new(62f, 58f), new(90f, 76f), new(118f, 82f)], leaf);
        // The first leaf mirrored about x = 128: each x becomes 256 - x, so 108 turns into 148.
        // Move a corner in one and the other needs the same change.
        p.FillPolygon([new(128f, 74f), new(148f, 44f), new(178f, 30f), new(204f, 34f), new(194f, 58f), new(166f, 76f), new(138f, 82f)], leaf);
        p.FillEllipse(new Rect(40f, 92f, 176f, 150f), Shape(0x8EE06A, 0x4CAF50, 0x3A8F3E).WithShadow(_shadow, 0f, 8f));
        p.FillEllipse(new Rect(70f, 108f, 44f, 24f), new ShapeStyle(Color.White.WithAlpha(0.4f)));
        Face(p, new Vector2(128f, 166f), spacing: 30f);
    }

    private static void Voodoo(TexturePainter p)
    {
        var burlap = Shape(0xD9B48A, 0xB88A5C, 0x7A5533);
        p.FillRoundedRect(new Rect(48f, 52f, 160f, 180f), 70f, burlap.WithShadow(_shadow, 0f, 8f));

        // A patch with a stitch across it.
        p.FillRoundedRect(new Rect(148f, 166f, 40f, 36f), 8f, Shape(0x9A7BD8, 0x7B5CC0, 0x5B3FA0));
        p.FillRoundedRect(new Rect(152f, 182f, 32f, 4f), 2f, new ShapeStyle(Color.FromHex(0xF2E6FF)));

        // One button eye, one stitched cross.
        p.FillEllipse(new Rect(76f, 102f, 44f, 44f), Shape(0x7B5CC0, 0x5B3FA0, 0x3B2870));
        foreach (var (x, y) in new[] { (90f, 116f), (102f, 116f), (90f, 128f), (102f, 128f) })
            p.FillEllipse(new Rect(x, y, 7f, 7f), new ShapeStyle(Color.FromHex(0x2A1C52)));
        var thread = new ShapeStyle(_ink);
        // Two slanted bars, mirror images about x = 161, cross to make the stitched eye.
        p.FillPolygon([new(140f, 104f), new(148f, 100f), new(182f, 138f), new(174f, 142f)], thread);
        p.FillPolygon([new(174f, 100f), new(182f, 104f), new(148f, 142f), new(140f, 138f)], thread);

        // A stitched mouth.
        p.FillRoundedRect(new Rect(88f, 178f, 56f, 6f), 3f, thread);
        // Runs at x = 94, 108, 122 and 136, four stitches; the next, 150, would fall beyond the
        // mouth's right end at 144.
        for (var x = 94f; x < 140f; x += 14f)
            p.FillRoundedRect(new Rect(x, 172f, 4f, 18f), 2f, thread);

        // The pin through its head.
        p.FillPolygon([new(172f, 72f), new(210f, 34f), new(214f, 38f), new(176f, 76f)], new ShapeStyle(Color.FromHex(0x9AA3B8)));
        // Centred on (214, 30) and painted after the shaft, so it covers the shaft's upper end.
        p.FillEllipse(new Rect(198f, 14f, 32f, 32f), Shape(0xFF6B6B, 0xE03E3E, 0xB02A2A));
        p.FillEllipse(new Rect(206f, 20f, 10f, 8f), new ShapeStyle(Color.White.WithAlpha(0.7f)));
    }

    private static void Blaze(TexturePainter p)
    {
        // Corners run round the edge from the top tip, and the left side mirrors the right about x
        // = 128. The order matters, as each corner joins the next.
        Vector2[] outer =
        [
            new(128f, 10f), new(150f, 58f), new(184f, 42f), new(182f, 96f), new(212f, 116f), new(210f, 172f),
            new(186f, 216f), new(128f, 240f), new(70f, 216f), new(46f, 172f), new(44f, 116f), new(74f, 96f),
            new(72f, 42f), new(106f, 58f),
        ];
        p.FillPolygon(outer, Shape(0xFF9A3C, 0xF0501C, 0xC73E12).WithShadow(_shadow, 0f, 8f));
        Vector2[] inner =
        [
            new(128f, 70f), new(144f, 104f), new(166f, 96f), new(172f, 146f), new(164f, 196f), new(128f, 220f),
            new(92f, 196f), new(84f, 146f), new(90f, 96f), new(112f, 104f),
        ];
        p.FillPolygon(inner, new ShapeStyle(Color.FromHex(0xFFE169)).WithGradient(Color.FromHex(0xFFB02E)));
        Face(p, new Vector2(128f, 170f), spacing: 24f);
    }

    private static void JellyKing(TexturePainter p)
    {
        var jelly = Shape(0xF7A1DB, 0xD65DB1, 0xA83E88);
        // The feet come before the body, which hides their tops; they reach y 240, and the body
        // ends at 230.
        foreach (var x in new[] { 60f, 110f, 160f })
            p.FillEllipse(new Rect(x, 196f, 36f, 44f), jelly);
        p.FillEllipse(new Rect(36f, 84f, 184f, 146f), jelly.WithShadow(_shadow, 0f, 6f));
        p.FillEllipse(new Rect(66f, 100f, 50f, 26f), new ShapeStyle(Color.White.WithAlpha(0.45f)));

        var crown = Shape(0xFFDD57, 0xF5B324, 0xC98A12);
        // Painted after the body so that its base, at y 100, sits over the body's top at y 84. The
        // three balls below sit on the points at x 80, 128 and 176.
        p.FillPolygon([new(82f, 100f), new(80f, 38f), new(106f, 66f), new(128f, 26f), new(150f, 66f), new(176f, 38f), new(174f, 100f)], crown);
        p.FillEllipse(new Rect(120f, 70f, 16f, 16f), Shape(0x5AD1FF, 0x2C9BE0, 0x1C6FA8));
        p.FillEllipse(new Rect(74f, 30f, 14f, 14f), crown);
        p.FillEllipse(new Rect(121f, 17f, 14f, 14f), crown);
        p.FillEllipse(new Rect(168f, 30f, 14f, 14f), crown);
        Face(p, new Vector2(128f, 160f), spacing: 32f);
    }

    private static void Orion(TexturePainter p)
    {
        var night = Shape(0x5268E0, 0x2E3CA6, 0x1E2A78);
        // The ears precede the body, which covers their inner corners and leaves the tips at y 30
        // showing above its top at y 52.
        p.FillPolygon([new(54f, 96f), new(60f, 30f), new(108f, 70f)], night);
        p.FillPolygon([new(202f, 96f), new(196f, 30f), new(148f, 70f)], night);
        p.FillEllipse(new Rect(40f, 52f, 176f, 186f), night.WithShadow(_shadow, 0f, 8f));
        p.FillEllipse(new Rect(82f, 150f, 92f, 76f), new ShapeStyle(Color.FromHex(0x8EA2FF, 0.55f)));
        Star(p, new Vector2(128f, 92f), 24f, 10f, Shape(0xFFE169, 0xFFC23D, 0xE09A10));
        var sparkle = new ShapeStyle(Color.FromHex(0xFFC23D));
        Star(p, new Vector2(30f, 40f), 14f, 4f, sparkle);
        Star(p, new Vector2(226f, 132f), 12f, 4f, sparkle);
        Star(p, new Vector2(34f, 206f), 10f, 3f, sparkle);
        Face(p, new Vector2(128f, 146f), spacing: 36f, eyeScale: 1.25f);
    }

    /// <summary>Two bright eyes with a shine, pink cheeks and a small smile, centred on <paramref name="centre"/>.</summary>
    private static void Face(TexturePainter p, Vector2 centre, float spacing, float eyeScale = 1f)
    {
        // Only the eyes follow eyeScale; cheeks and mouth keep their size. At 1.25 the whites are
        // 37.5 by 42.5, so the spacing must grow too if the eyes are to stay apart.
        var white = new Vector2(30f, 34f) * eyeScale;
        var pupil = new Vector2(16f, 19f) * eyeScale;
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = centre + new Vector2(side * spacing, 0f);
            p.FillEllipse(Around(eye, white), new ShapeStyle(Color.White).WithOutline(_ink.WithAlpha(0.5f), 2f));
            p.FillEllipse(Around(eye + new Vector2(0f, 3f), pupil), new ShapeStyle(_ink));
            // The offset is not multiplied by side, so the shine sits up and to the left in both
            // eyes, while the cheeks below are mirrored outwards.
            p.FillEllipse(Around(eye + new Vector2(-3f, -2f) * eyeScale, new Vector2(6f, 6f) * eyeScale), new ShapeStyle(Color.White));
            p.FillEllipse(Around(eye + new Vector2(side * 14f, 30f), new Vector2(24f, 13f)), new ShapeStyle(_cheek));
        }

        // A smile: the lower half of an ellipse.
        var mouth = new Vector2[9];
        for (var i = 0; i < mouth.Length; i++)
        {
            // Nine points sweep from 0 to pi. As y grows downwards, a positive sine bends the
            // curve down: (12, 0) at i = 0, (0, 10) at i = 4, (-12, 0) at i = 8. The closing edge
            // makes the flat top.
            var angle = MathF.PI * i / (mouth.Length - 1);
            mouth[i] = centre + new Vector2(0f, 24f) + new Vector2(MathF.Cos(angle) * 12f, MathF.Sin(angle) * 10f);
        }

        p.FillPolygon(mouth, new ShapeStyle(_ink));
    }

    /// <summary>A five-pointed star.</summary>
    private static void Star(TexturePainter p, Vector2 centre, float outer, float inner, ShapeStyle style)
    {
        var corners = new Vector2[10];
        for (var i = 0; i < corners.Length; i++)
        {
            var radius = i % 2 == 0 ? outer : inner;
            // Corners are 36 degrees apart, alternating tip and notch. Taking off a quarter turn
            // points the first tip up: centre (128, 92) with outer 24 starts at (128, 68).
            var angle = MathF.PI * i / 5f - MathF.PI / 2f;
            corners[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }

        p.FillPolygon(corners, style);
    }

    /// <summary>
    /// Turns a centre and full size into the corner form Rect takes: centre (98, 166) and size (30,
    /// 34) give a corner at (83, 149).
    /// </summary>
    private static Rect Around(Vector2 centre, Vector2 size) => new(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);

    private static ShapeStyle Shape(uint top, uint bottom, uint outline) =>
        new ShapeStyle(Color.FromHex(top)).WithGradient(Color.FromHex(bottom)).WithOutline(Color.FromHex(outline), Line);
}
