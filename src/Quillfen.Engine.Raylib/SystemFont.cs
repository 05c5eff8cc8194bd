using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quillfen.Engine.Raylib;

/// <summary>The text font: the system's sans font found through fontconfig, or raylib's built-in one.</summary>
internal static class SystemFont
{
    /// <summary>Glyph size in the atlas; larger text scales up from it, smaller scales down through mipmaps.</summary>
    internal const int AtlasSize = 96;

    private const int LookupTimeoutMs = 5000;

    /// <summary>
    /// Every character the game's texts use: printable ASCII, Latin-1, and typographic
    /// punctuation. Without an explicit list raylib loads ASCII only.
    /// </summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (var c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }

        // – — ‘ ’ “ ” • … − €
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2212, 0x20AC]);
        return list.ToArray();
    }

    /// <summary>
    /// Asks fontconfig for the sans font on the thread pool and rasterises its glyphs there, so
    /// both run while the window opens; only the atlas's upload waits for the window.
    /// </summary>
    internal static Task<FoundFont> StartLookup() => Task.Run(static () => FindSans() is { } path ? new FoundFont(path, FontAtlas.Rasterise(path, AtlasSize, Codepoints())) : new FoundFont(null, null));

    /// <summary>Mipmaps for small text, made after the first frame: on a software renderer they take longer than the rest of the window.</summary>
    internal static void Refine(ref Font font)
    {
        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
    }

    /// <summary>Loads the sans font found; falls back to raylib's default font (and says so) when there is none.</summary>
    internal static (Font Font, bool IsDefault) Load(FoundFont found)
    {
        if (found.Path is { } path)
        {
            var codepoints = Codepoints();
            // A file raylib's own loader reads but the atlas could not be made of goes that way.
            var font = found.Atlas is { } atlas ? atlas.ToFont() : LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, false);
            }

            Log.Warning("[Window] The font " + path + " could not be loaded; using the built-in font.");
        }
        else
        {
            Log.Warning("[Window] fontconfig found no sans font; using the built-in font.");
        }

        return (GetFontDefault(), true);
    }

    private static string? FindSans()
    {
        try
        {
            var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add("sans");
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(LookupTimeoutMs) || process.ExitCode != 0)
            {
                return null;
            }

            return output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}

/// <summary>The sans font's file, or null when fontconfig found none, and its glyphs rasterised when they could be.</summary>
internal sealed record FoundFont(string? Path, FontAtlas? Atlas);
