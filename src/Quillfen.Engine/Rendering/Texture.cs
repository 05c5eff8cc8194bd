using StbImageSharp;

namespace Quillfen.Engine.Rendering;

/// <summary>
/// An image in RGBA8 pixels, row by row from the top. The render backend uploads it on first
/// draw and keeps its handle here; headless runs never upload unless given a renderer. How long
/// the GPU copy lives is its <see cref="Lifetime"/> (see <see cref="TextureFactory"/>).
/// </summary>
public sealed class Texture
{
    private object? _backendHandle;
    private Runtime? _handleRun;

    public Texture(int width, int height, byte[] pixels, string name = "texture")
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4)
        {
            throw new ArgumentException("Pixel data does not match a " + width + "×" + height + " RGBA image.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
        Name = name;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8 pixels, top row first.</summary>
    public byte[] Pixels { get; }

    public string Name { get; }

    /// <summary>How long the GPU copy lives; scene textures unless marked otherwise.</summary>
    public TextureLifetime Lifetime { get; private set; }

    /// <summary>
    /// The backend's uploaded copy, set by the backend; null when there is none in this app run
    /// (never uploaded, released, or uploaded by an earlier run's renderer).
    /// </summary>
    internal object? BackendHandle
    {
        get => _handleRun is not null && _handleRun.IsCurrent ? _backendHandle : null;
        set
        {
            var fresh = value is not null && BackendHandle is null;
            _backendHandle = value;
            _handleRun = value is null ? null : Runtime.CurrentOrNull;
            if (fresh && _handleRun is not null)
            {
                _handleRun.Rendering.Textures.Uploaded(this, value!);
            }
        }
    }

    /// <summary>Releases the copy once the texture is collected (textures that live while referenced).</summary>
    internal GpuTextures.Collector? Collector { get; set; }

    /// <summary>Set when the pixels changed after upload, so the backend uploads them again.</summary>
    internal bool Dirty { get; set; }

    /// <summary>
    /// Decodes PNG or JPEG bytes; null when they are not a readable image. Decoded images come
    /// from downloads and cached files, so their GPU copy lives while the texture is referenced.
    /// </summary>
    public static Texture? Decode(byte[] encoded, string name = "image")
    {
        if (encoded.Length == 0)
        {
            return null;
        }

        try
        {
            using var stream = new EndBoundStream(encoded);
            var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            return new Texture(image.Width, image.Height, image.Data, name) { Lifetime = TextureLifetime.WhileReferenced };
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or IOException)
        {
            // IOException: a broken length that seeks before the start.
            return null;
        }
    }

    /// <summary>Marks the pixels as changed after they were edited in place.</summary>
    public void MarkChanged() => Dirty = true;

    /// <summary>
    /// Keeps the GPU copy for the whole app run instead of releasing it when the scene ends: for
    /// textures of objects kept across scenes and of caches that live for the app run.
    /// </summary>
    public Texture KeepForAppRun()
    {
        Lifetime = TextureLifetime.AppRun;
        return this;
    }

    /// <summary>Hands the GPU copy over to be released; the next draw uploads the texture again.</summary>
    internal object? TakeBackendHandle()
    {
        var handle = _backendHandle;
        _backendHandle = null;
        _handleRun = null;
        // The copy is released here, not again when the texture is collected.
        Collector?.Cancel();
        Collector = null;

        return handle;
    }

    /// <summary>
    /// The encoded bytes, read only, with a position that stops at the end. The decoder skips a
    /// segment by seeking over its stated length and tests for the end by position; a length
    /// past the end would otherwise leave it waiting for an end it never sees.
    /// </summary>
    private sealed class EndBoundStream(byte[] data) : MemoryStream(data, writable: false)
    {
        public override long Position
        {
            get => base.Position;
            set => base.Position = Math.Min(value, Length);
        }

        public override long Seek(long offset, SeekOrigin loc)
        {
            var position = base.Seek(offset, loc);
            if (position > Length)
            {
                position = base.Seek(0, SeekOrigin.End);
            }

            return position;
        }
    }
}
