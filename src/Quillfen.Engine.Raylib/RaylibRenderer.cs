using System.Numerics;
using Quillfen.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Quillfen.Engine.Rendering.Color;
using Rect = Quillfen.Engine.Rendering.Rect;
using RlColor = Raylib_cs.Color;
using Texture = Quillfen.Engine.Rendering.Texture;

namespace Quillfen.Engine.Raylib;

/// <summary>
/// Draws a frame on the 1920×1080 canvas, a render texture, then letterboxes the canvas into
/// the window with black bars. Textures upload on first use and again when marked changed; the
/// engine hands their copies back when their lifetime ends.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    // GL blend factors: colour blends as usual, alpha accumulates to opaque, so the canvas
    // stays opaque where translucent things were drawn over it.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly RenderTexture2D _canvas;
    private Font _font;
    private readonly bool _defaultFont;
    private readonly Utf8Text _utf8 = new();

    internal RaylibRenderer(FoundFont font)
    {
        _canvas = LoadColourTarget(VirtualCanvas.Width, VirtualCanvas.Height);
        SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        SetTextureWrap(_canvas.Texture, TextureWrap.Clamp);
        (_font, _defaultFont) = SystemFont.Load(font);
    }

    /// <summary>
    /// A render texture with a colour buffer only: everything is drawn in order, so a depth
    /// buffer (which raylib's own render textures have) would only cost its memory.
    /// </summary>
    /// <exception cref="InvalidOperationException">The target cannot be made.</exception>
    private static RenderTexture2D LoadColourTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
        {
            throw new InvalidOperationException("The window could not be opened: no framebuffer for the canvas.");
        }

        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            UnloadRenderTexture(target);
            throw new InvalidOperationException("The window could not be opened: the canvas's framebuffer is incomplete.");
        }

        return target;
    }

    /// <summary>Finishes what the first frame could do without (the font's mipmaps).</summary>
    internal void RefineFont()
    {
        if (!_defaultFont)
        {
            SystemFont.Refine(ref _font);
        }
    }

    internal bool UsesDefaultFont => _defaultFont;

    internal Font Font => _font;

    internal RenderTexture2D CanvasTarget => _canvas;

    /// <summary>The gap between letters raylib is given for a size.</summary>
    // The built-in font is a 10-pixel bitmap font drawn with a gap of a tenth of the size.
    internal float Spacing(float fontSize) => _defaultFont ? fontSize / 10f : 0f;

    /// <summary>Where the canvas sits in the window now.</summary>
    internal static Letterbox CurrentLetterbox => Letterbox.Fit(GetScreenWidth(), GetScreenHeight());

    public void BeginFrame(Color clear)
    {
        BeginTextureMode(_canvas);
        ClearBackground(clear.WithAlpha(1f).ToRaylib());
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void DrawTexture(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint)
    {
        var native = Upload(texture);
        // raylib places the origin point at the destination's x and y.
        var placed = new Rectangle(destination.X + origin.X, destination.Y + origin.Y, destination.Width, destination.Height);
        DrawTexturePro(native, source.ToRaylib(), placed, origin, rotation, tint.ToRaylib());
    }

    public void FillRect(Rect destination, Color color) => DrawRectangleRec(destination.ToRaylib(), color.ToRaylib());

    public void DrawText(string text, Vector2 position, float fontSize, Color color)
    {
        if (text.Length == 0)
        {
            return;
        }

        fixed (byte* utf8 = _utf8.Encode(text))
        {
            DrawTextEx(_font, (sbyte*)utf8, position, fontSize, Spacing(fontSize), color.ToRaylib());
        }
    }

    public Vector2 MeasureText(string text, float fontSize)
    {
        if (text.Length == 0)
        {
            return new Vector2(0f, fontSize);
        }

        fixed (byte* utf8 = _utf8.Encode(text))
        {
            return MeasureTextEx(_font, (sbyte*)utf8, fontSize, Spacing(fontSize));
        }
    }

    public void ReleaseTexture(object handle)
    {
        if (handle is NativeTexture uploaded)
        {
            UnloadTexture(uploaded.Texture);
        }
    }

    public void EndFrame()
    {
        FinishCanvas();
        Present();
    }

    /// <summary>Ends drawing on the canvas; what was batched goes to the GPU.</summary>
    internal static void FinishCanvas()
    {
        EndBlendMode();
        EndTextureMode();
    }

    /// <summary>Shows the canvas letterboxed in the window and takes the window's events.</summary>
    internal void Present()
    {
        BeginDrawing();
        ClearBackground(RlColor.Black);
        var box = CurrentLetterbox.Destination;
        // Render textures are stored bottom-up.
        DrawTexturePro(_canvas.Texture, new Rectangle(0, 0, VirtualCanvas.Width, -VirtualCanvas.Height), box.ToRaylib(), Vector2.Zero, 0f, RlColor.White);
        EndDrawing();
    }

    /// <summary>Saves the canvas (not the window) as a PNG; false when it cannot be written.</summary>
    internal bool SaveCanvas(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var image = LoadImageFromTexture(_canvas.Texture);
        try
        {
            ImageFlipVertical(ref image);
            return ExportImage(image, full);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!_defaultFont)
        {
            UnloadFont(_font);
        }

        UnloadRenderTexture(_canvas);
    }

    /// <summary>The texture's uploaded copy, made or refreshed as needed.</summary>
    internal static Texture2D Upload(Texture texture)
    {
        if (TextureBackend.UploadedCopy(texture) is NativeTexture uploaded)
        {
            if (TextureBackend.TakeChanged(texture))
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    UpdateTexture(uploaded.Texture, pixels);
                }
            }

            return uploaded.Texture;
        }

        Texture2D native;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            native = LoadTextureFromImage(image);
        }

        SetTextureFilter(native, TextureFilter.Bilinear);
        // Repeating would blend each edge with the opposite one when filtered.
        SetTextureWrap(native, TextureWrap.Clamp);
        TextureBackend.Uploaded(texture, new NativeTexture(native));
        return native;
    }

    private sealed record NativeTexture(Texture2D Texture);
}
