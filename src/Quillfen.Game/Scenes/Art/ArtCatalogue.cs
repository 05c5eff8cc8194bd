using System.Numerics;
using Quillfen.Engine.Rendering;
using Quillfen.Game.Scripts.BgScroller;
using Quillfen.Game.Scripts.Gems;
using static Quillfen.Game.Scenes.Art.ArtPainter;

namespace Quillfen.Game.Scenes.Art;

/// <summary>
/// The pictures more than one screen shows, each painted by one function: the sky, the sun, a
/// cloud, the two bands of hills, the Zelkor token coin, the heart, the four gems and the player
/// badge. World pictures are painted at <see cref="PixelsPerUnit"/>; icons for the canvas at
/// <see cref="IconPixels"/> and drawn at whatever size their widget has.
/// </summary>
/// <remarks>
/// Every call makes a new sprite for the scene that asks. The pixels come from the texture
/// painter, which paints a picture once per process and keys it by its size and its shapes with
/// their styles, so a scene built again costs no painting; only the GPU copies follow the scene.
/// Positions are shares of the picture; outline widths and small details are pixels at the one
/// density.
/// </remarks>
internal static class ArtCatalogue
{
    public const float PixelsPerUnit = 96f;

    /// <summary>The square an icon is painted in; icons are shown from about half to this size.</summary>
    public const int IconPixels = 128;

    public const float CoinDiameter = 0.62f;

    /// <summary>Ground tiles per segment of the run's ground; a tile is one twelfth of a segment.</summary>
    public const int TilesPerSegment = 12;
    public const float GroundTileWidth = BgScroller.SegmentWidth / TilesPerSegment;

    /// <summary>Grass tufts stick this far above the walking surface.</summary>
    private const float TuftHeight = 0.14f;
    private const float GroundDepth = 2f;

    /// <summary>Gem sizes in world units, Small to VeryBig.</summary>
    public static readonly Vector2[] GemSizes = [new(0.42f, 0.56f), new(0.52f, 0.6f), new(0.66f, 0.62f), new(0.84f, 0.74f)];

    public static readonly Vector2 SunSize = new(2.2f, 2.2f);
    public static readonly Vector2 CloudSize = new(3.2f, 1.3f);

    /// <summary>Hill bands are this wide; their ends meet, so copies side by side make a closed band.</summary>
    public const float HillBandWidth = 20f;

    private const int HeartCorners = 72;
    private static readonly Color _iconShadow = new(0.05f, 0.08f, 0.2f, 0.25f);

    private static readonly HillBand _farHills = new("far-hills", ArtPalette.FarHillTop, ArtPalette.FarHillBottom, 3.2f, Seed: 1, Trees: false);
    private static readonly HillBand _nearHills = new("near-hills", ArtPalette.NearHillTop, ArtPalette.NearHillBottom, 2.4f, Seed: 2, Trees: true);

    /// <summary>The sky from top to bottom, one view high; stretch it across the view.</summary>
    public static Sprite Sky()
    {
        var height = (int)(2f * SceneCamera.ViewHalfHeight * PixelsPerUnit);
        var texture = TextureFactory.VerticalGradient(8, height, Color.FromHex(ArtPalette.SkyTop), Color.FromHex(ArtPalette.SkyBottom), "sky");
        return new Sprite(texture, pixelsPerUnit: PixelsPerUnit, name: "sky");
    }

    public static Sprite Sun() => World("sun", SunSize, new Vector2(0.5f, 0.5f), static (art, w, h) =>
    {
        art.Circle(w / 2f, h / 2f, w / 2f - 2f, Flat(ArtPalette.SunGlow, 0.45f));
        art.Circle(w / 2f, h / 2f, w * 0.36f, Outlined(ArtPalette.SunFill, ArtPalette.SunRim, 8f));
    });

    public static Sprite Cloud() => World("cloud", CloudSize, new Vector2(0.5f, 0.5f), static (art, w, h) =>
    {
        var shade = Flat(ArtPalette.CloudShade);
        var white = Flat(ArtPalette.Cloud);
        art.Box(w * 0.06f, h * 0.5f, w * 0.88f, h * 0.42f, h * 0.21f, shade);
        art.Circle(w * 0.32f, h * 0.5f, h * 0.32f, white);
        art.Circle(w * 0.55f, h * 0.4f, h * 0.38f, white);
        art.Circle(w * 0.74f, h * 0.55f, h * 0.26f, white);
        art.Box(w * 0.08f, h * 0.46f, w * 0.84f, h * 0.38f, h * 0.19f, white);
    });

