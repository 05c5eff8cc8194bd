using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quillfen.Engine.Raylib;

/// <summary>
/// A TrueType or OpenType font's glyphs rasterised into one atlas image, the way raylib's
/// <c>LoadFontEx</c> makes them, but without a window: only <see cref="ToFont"/>, which uploads
/// the atlas, needs the window's thread. The glyphs belong to the font made of them.
/// </summary>
internal sealed unsafe class FontAtlas
{
    // raylib's padding around each glyph in a TrueType atlas.
    private const int GlyphPadding = 4;

    private readonly int _size;
    private readonly int _count;
    private readonly GlyphInfo* _glyphs;
    private readonly Rectangle* _recs;
    private Image _atlas;

    private FontAtlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>The glyphs of <paramref name="path"/> at <paramref name="size"/> pixels, or null when it is no TrueType or OpenType file or cannot be read.</summary>
    internal static FontAtlas? Rasterise(string path, int size, int[] codepoints)
    {
        var kind = Path.GetExtension(path);
        if (!kind.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !kind.Equals(".otf", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            glyphs = LoadFontData(file, data.Length, size, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);

        // As raylib does: each glyph's image becomes its part of the atlas.
        for (var i = 0; i < codepoints.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = ImageFromImage(atlas, recs[i]);
        }

        // raylib's atlas is square-ish and filled from the top; what lies below the last row of
        // glyphs would only be uploaded and mipmapped for nothing.
        var used = 0f;
        for (var i = 0; i < codepoints.Length; i++)
        {
            used = MathF.Max(used, recs[i].Y + recs[i].Height + GlyphPadding);
        }

        var height = Math.Min(atlas.Height, (int)MathF.Ceiling(used));
        if (height < atlas.Height)
        {
            ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, height));
        }

        return new FontAtlas(size, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>Uploads the atlas and makes the font of it; once, on the window's thread.</summary>
    internal Font ToFont()
    {
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = LoadTextureFromImage(_atlas),
        };
        UnloadImage(_atlas);
        _atlas = default;
        return font;
    }
}
