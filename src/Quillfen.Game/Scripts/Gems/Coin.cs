using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scripts.Gems;

/// <summary>The run's bonus coin: credits one coin to the wallet when collected.</summary>
public sealed class Coin : Pickup
{
    private protected override float MagnetMultiplier => PetBonus.CoinMagnetMultiplier;

    private protected override GemSize PopupKind => GemSize.Coin;

    private protected override void Collect() => CollectCoin();

    private protected override void Credit(ScoreManager score) => score.AddCoins(1);

    private void CollectCoin() => CollectOnce();
}