    /// <summary>The far band of hills, pale with distance; its pivot is its bottom-left corner.</summary>
    public static Sprite FarHills() => Hills(_farHills);

    /// <summary>The near band of hills with round trees; its pivot is its bottom-left corner.</summary>
    public static Sprite NearHills() => Hills(_nearHills);

    /// <summary>
    /// One tile of the ground: dirt in bands with stones, under a grass band whose tufts stick
    /// up above the walking surface. The pivot lies on the surface at the tile's left edge.
    /// </summary>
    public static Sprite GroundTile()
    {
        var size = new Vector2(GroundTileWidth, GroundDepth + TuftHeight);
        var pivot = new Vector2(0f, GroundDepth / size.Y);
        return World("ground", size, pivot, static (art, w, h) =>
        {
            const float u = PixelsPerUnit;
            var surface = TuftHeight * u;

            // Dirt in alternating bands, so the ground's motion shows.
            art.Box(0f, surface, w, h - surface, 0f, new ShapeStyle(Color.FromHex(ArtPalette.DirtTop)).WithGradient(Color.FromHex(ArtPalette.DirtBottom)));
            const int bands = 8;
            for (var i = 0; i < bands; i += 2)
            {
                var x = i * w / bands;
                art.Poly(Flat(ArtPalette.DirtBand, 0.7f), new Vector2(x + 0.21f * u, surface), new Vector2(x + w / bands + 0.21f * u, surface), new Vector2(x + w / bands - 0.29f * u, h), new Vector2(x - 0.29f * u, h));
            }

            var random = new Random(7);
            for (var i = 0; i < 9; i++)
            {
                var x = 0.42f * u + (float)random.NextDouble() * (w - 0.84f * u);
                var y = surface + 0.46f * u + (float)random.NextDouble() * (h - surface - 0.71f * u);
                var r = (0.083f + (float)random.NextDouble() * 0.125f) * u;
                art.Ellipse(x - r * 1.3f, y - r, r * 2.6f, r * 2f, Outlined(ArtPalette.Stone, ArtPalette.StoneRim, 3f));
            }

            // The grass band and its tufts above the surface.
            art.Box(0f, surface, w, 0.33f * u, 0f, new ShapeStyle(Color.FromHex(ArtPalette.GrassTop)).WithGradient(Color.FromHex(ArtPalette.GrassBottom)));
            art.Box(0f, surface + 0.29f * u, w, 0.083f * u, 0f, Flat(ArtPalette.GrassEdge, 0.6f));
            const int tufts = 10;
            var tuft = Flat(ArtPalette.Tuft);
            for (var i = 0; i < tufts; i++)
            {
                var x = 0.29f * u + i * (w - 0.58f * u) / (tufts - 1) + (i % 3) * 0.1f * u;
                art.Poly(tuft, new Vector2(x - 0.17f * u, surface + 0.125f * u), new Vector2(x - 0.1f * u, 0f), new Vector2(x, surface + 0.083f * u));
                art.Poly(tuft, new Vector2(x - 0.04f * u, surface + 0.125f * u), new Vector2(x + 0.083f * u, 0.02f * u), new Vector2(x + 0.17f * u, surface + 0.125f * u));
            }
        });
    }

    /// <summary>The Zelkor token coin at its size in the world.</summary>
    public static Sprite Coin() => World("coin", new Vector2(CoinDiameter, CoinDiameter), new Vector2(0.5f, 0.5f), static (art, w, _) => PaintCoin(art, 0f, 0f, w));

    /// <summary>The same coin as an icon.</summary>
    public static Sprite CoinIcon() => Icon("coin", static (art, s) => PaintCoin(art, 0f, 0f, s));

    public static Sprite HeartIcon() => Icon("heart", PaintHeart);

