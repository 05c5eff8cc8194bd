using System.Globalization;
using Quillfen.Engine;
using Quillfen.Engine.UI;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>
/// The pet screen: unlocks pets for coins and stores the chosen one for the next run.
/// Ownership lives only on this device, as a bit mask (bit n = pet n, Sprout's bit always set);
/// only the coins move on the server, and a pet unlocks once the server has taken them.
/// Everything happens when the screen is made; it has no per-frame work.
/// </summary>
public class PetSceneManager : Behaviour
{
    public const string LastSelectedPetKey = "LAST_SELECTED_PET";
    public const string UnlockedPetsKey = "UnlockedPets";
    private const int PetCount = 5;

    private const float ToastSeconds = 3f;
    private const string NotEnoughCoinsFormat = "Not enough Coins!\nNeed {0} Coins.";

    // Navigation
    public Button? btn_back;
    public Button? btn_saveAndExit;

    // Select Buttons
    public Button? btn_pet_sprout;
    public Button? btn_pet_voodoo;
    public Button? btn_pet_blaze;
    public Button? btn_pet_jellyking;
    public Button? btn_pet_orion;

    // Select Highlights: the mark on the chosen pet, index = PetId.
    public List<Image?> imgs_petSelect = new();

    // Lock / Purchase UI (index = PetId)
    public List<PetPurchaseSlot?>? petPurchaseSlots = [new(), new(), new(), new(), new()];

    // Coin Costs (Sprout = 0)
    public List<int>? petCoinCosts = [0, 1000, 2000, 2000, 3000];

    // A pet's purchase, tapped again after a failed reply (also on a later visit of the screen),
    // repeats the same debit; the key is the player's, as the debit is.
    private static OperationKeys purchaseKeys = new();

    private int currentSelectedPetId;
    private int unlockedPetsMask;
    private bool isPurchaseInProgress;

    static PetSceneManager() => EngineStatics.RegisterReset(static () => purchaseKeys = new());

    /// <summary>The stored choice when that pet is owned, otherwise Sprout (0). Reads only.</summary>
    public static int GetSelectedPetId()
    {
        var petId = Preferences.GetInt(LastSelectedPetKey, 0);
        return IsPetUnlockedPersistent(petId) ? petId : 0;
    }

    /// <summary>Sprout is always owned; pets 1 to 4 by their bit of the stored mask.</summary>
    public static bool IsPetUnlockedPersistent(int petId)
    {
        if (!IsValidPetId(petId))
            return false;
        if (petId == 0)
            return true;
        return (Preferences.GetInt(UnlockedPetsKey, 0) & (1 << petId)) != 0;
    }

    /// <summary>Makes an owned pet the choice on screen; nothing is stored until save and exit.</summary>
    public void SelectPet(int petId)
    {
        if (!IsValidPetId(petId))
            return;

        if (!IsPetUnlocked(petId))
        {
            ShowToast("This pet is locked.");
            return;
        }

        currentSelectedPetId = petId;
        ApplySelectHighlight(petId);
    }

    /// <summary>Buys a locked pet for its price in coins; the server takes the coins first.</summary>
    public void TryPurchasePet(int petId)
    {
        if (petId < 1 || petId >= PetCount || isPurchaseInProgress)
            return;

        if (IsPetUnlocked(petId))
        {
            ShowToast("Already unlocked.");
            return;
        }

        var price = GetPetCoinCost(petId);
        if (price <= 0)
        {
            UnlockPet(petId);
            return;
        }

        if (PlayerDataManager.Instance.CurrentCoins < price)
        {
            ShowToast(string.Format(CultureInfo.InvariantCulture, NotEnoughCoinsFormat, price));
            return;
        }

        isPurchaseInProgress = true;
        SetPurchaseButtonsInteractable(false);
        var operation = PurchaseOperation(petId);
        PlayerDataManager.Instance.ChangeCoins(
            -price,
            this.WhileAlive(
                () => OnPurchaseSucceeded(petId),
                () =>
                {
                    purchaseKeys.Succeeded(operation);
                    StoreUnlockAfterLeaving(petId);
                }),
            this.WhileAlive<string>(OnPurchaseFailed, static message => ShowToast(string.IsNullOrEmpty(message) ? "Purchase failed." : message)),
            purchaseKeys.For(operation));
    }

