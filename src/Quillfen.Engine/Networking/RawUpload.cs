namespace Quillfen.Engine.Networking;

/// <summary>The body of a request, sent as these bytes exactly.</summary>
public sealed class RawUpload
{
    public RawUpload(byte[] data) => Data = data ?? Array.Empty<byte>();

    public byte[] Data { get; }

    /// <summary>
    /// The upload's Content-Type, or null for none. A Content-Type header set on the request
    /// itself wins over this value.
    /// </summary>
    public string? ContentType { get; set; }
}
