using System.Globalization;
using Quillfen.Engine;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>The run's pet and its one bonus; set up at the start of every run from the stored choice.</summary>
public static class PetBonus
{
    public const float SproutMagnetBonus = 0.2f;
    public const float JellyKingCoinMagnetBonus = 0.5f;
    public const float BlazeScrollSpeedBonus = 0.05f;
    public const float OrionUpgradeChance = 0.15f;

    private static bool collisionIgnoreAvailable;

    static PetBonus() => EngineStatics.RegisterReset(Reset);

    /// <summary>The pet of the current or last run; survives scene loads.</summary>
    public static PetId ActivePet { get; private set; } = PetId.Sprout;

    public static float CoinMagnetMultiplier => ActivePet switch
    {
        PetId.Sprout => 1f + SproutMagnetBonus,
        PetId.JellyKing => 1f + JellyKingCoinMagnetBonus,
        _ => 1f,
    };

    public static float GemMagnetMultiplier => ActivePet == PetId.Sprout ? 1f + SproutMagnetBonus : 1f;

    public static float ScrollSpeedMultiplier => ActivePet == PetId.Blaze ? 1f + BlazeScrollSpeedBonus : 1f;

    public static void InitializeForRun()
    {
        ActivePet = (PetId)PetSceneManager.GetSelectedPetId();
        collisionIgnoreAvailable = ActivePet == PetId.Voodoo;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[PetBonus] Active pet={0}, collisionIgnore={1}", ActivePet, collisionIgnoreAvailable ? "True" : "False"));
    }

    /// <summary>Orion only: one draw per gem pattern; other pets draw nothing.</summary>
    public static bool ShouldUpgradeGemToHighest()
    {
        if (ActivePet != PetId.Orion)
            return false;
        return GameRandom.Value < OrionUpgradeChance;
    }

    /// <summary>Voodoo's one ignored hit per run; a revive does not restore it.</summary>
    public static bool TryConsumeCollisionIgnore()
    {
        if (!collisionIgnoreAvailable)
            return false;
        collisionIgnoreAvailable = false;
        Log.Info("[PetBonus] Voodoo collision ignore consumed.");
        return true;
    }

    /// <summary>Back to a fresh app start: Sprout, no ignored hit.</summary>
    public static void Reset()
    {
        ActivePet = PetId.Sprout;
        collisionIgnoreAvailable = false;
    }
}