    /// <summary>A gem at its size in the world.</summary>
    public static Sprite Gem(GemSize size)
    {
        var world = GemSizes[(int)size];
        return World("gem-" + size, world, new Vector2(0.5f, 0.5f), (art, w, h) => PaintGem(art, size, new Rect(0f, 0f, w, h)));
    }

    /// <summary>A gem as an icon, kept to its own proportions in the middle of the square.</summary>
    public static Sprite GemIcon(GemSize size) => Icon("gem-" + size, (art, s) =>
    {
        var shape = GemSizes[(int)size];
        var scale = s * 0.92f / MathF.Max(shape.X, shape.Y);
        var fitted = shape * scale;
        PaintGem(art, size, new Rect((s - fitted.X) / 2f, (s - fitted.Y) / 2f, fitted.X, fitted.Y));
    });

    /// <summary>The signed-in player's badge: a head over shoulders.</summary>
    public static Sprite PlayerIcon() => Icon("player", static (art, s) =>
    {
        var k = s / IconPixels;
        var body = new ShapeStyle(Color.FromHex(0x5B8DEF)).WithGradient(Color.FromHex(0x3C6FD6)).WithOutline(Color.FromHex(0x2C56B0), 4f * k);
        art.Box(22f * k, 74f * k, 84f * k, 50f * k, 25f * k, body);
        art.Ellipse(38f * k, 10f * k, 52f * k, 56f * k, new ShapeStyle(Color.FromHex(0xFFD7B5)).WithGradient(Color.FromHex(0xF5BD92)).WithOutline(Color.FromHex(0xD99A6C), 4f * k));
    });

    /// <summary>A gold padlock with a pale shackle, for what is still locked.</summary>
    public static Sprite Padlock(int width, int height)
    {
        var painter = new TexturePainter(width, height);
        float w = width, h = height;
        painter.FillEllipse(new Rect(w * 0.21f, h * 0.03f, w * 0.58f, h * 0.68f), new ShapeStyle(Color.Clear).WithOutline(Color.FromHex(0xE6EBF5), w * 0.135f));
        var body = new ShapeStyle(Color.FromHex(ArtPalette.CoinTop)).WithGradient(Color.FromHex(ArtPalette.CoinBottom)).WithOutline(Color.FromHex(ArtPalette.CoinFaceRim), w * 0.04f);
        painter.FillRoundedRect(new Rect(w * 0.06f, h * 0.39f, w * 0.88f, h * 0.58f), w * 0.15f, body);
        var hole = new ShapeStyle(Color.FromHex(0x6B4608));
        painter.FillEllipse(new Rect(w * 0.4f, h * 0.52f, w * 0.19f, w * 0.19f), hole);
        painter.FillRoundedRect(new Rect(w * 0.45f, h * 0.61f, w * 0.1f, h * 0.21f), w * 0.04f, hole);
        return new Sprite(painter.ToTexture("padlock"));
    }

    /// <summary>A picture of the world at its size in units, painted at the one density.</summary>
    internal static Sprite World(string name, Vector2 size, Vector2 pivot, Action<ArtPainter, float, float> paint)
    {
        var painter = new TexturePainter(Math.Max(1, (int)MathF.Round(size.X * PixelsPerUnit)), Math.Max(1, (int)MathF.Round(size.Y * PixelsPerUnit)));
        paint(new ArtPainter(painter), painter.Width, painter.Height);
        return new Sprite(painter.ToTexture(name), pivot: pivot, pixelsPerUnit: painter.Width / size.X, name: name);
    }

    private static Sprite Icon(string name, Action<ArtPainter, float> paint)
    {
        var painter = new TexturePainter(IconPixels, IconPixels);
        paint(new ArtPainter(painter), IconPixels);
        return new Sprite(painter.ToTexture(name + "-icon"));
    }