    public bool IsPetUnlocked(int petId) => IsValidPetId(petId) && (unlockedPetsMask & (1 << petId)) != 0;

    public void OnBackButtonClicked() => FadeToLobby();

    public void OnSaveAndExitButtonClicked()
    {
        if (!IsPetUnlocked(currentSelectedPetId))
            currentSelectedPetId = 0;

        Preferences.SetInt(LastSelectedPetKey, currentSelectedPetId);
        Preferences.Save();
        FadeToLobby();
    }

    // Sprout is never bought.
    public void OnPurchaseSproutClicked() => TryPurchasePet((int)PetId.Sprout);

    public void OnPurchaseVoodooClicked() => TryPurchasePet((int)PetId.Voodoo);

    public void OnPurchaseBlazeClicked() => TryPurchasePet((int)PetId.Blaze);

    public void OnPurchaseJellyKingClicked() => TryPurchasePet((int)PetId.JellyKing);

    public void OnPurchaseOrionClicked() => TryPurchasePet((int)PetId.Orion);

    public void OnPetSproutButtonClicked() => SelectPet((int)PetId.Sprout);

    public void OnPetVoodooButtonClicked() => SelectPet((int)PetId.Voodoo);

    public void OnPetBlazeButtonClicked() => SelectPet((int)PetId.Blaze);

    public void OnPetJellyKingButtonClicked() => SelectPet((int)PetId.JellyKing);

    public void OnPetOrionButtonClicked() => SelectPet((int)PetId.Orion);

    protected override void Awake()
    {
        if (btn_back.IsAlive())
            btn_back.OnClick.AddListener(OnBackButtonClicked);
        if (btn_saveAndExit.IsAlive())
            btn_saveAndExit.OnClick.AddListener(OnSaveAndExitButtonClicked);

        Button?[] selectButtons = [btn_pet_sprout, btn_pet_voodoo, btn_pet_blaze, btn_pet_jellyking, btn_pet_orion];
        for (var i = 0; i < selectButtons.Length; i++)
        {
            var petId = i;
            if (selectButtons[i].IsAlive())
                selectButtons[i]!.OnClick.AddListener(() => SelectPet(petId));
        }

        BindPurchaseButtons();
        LoadUnlockedPets();

        // A stored choice that is out of range or not owned shows Sprout; the stored value stays until save and exit.
        var stored = Preferences.GetInt(LastSelectedPetKey, 0);
        currentSelectedPetId = IsPetUnlocked(stored) ? stored : 0;

        RefreshAllPetUI();
        ApplySelectHighlight(currentSelectedPetId);
    }

    private static bool IsValidPetId(int petId) => petId >= 0 && petId < PetCount;

    private static string PurchaseOperation(int petId) =>
        string.Format(CultureInfo.InvariantCulture, "pet {0} for {1}", petId, PlayerDataManager.Instance.UserId);

    private static void ShowToast(string message) => ToastManager.ShowOnLive(message, ToastSeconds);

    private static void FadeToLobby() => SceneTransitionManager.GoTo(SceneNames._01_Lobby);

    /// <summary>
    /// The coins are gone on the server whatever became of the screen that asked: the unlock is
    /// stored all the same, and the pet screen shown now (that one or a later one) shows it.
    /// </summary>
    private static void StoreUnlockAfterLeaving(int petId)
    {
        var shown = FindObjectOfType<PetSceneManager>();
        if (shown is not null)
        {
            shown.unlockedPetsMask |= Preferences.GetInt(UnlockedPetsKey, 0);
            shown.UnlockPet(petId);
        }
        else
        {
            Preferences.SetInt(UnlockedPetsKey, Preferences.GetInt(UnlockedPetsKey, 0) | 1 | (1 << petId));
            Preferences.Save();
        }

        ShowToast("Pet unlocked!");
    }

