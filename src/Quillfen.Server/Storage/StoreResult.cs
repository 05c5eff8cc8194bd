namespace Quillfen.Server.Storage;

/// <summary>What a store operation did; <see cref="User"/> is the state after it when it was done.</summary>
internal readonly record struct StoreResult(StoreOutcome Outcome, UserRecord? User)
{
    public static StoreResult Failed(StoreOutcome outcome) => new(outcome, null);
}