    /// <summary>The Zelkor token: a gold disc with a raised face, its "Z" and a shine.</summary>
    private static void PaintCoin(ArtPainter art, float x, float y, float d)
    {
        var c = new Vector2(x + d / 2f, y + d / 2f);
        art.Circle(c.X, c.Y - d * 0.01f, d * 0.47f, Shaded(ArtPalette.CoinTop, ArtPalette.CoinBottom, ArtPalette.CoinRim, d * 0.05f).WithShadow(_iconShadow, 0f, d * 0.02f));
        art.Circle(c.X, c.Y, d * 0.36f, Outlined(ArtPalette.CoinFace, ArtPalette.CoinFaceRim, d * 0.04f));

        // The "Z": a top bar, a diagonal and a bottom bar.
        var s = d * 0.2f;
        var bar = d * 0.085f;
        var slant = d * 0.1f;
        var ink = Flat(ArtPalette.CoinMark);
        art.Poly(ink, new Vector2(c.X - s, c.Y - s), new Vector2(c.X + s, c.Y - s), new Vector2(c.X + s, c.Y - s + bar), new Vector2(c.X - s, c.Y - s + bar));
        art.Poly(ink, new Vector2(c.X + s - slant, c.Y - s + bar), new Vector2(c.X + s, c.Y - s + bar), new Vector2(c.X - s + slant, c.Y + s - bar), new Vector2(c.X - s, c.Y + s - bar));
        art.Poly(ink, new Vector2(c.X - s, c.Y + s - bar), new Vector2(c.X + s, c.Y + s - bar), new Vector2(c.X + s, c.Y + s), new Vector2(c.X - s, c.Y + s));
        art.Ellipse(x + d * 0.22f, y + d * 0.16f, d * 0.22f, d * 0.14f, Flat(ArtPalette.Shine, 0.55f));
    }

    /// <summary>The classic heart curve fitted into the square, with room for its shadow, and a shine.</summary>
    private static void PaintHeart(ArtPainter art, float s)
    {
        var corners = new Vector2[HeartCorners];
        var (minX, maxX, minY, maxY) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        for (var i = 0; i < HeartCorners; i++)
        {
            var t = MathF.Tau * i / HeartCorners;
            var x = 16f * MathF.Pow(MathF.Sin(t), 3f);
            var y = -(13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t));
            corners[i] = new Vector2(x, y);
            (minX, maxX, minY, maxY) = (MathF.Min(minX, x), MathF.Max(maxX, x), MathF.Min(minY, y), MathF.Max(maxY, y));
        }

        var margin = s * 0.0625f;
        var scale = (s - 2f * margin) / MathF.Max(maxX - minX, maxY - minY);
        var offset = new Vector2((s - (maxX - minX) * scale) / 2f, margin);
        for (var i = 0; i < HeartCorners; i++)
        {
            corners[i] = new Vector2(corners[i].X - minX, corners[i].Y - minY) * scale + offset;
        }

