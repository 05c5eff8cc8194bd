using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.Networking;

/// <summary>A buffered download that also decodes the body as an image, off the main thread.</summary>
public sealed class TextureDownload : BufferedDownload
{
    /// <summary>Images are bounded generously: a large photo fits, a runaway reply does not.</summary>
    public const long DefaultImageMaxBytes = 32 * 1024 * 1024;

    public TextureDownload() => MaxBytes = DefaultImageMaxBytes;

    /// <summary>The decoded image; null when the body is not a readable image or nothing arrived.</summary>
    public Texture? Texture { get; private set; }

    internal override object? Prepare(byte[] body) => body.Length == 0 ? null : Texture.Decode(body);

    internal override void Complete(byte[] body, object? prepared)
    {
        base.Complete(body, prepared);
        Texture = prepared as Texture;
    }

    internal override void Release()
    {
        base.Release();
        Texture = null;
    }
}
