namespace Quillfen.Game.Scripts;

/// <summary>
/// The key a change of the player's money or hearts is sent with. The server makes a change once
/// per key and answers a repeat with its first reply, so a change whose reply was lost can be sent
/// again under the same key without being made twice.
/// </summary>
public static class IdempotencyKey
{
    public const string HeaderName = "Idempotency-Key";

    public static string New() => Guid.NewGuid().ToString("N");

    /// <summary>The header that carries <paramref name="key"/>.</summary>
    public static IReadOnlyDictionary<string, string> Header(string key) => new Dictionary<string, string> { [HeaderName] = key };
}
