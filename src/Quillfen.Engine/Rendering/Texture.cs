using StbImageSharp;

namespace Quillfen.Engine.Rendering;

/// <summary>
/// An image in RGBA8 pixels, row by row from the top. The render backend uploads it on first
/// draw and keeps its handle here; headless runs never upload.
/// </summary>
public sealed class Texture
{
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

    /// <summary>The backend's uploaded copy, set by the backend.</summary>
    internal object? BackendHandle { get; set; }

    /// <summary>Set when the pixels changed after upload, so the backend uploads them again.</summary>
    internal bool Dirty { get; set; }

    /// <summary>Decodes PNG or JPEG bytes; null when they are not a readable image.</summary>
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
            return new Texture(image.Width, image.Height, image.Data, name);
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
