namespace Quillfen.Server.Storage;

/// <summary>
/// What a store operation did; <see cref="User"/> is the state after it when it was done.
/// <see cref="Reply"/> is the reply kept under the request's idempotency key, when it had one and
/// the change was made now or before.
/// </summary>
internal readonly record struct StoreResult(StoreOutcome Outcome, UserRecord? User, StoredReply? Reply = null)
{
    public static StoreResult Failed(StoreOutcome outcome) => new(outcome, null);
}
