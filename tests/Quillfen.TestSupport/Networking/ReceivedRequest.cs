namespace Quillfen.TestSupport.Networking;

/// <summary>A request as the loopback server saw it.</summary>
public sealed record ReceivedRequest(string Method, string Target, IReadOnlyDictionary<string, string[]> Headers, byte[] Body)
{
    /// <summary>The header's values joined with ", ", or null when it was not sent.</summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var values) ? string.Join(", ", values) : null;

    public string BodyText => System.Text.Encoding.UTF8.GetString(Body);
}
