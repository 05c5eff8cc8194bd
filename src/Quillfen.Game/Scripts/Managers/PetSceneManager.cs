using Quillfen.Engine;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>The pet screen: unlocks pets for coins and stores the chosen one for the next run.</summary>
public class PetSceneManager : Behaviour
{
    public const string UnlockedPetsKey = "UnlockedPets";
    public const string LastSelectedPetKey = "LAST_SELECTED_PET";

    /// <summary>The stored choice when that pet is owned, otherwise Sprout (0). Reads only.</summary>
    public static int GetSelectedPetId()
    {
        var petId = Preferences.GetInt(LastSelectedPetKey, 0);
        return IsPetUnlockedPersistent(petId) ? petId : 0;
    }

    /// <summary>Sprout is always owned; pets 1 to 4 by their bit of the stored mask.</summary>
    public static bool IsPetUnlockedPersistent(int petId)
    {
        if (petId < 0 || petId > 4)
            return false;
        if (petId == 0)
            return true;
        return (Preferences.GetInt(UnlockedPetsKey, 0) & (1 << petId)) != 0;
    }
}
