using Quillfen.Engine;
using Quillfen.Engine.Rendering;

namespace Quillfen.Game.Scenes.Pet;

/// <summary>The pet screen's small pictures drawn by code: a padlock, a coin and the chosen pet's ring. Painted once per app run.</summary>
internal static class PetIcons
{
    public const int PadlockWidth = 104;
    public const int PadlockHeight = 124;
    public const int CoinSize = 64;

    private static readonly Dictionary<string, Sprite> _icons = new();

    static PetIcons() => EngineStatics.RegisterReset(_icons.Clear);

    public static Sprite Padlock => Cached("padlock", () =>
    {
        var p = new TexturePainter(PadlockWidth, PadlockHeight);
        var shackle = new ShapeStyle(Color.Clear).WithOutline(Color.FromHex(0xE6EBF5), 14f);
        p.FillEllipse(new Rect(22f, 4f, 60f, 84f), shackle);
        var body = new ShapeStyle(Color.FromHex(0xFFD24D)).WithGradient(Color.FromHex(0xF2A81D)).WithOutline(Color.FromHex(0xB97A0C), 4f);
        p.FillRoundedRect(new Rect(6f, 48f, 92f, 72f), 16f, body);
        var hole = new ShapeStyle(Color.FromHex(0x6B4608));
        p.FillEllipse(new Rect(42f, 64f, 20f, 20f), hole);
        p.FillRoundedRect(new Rect(47f, 76f, 10f, 26f), 4f, hole);
        return p;
    });

    public static Sprite Coin => Cached("coin", () =>
    {
        var p = new TexturePainter(CoinSize, CoinSize);
        p.FillEllipse(new Rect(2f, 2f, 60f, 60f), new ShapeStyle(Color.FromHex(0xFFD84A)).WithGradient(Color.FromHex(0xF4B000)).WithOutline(Color.FromHex(0xC98A00), 4f));
        p.FillEllipse(new Rect(14f, 14f, 36f, 36f), new ShapeStyle(Color.Clear).WithOutline(Color.FromHex(0xFFF0A8), 4f));
        p.FillRoundedRect(new Rect(28f, 20f, 8f, 24f), 4f, new ShapeStyle(Color.FromHex(0xE09A10)));
        return p;
    });

    /// <summary>A soft green hill that rises behind the meadow.</summary>
    public static Sprite Hill => Cached("hill", () =>
    {
        var p = new TexturePainter(512, 160);
        p.FillEllipse(new Rect(0f, 0f, 512f, 320f), new ShapeStyle(Color.FromHex(0x9ADB8C)).WithGradient(Color.FromHex(0x7ACB74)));
        return p;
    });

    /// <summary>A rounded ring of the given outer size: the mark around the chosen pet's card.</summary>
    public static Sprite Ring(int width, int height, float radius, float thickness, Color color) => Cached("ring-" + width + "x" + height, () =>
    {
        var p = new TexturePainter(width, height);
        p.FillRoundedRect(new Rect(0f, 0f, width, height), radius, new ShapeStyle(Color.Clear).WithOutline(color, thickness));
        return p;
    });

    /// <summary>A rounded shape in one style, painted once per app run under its name.</summary>
    public static Sprite Rounded(string name, int width, int height, float radius, ShapeStyle style) => Cached(name, () =>
    {
        var p = new TexturePainter(width, height);
        p.FillRoundedRect(TextureFactory.ShapeArea(width, height, style), radius, style);
        return p;
    });

    /// <summary>A top-to-bottom gradient, painted once per app run under its name.</summary>
    public static Sprite Gradient(string name, Color top, Color bottom) => Cached(name, () =>
    {
        var p = new TexturePainter(8, 256);
        p.FillVerticalGradient(new Rect(0f, 0f, 8f, 256f), top, bottom);
        return p;
    });

    private static Sprite Cached(string name, Func<TexturePainter> paint)
    {
        if (!_icons.TryGetValue(name, out var sprite))
        {
            sprite = new Sprite(paint().ToTexture(name));
            _icons[name] = sprite;
        }

        return sprite;
    }
}