    private void OnPurchaseSucceeded(int petId)
    {
        isPurchaseInProgress = false;
        UnlockPet(petId);
        SelectPet(petId);
        SetPurchaseButtonsInteractable(true);
    }

    private void OnPurchaseFailed(string _)
    {
        isPurchaseInProgress = false;
        SetPurchaseButtonsInteractable(true);
    }

    private void BindPurchaseButtons()
    {
        if (petPurchaseSlots is null)
            return;

        for (var i = 0; i < petPurchaseSlots.Count; i++)
        {
            var petId = i;
            if (petPurchaseSlots[i]?.btn_purchase is { } button && button.IsAlive())
                button.OnClick.AddListener(() => TryPurchasePet(petId));
        }
    }

    private void LoadUnlockedPets()
    {
        unlockedPetsMask = Preferences.GetInt(UnlockedPetsKey, 0) | 1;
        SaveUnlockedPets();
    }

    /// <summary>Stores the whole mask, Sprout's bit set; bits of pets this build does not know stay.</summary>
    private void SaveUnlockedPets()
    {
        unlockedPetsMask |= 1;
        Preferences.SetInt(UnlockedPetsKey, unlockedPetsMask);
        Preferences.Save();
    }

    private void UnlockPet(int petId)
    {
        if (!IsValidPetId(petId))
            return;

        unlockedPetsMask |= 1 << petId;
        SaveUnlockedPets();
        RefreshAllPetUI();
    }

    /// <summary>The price in coins; 0 for no entry, and a negative entry counts as free.</summary>
    private int GetPetCoinCost(int petId)
    {
        if (petId < 0 || petCoinCosts is null || petId >= petCoinCosts.Count)
            return 0;
        return Math.Max(0, petCoinCosts[petId]);
    }

    private void RefreshAllPetUI()
    {
        for (var petId = 0; petId < PetCount; petId++)
            RefreshPetSlotUI(petId);
    }

    /// <summary>A locked pet shows its cover, price and buy button; an owned one none of them.</summary>
    private void RefreshPetSlotUI(int petId)
    {
        if (petPurchaseSlots is null || petId < 0 || petId >= petPurchaseSlots.Count || petPurchaseSlots[petId] is not { } slot)
            return;

        var locked = !IsPetUnlocked(petId);
        var price = GetPetCoinCost(petId);
        if (slot.go_lockCover.IsAlive())
            slot.go_lockCover.SetActive(locked);

        if (slot.txt_cost.IsAlive())
        {
            slot.txt_cost.GameObject.SetActive(locked);
            slot.txt_cost.Content = price.ToString(CultureInfo.InvariantCulture);
        }

        if (slot.btn_purchase.IsAlive())
        {
            slot.btn_purchase.GameObject.SetActive(locked);
            slot.btn_purchase.Interactable = locked && !isPurchaseInProgress;
        }
    }

    private void SetPurchaseButtonsInteractable(bool interactable)
    {
        if (petPurchaseSlots is null)
            return;

        for (var i = 0; i < petPurchaseSlots.Count; i++)
        {
            if (petPurchaseSlots[i]?.btn_purchase is { } button && button.IsAlive())
                button.Interactable = interactable && !IsPetUnlocked(i);
        }
    }

    private void DisableAllSelectedImage()
    {
        foreach (var image in imgs_petSelect)
        {
            if (image.IsAlive())
                image.GameObject.SetActive(false);
        }
    }

    private void ApplySelectHighlight(int petId)
    {
        DisableAllSelectedImage();
        if (petId >= 0 && petId < imgs_petSelect.Count && imgs_petSelect[petId] is { } image && image.IsAlive())
            image.GameObject.SetActive(true);
    }
}
