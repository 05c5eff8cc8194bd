using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scripts.Gems;

/// <summary>A gem: adds its score value and its size's wallet gems when collected.</summary>
public sealed class Gem : Pickup
{
    /// <summary>The template's value decides the credit and the popup.</summary>
    public GemSize gemSize = GemSize.Small;
    public int scoreValue = 100;

    private protected override float MagnetMultiplier => PetBonus.GemMagnetMultiplier;

    private protected override GemSize PopupKind => gemSize;

    private protected override void Collect() => CollectGem();

    private protected override void Credit(ScoreManager score)
    {
        score.AddScore(scoreValue);
        score.AddGems(gemSize);
    }

    private void CollectGem() => CollectOnce();
}
