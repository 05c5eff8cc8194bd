/*
 * Names how a store operation ended, carried by StoreResult: done or refused.
 */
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
}
