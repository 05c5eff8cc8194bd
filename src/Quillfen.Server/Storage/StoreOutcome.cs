namespace Quillfen.Server.Storage;

internal enum StoreOutcome
{
    Done,
    NoSuchUser,
    UserExists,
    NotEnoughCoins,
    NotEnoughGems,
    NotEnoughHearts,
    HeartsFull,
    BalanceLimit,

    /// <summary>The idempotency key was used before for a different request.</summary>
    KeyReused,
}
