/*
 * Selects which of a user's two balances an operation uses.
 */
namespace Quillfen.Server.Storage;

internal enum Currency
{
    Coins,
    Gems,
}
