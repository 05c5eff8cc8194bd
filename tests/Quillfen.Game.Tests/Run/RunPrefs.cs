using Quillfen.Engine;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Run;

/// <summary>Stored choices a run starts from, written before the run scene loads.</summary>
internal static class RunPrefs
{
    /// <summary>Chooses <paramref name="pet"/> and owns it.</summary>
    public static void Pet(PetId pet)
    {
        Preferences.SetInt(PetSceneManager.LastSelectedPetKey, (int)pet);
        Preferences.SetInt(PetSceneManager.UnlockedPetsKey, 1 << (int)pet);
    }

    public static void Coins(int coins) => Preferences.SetInt(PlayerDataManager.CoinsKey, coins);

    public static void Hearts(int hearts) => Preferences.SetInt(PlayerDataManager.HeartsKey, hearts);
}
