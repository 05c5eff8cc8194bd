/*
 * Paints four square icons in code and wraps each in a sprite. A property paints its icon at the
 * first read and keeps the sprite in a static field, so later reads share one instance. Reset,
 * registered with the engine by the static constructor, empties those fields, and the next read
 * paints again. Within a painter the order of calls matters, as later shapes cover earlier ones.
 */
using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;

namespace Quillfen.Game.Scenes.Lobby;

/// <summary>
/// The lobby's icons, painted once per app run: a heart, a coin, a gem and a player badge.
/// Each is drawn in its full colours; the lobby tints the hearts it does not count gray.
/// </summary>
internal static class LobbyArt
{
    private const int IconPixels = 128;
    private const int HeartCorners = 72;

    private static readonly Color _shadow = new(0.05f, 0.08f, 0.2f, 0.25f);
    private static readonly Color _shine = new(1f, 1f, 1f, 0.55f);

    private static Sprite? _heart;
    private static Sprite? _coin;
    private static Sprite? _gem;
    private static Sprite? _player;

    /// <summary>
    /// Runs once, before the first access to a static member, so Reset is registered before a
    /// sprite can be cached.
    /// </summary>
    static LobbyArt() => EngineStatics.RegisterReset(Reset);

    public static Sprite Heart => _heart ??= new Sprite(PaintHeart());

    public static Sprite Coin => _coin ??= new Sprite(PaintCoin());

    public static Sprite Gem => _gem ??= new Sprite(PaintGem());

    public static Sprite Player => _player ??= new Sprite(PaintPlayer());

    public static void Reset()
    {
        _heart = null;
        _coin = null;
        _gem = null;
        _player = null;
    }

    private static Texture PaintHeart()
    {
        // The classic heart curve, fitted into the square with room for the shadow.
        var corners = new Vector2[HeartCorners];
        // The bounds start inverted so that the first corner replaces all four.
        var (minX, maxX, minY, maxY) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        for (var i = 0; i < HeartCorners; i++)
        {
            var t = MathF.Tau * i / HeartCorners;
            var x = 16f * MathF.Pow(MathF.Sin(t), 3f);
            // Negated because texture rows grow downward: at half a turn y is 17, the largest
            // value, which puts the tip at the bottom.
            var y = -(13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t));
            corners[i] = new Vector2(x, y);
            (minX, maxX, minY, maxY) = (MathF.Min(minX, x), MathF.Max(maxX, x), MathF.Min(minY, y), MathF.Max(maxY, y));
        }

        const float margin = 8f;
        // One scale for both axes keeps the heart's proportions. The curve is 32 units wide and
        // about 29 high, so width decides: 112 / 32 = 3.5 pixels per unit.
        var scale = (IconPixels - 2f * margin) / MathF.Max(maxX - minX, maxY - minY);
        // Centred across but set against the top margin; the height left over, about 19 pixels,
        // stays below the tip, where the shadow falls.
        var offset = new Vector2((IconPixels - (maxX - minX) * scale) / 2f, margin);
        for (var i = 0; i < HeartCorners; i++)
        {
            corners[i] = new Vector2(corners[i].X - minX, corners[i].Y - minY) * scale + offset;
        }

        var painter = new TexturePainter(IconPixels, IconPixels);
        var style = new ShapeStyle(Color.FromHex(0xFF6B81)).WithGradient(Color.FromHex(0xE8304F))
            .WithOutline(Color.FromHex(0xB71D3A), 5f)
            .WithShadow(_shadow, 0f, 5f);
        painter.FillPolygon(corners, style);
        painter.FillEllipse(new Rect(30f, 26f, 26f, 18f), new ShapeStyle(_shine));
        return painter.ToTexture("heart");
    }

    private static Texture PaintCoin()
    {
        var painter = new TexturePainter(IconPixels, IconPixels);
        painter.FillEllipse(
            new Rect(6f, 4f, 116f, 116f),
            new ShapeStyle(Color.FromHex(0xFFD84D)).WithGradient(Color.FromHex(0xF5A81C)).WithOutline(Color.FromHex(0xC9820E), 5f).WithShadow(_shadow, 0f, 5f));
        // Shares its centre (64, 62) with the outer disc and the bar; its gradient runs from
        // darker to lighter, against the rim's, which makes the face look sunken.
        painter.FillEllipse(new Rect(28f, 26f, 72f, 72f), new ShapeStyle(Color.FromHex(0xF7B928)).WithGradient(Color.FromHex(0xFFD84D)).WithOutline(Color.FromHex(0xE0961A), 4f));
        painter.FillRoundedRect(new Rect(56f, 40f, 16f, 44f), 8f, new ShapeStyle(Color.FromHex(0xFFF1B0)));
        return painter.ToTexture("coin");
    }

    private static Texture PaintGem()
    {
        var painter = new TexturePainter(IconPixels, IconPixels);
        // Mirrored about x = 64, as are the two highlights, which must stay inside this outline
        // because they are painted over it without clipping.
        ReadOnlySpan<Vector2> outline = [new(36f, 14f), new(92f, 14f), new(120f, 48f), new(64f, 118f), new(8f, 48f)];
        painter.FillPolygon(
            outline,
            new ShapeStyle(Color.FromHex(0x9CF0FF)).WithGradient(Color.FromHex(0x3A9BEA)).WithOutline(Color.FromHex(0x2470B8), 5f).WithShadow(_shadow, 0f, 5f));
        ReadOnlySpan<Vector2> crown = [new(40f, 20f), new(88f, 20f), new(108f, 46f), new(20f, 46f)];
        painter.FillPolygon(crown, new ShapeStyle(new Color(1f, 1f, 1f, 0.4f)));
        ReadOnlySpan<Vector2> facet = [new(44f, 52f), new(84f, 52f), new(64f, 100f)];
        painter.FillPolygon(facet, new ShapeStyle(new Color(1f, 1f, 1f, 0.22f)));
        return painter.ToTexture("gem");
    }

    private static Texture PaintPlayer()
    {
        var painter = new TexturePainter(IconPixels, IconPixels);
        var body = new ShapeStyle(Color.FromHex(0x5B8DEF)).WithGradient(Color.FromHex(0x3C6FD6)).WithOutline(Color.FromHex(0x2C56B0), 4f);
        // A radius of 25 is half the height of 50, so the ends are full half circles.
        painter.FillRoundedRect(new Rect(22f, 74f, 84f, 50f), 25f, body);
        painter.FillEllipse(
            new Rect(38f, 10f, 52f, 56f),
            new ShapeStyle(Color.FromHex(0xFFD7B5)).WithGradient(Color.FromHex(0xF5BD92)).WithOutline(Color.FromHex(0xD99A6C), 4f));
        return painter.ToTexture("player");
    }
}