        var style = new ShapeStyle(Color.FromHex(ArtPalette.HeartTop)).WithGradient(Color.FromHex(ArtPalette.HeartBottom))
            .WithOutline(Color.FromHex(ArtPalette.HeartRim), s * 0.04f)
            .WithShadow(_iconShadow, 0f, s * 0.04f);
        art.Poly(style, corners);
        art.Ellipse(s * 0.234f, s * 0.203f, s * 0.203f, s * 0.14f, Flat(ArtPalette.Shine, 0.55f));
    }

    /// <summary>A gem of one size filling <paramref name="a"/>: each size its own cut and colour.</summary>
    private static void PaintGem(ArtPainter art, GemSize size, Rect a)
    {
        float x = a.X, y = a.Y, w = a.Width, h = a.Height;
        var line = MathF.Max(2f, w * 0.05f);
        var edge = MathF.Max(2f, w * 0.04f);
        Vector2 P(float u, float v) => new(x + u * w, y + v * h);
        switch (size)
        {
            case GemSize.Small:
                art.Poly(Shaded(0xFFF07A, 0xFFC21A, 0xB07A00, line), new Vector2(x + w / 2f, y + edge), new Vector2(x + w - edge, y + h / 2f), new Vector2(x + w / 2f, y + h - edge), new Vector2(x + edge, y + h / 2f));
                art.Poly(Flat(0xFFFFFF, 0.55f), P(0.5f, 0.15f), P(0.7f, 0.5f), P(0.5f, 0.42f));
                break;
            case GemSize.Middle:
                art.Poly(Shaded(0xFFB45C, 0xF2741A, 0x9E4300, line), new Vector2(x + w / 2f, y + edge), new Vector2(x + w - edge, y + h * 0.27f), new Vector2(x + w - edge, y + h * 0.73f), new Vector2(x + w / 2f, y + h - edge), new Vector2(x + edge, y + h * 0.73f), new Vector2(x + edge, y + h * 0.27f));
                art.Poly(Flat(0xFFE0B8, 0.7f), P(0.5f, 0.17f), P(0.76f, 0.31f), P(0.5f, 0.45f), P(0.24f, 0.31f));
                break;
            case GemSize.Big:
                var c = w * 0.28f;
                art.Poly(Shaded(0xFF7BF0, 0xD61FC4, 0x7A0A70, line), new Vector2(x + c, y + edge), new Vector2(x + w - c, y + edge), new Vector2(x + w - edge, y + h * 0.3f), new Vector2(x + w - edge, y + h * 0.7f), new Vector2(x + w - c, y + h - edge), new Vector2(x + c, y + h - edge), new Vector2(x + edge, y + h * 0.7f), new Vector2(x + edge, y + h * 0.3f));
                art.Box(x + w * 0.25f, y + h * 0.25f, w * 0.5f, h * 0.5f, w * 0.1f, Outlined(0xFF9CF4, 0xB016A2, edge));
                art.Poly(Flat(0xFFFFFF, 0.5f), P(0.3f, 0.3f), P(0.5f, 0.3f), P(0.3f, 0.5f));
                break;
            default:
                var crown = h * 0.36f;
                art.Poly(Shaded(0x9AFBFF, 0x1FC8E0, 0x0A6E80, line), new Vector2(x + w * 0.22f, y + edge), new Vector2(x + w * 0.78f, y + edge), new Vector2(x + w - edge, y + crown), new Vector2(x + w / 2f, y + h - edge), new Vector2(x + edge, y + crown));
                art.Poly(Flat(0xD8FFFF, 0.8f), P(0.26f, 0.08f), P(0.5f, 0.08f), new Vector2(x + w * 0.38f, y + crown - h * 0.05f));
                art.Poly(Flat(0x0E9AB0, 0.45f), new Vector2(x + w * 0.5f, y + crown), P(0.88f, 0.36f), P(0.5f, 0.86f));
                art.Box(x + w * 0.07f, y + crown - h * 0.027f, w * 0.86f, h * 0.055f, h * 0.027f, Flat(0x0A6E80, 0.5f));
                break;
        }
    }

    private static Sprite Hills(HillBand band)
    {
        var size = new Vector2(HillBandWidth, band.Height);
        return World(band.Name, size, Vector2.Zero, (art, w, h) =>
        {
            var style = new ShapeStyle(Color.FromHex(band.Top)).WithGradient(Color.FromHex(band.Bottom));
            art.Box(0f, h * 0.55f, w, h * 0.45f, 0f, style);
            var random = new Random(band.Seed);
            const int hills = 5;
            for (var i = 0; i <= hills; i++)
            {
                var cx = i * w / hills;
                var rw = w * (0.13f + 0.05f * (float)random.NextDouble());
                var top = 0.05f + 0.3f * (float)random.NextDouble();
                if (i == 0 || i == hills)
                {
                    // The first and the last hill are alike, so the band's ends meet.
                    rw = w * 0.15f;
                    top = 0.2f;
                }

                art.Ellipse(cx - rw, h * top, 2f * rw, h * 1.6f, style);
            }

            if (band.Trees)
            {
                const int trees = 7;
                var trunk = 0.25f * PixelsPerUnit;
                var leaves = new ShapeStyle(Color.FromHex(ArtPalette.TreeTop)).WithGradient(Color.FromHex(ArtPalette.TreeBottom));
                for (var i = 0; i < trees; i++)
                {
                    var tx = (i + 0.5f) * w / trees + (float)random.NextDouble() * 0.5f * PixelsPerUnit;
                    art.Box(tx - trunk / 2f, h * 0.42f, trunk, h * 0.3f, trunk * 0.4f, Flat(ArtPalette.TreeTrunk));
                    art.Circle(tx, h * 0.38f, h * 0.16f, leaves);
                }
            }
        });
    }

    private readonly record struct HillBand(string Name, uint Top, uint Bottom, float Height, int Seed, bool Trees);
}
