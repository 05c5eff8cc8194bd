namespace Quillfen.Server.Storage;

/// <summary>The changeable part of a user: balances and hearts.</summary>
internal readonly record struct Wallet(long Coins, long Gems, HeartState Hearts);
