namespace Quillfen.Server.Storage;

/// <summary>The first reply to a change sent with an idempotency key, as it went out.</summary>
internal sealed record StoredReply(int Status, byte[] Body);
