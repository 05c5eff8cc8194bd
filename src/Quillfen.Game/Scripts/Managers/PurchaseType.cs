namespace Quillfen.Game.Scripts.Managers;

/// <summary>What <see cref="PlayerDataManager.AttemptPurchase"/> buys.</summary>
public enum PurchaseType
{
    /// <summary>One revive in a run, for <see cref="PlayerDataManager.ReviveCoinCost"/> coins.</summary>
    Revive = 0,

    /// <summary>One heart, for <see cref="PlayerDataManager.HeartCoinCost"/> coins.</summary>
    HeartWithCoin = 1,

    /// <summary>One heart, for <see cref="PlayerDataManager.HeartGemCost"/> gems.</summary>
    HeartWithGem = 2,
}
