namespace Quillfen.Server.Storage;

/// <summary>
/// A change sent with an idempotency key: the key, what the request asked for (so that the key
/// reused for another request is told apart) and how its reply is rendered once the change is made.
/// </summary>
internal sealed record OnceKey(string Key, string Request, Func<UserRecord, StoredReply> Render);
