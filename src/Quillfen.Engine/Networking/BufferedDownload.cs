using System.Text;

namespace Quillfen.Engine.Networking;

/// <summary>Keeps the whole response body in memory once the request is done.</summary>
public class BufferedDownload
{
    /// <summary>The default bound of a reply: ample for JSON, far below what would strain the memory.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    private byte[] _data = Array.Empty<byte>();
    private string? _text;

    /// <summary>
    /// The longest body taken; a longer reply is not read and the request ends as no response
    /// (see <see cref="WebRequest.IsReplyTooLarge"/>).
    /// </summary>
    public long MaxBytes { get; set; } = DefaultMaxBytes;

    /// <summary>The body's bytes; empty when there was no body or no response.</summary>
    public byte[] Data => _data;

    /// <summary>The body read as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string Text => _text ??= Decode(_data);

    /// <summary>Runs on the sending thread once the body has arrived; the texture download decodes here.</summary>
    internal virtual object? Prepare(byte[] body) => null;

    /// <summary>Takes the body (and what <see cref="Prepare"/> made of it) on the main thread.</summary>
    internal virtual void Complete(byte[] body, object? prepared)
    {
        _data = body;
        _text = null;
    }

    internal virtual void Release()
    {
        _data = Array.Empty<byte>();
        _text = null;
    }

    private static string Decode(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }

        return span.IsEmpty ? string.Empty : Encoding.UTF8.GetString(span);
    }
}
