/*
 * Plays the pet screen through taps and direct manager calls, then checks separately what the
 * slots and highlight show, what was stored and what was sent to the server. Each test starts with
 * Open, which signs in, hands replies to _replies and sets the stored keys before the scene loads.
 * A paid purchase then runs from the buy tap to the waiting request, the answer given by the test
 * and the toast. Owned pets are stored as a bit mask in which bit n stands for pet id n, so 0b101
 * means Sprout and Blaze.
 */
using System.Globalization;
using Quillfen.Engine;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Tests.Economy;
using static Quillfen.Game.Tests.SceneFlow.PanelProbe;

namespace Quillfen.Game.Tests.Pet;

/// <summary>The pet screen against a scripted server whose replies come when the test says.</summary>
public sealed class PetScreenTests : ScriptedServerBed
{
    private const string Coins = "/user/player-1/coins";
    private const string AllLocked = "owned | cover 1000 buy | cover 2000 buy | cover 2000 buy | cover 3000 buy";

    private readonly HeldReplies _replies = new();

    /// <summary>
    /// A test may end with its request still unanswered, as the one for the per-pet handlers does.
    /// Held replies are let go before the base class tears down, so that none is still waiting
    /// then.
    /// </summary>
    public override Task DisposeAsync()
    {
        _replies.ReleaseAll();
        return base.DisposeAsync();
    }

    /// <summary>Signed in with the given coins on this device, the stored pet keys set, the screen open.</summary>
    private PetScreen Open(int coins = 5000, int? chosen = null, int? mask = null)
    {
        // The stored keys are set before the screen opens, because it shows the stored choice and
        // mask as soon as it has loaded. A null argument leaves its key unset, which is how a
        // first visit is made.
        SignIn();
        Server.Handler = _replies.Handle;
        Preferences.SetInt(PlayerDataManager.CoinsKey, coins);
        if (chosen is { } id)
        {
            Preferences.SetInt(PetSceneManager.LastSelectedPetKey, id);
        }

        if (mask is { } bits)
        {
            Preferences.SetInt(PetSceneManager.UnlockedPetsKey, bits);
        }

        return PetScreen.Open(Host);
    }

    /// <summary>
    /// Reads the file after pending saves are written, so a mask held just in memory does not
    /// count. An absent key gives int.MinValue, which matches none of the expected masks.
    /// </summary>
    private int SavedMask => PetScreen.Saved(Host, PetSceneManager.UnlockedPetsKey);

    /// <summary>
    /// Lets frames pass so that a request sent late would be seen. The check covers the whole
    /// request list, so it has to come before the test sends anything itself.
    /// </summary>
    private void NoRequestFor(int frames = 10)
    {
        HostFrames.Run(Host, frames);
        Assert.Empty(Server.Requests);
    }

    private void WaitForToast(string message) => HostFrames.RunUntil(Host, () => IsOpen && Message == message, "the toast \"" + message + "\"");

    [Fact]
    public void A_first_visit_stores_Sprout_as_owned_and_shows_four_pets_for_sale()
    {
        var screen = Open(coins: 2500);

        Assert.Equal(1, SavedMask);
        Assert.Equal("0", screen.Highlighted);
        Assert.Equal(AllLocked, screen.Slots);
        Assert.Equal("2500", screen.Coins);
        Assert.False(Preferences.HasKey(PetSceneManager.LastSelectedPetKey));
        Assert.True(IsClosed);
    }

    /// <summary>
    /// 7 and -1 are no pet ids, and 3 is not in mask 5 (bits 0 and 2), so those rows fall back to
    /// Sprout; 2 is in mask 5 and stays.
    /// </summary>
    [Theory]
    [InlineData(7, null, 0)]
    [InlineData(-1, 31, 0)]
    [InlineData(3, 5, 0)]
    [InlineData(2, 5, 2)]
    public void A_stored_choice_shows_when_owned_and_saving_stores_what_shows(int stored, int? mask, int shown)
    {
        var screen = Open(chosen: stored, mask: mask);

        Assert.Equal(shown.ToString(CultureInfo.InvariantCulture), screen.Highlighted);
        // Falling back changes the highlight alone: the stored 7, -1 or 3 remains until save and
        // exit writes the shown id.
        Assert.Equal(stored, Preferences.GetInt(PetSceneManager.LastSelectedPetKey));

        screen.TapSaveAndExit();

        Assert.Equal(shown, PetScreen.Saved(Host, PetSceneManager.LastSelectedPetKey));
        screen.WaitForLobby();
    }

    /// <summary>
    /// Sprout's bit 0 is added on load, so 4 becomes 5. In 37, which is 32 + 4 + 1, bit 5 matches
    /// no pet yet is written back; -1 has every bit set and owns all five.
    /// </summary>
    [Theory]
    [InlineData(0, 1, AllLocked)]
    [InlineData(4, 5, "owned | cover 1000 buy | owned | cover 2000 buy | cover 3000 buy")]
    [InlineData(37, 37, "owned | cover 1000 buy | owned | cover 2000 buy | cover 3000 buy")]
    [InlineData(-1, -1, "owned | owned | owned | owned | owned")]
    public void The_stored_mask_is_stored_back_with_Sprout_and_unknown_bits_kept(int stored, int saved, string slots)
    {
        var screen = Open(mask: stored);

        Assert.Equal(saved, SavedMask);
        Assert.Equal(slots, screen.Slots);
    }

    [Fact]
    public void Choosing_changes_only_the_screen_and_back_keeps_the_stored_choice()
    {
        var screen = Open(chosen: 2, mask: 0b111);

        screen.TapChoose(PetId.Voodoo);
        Assert.Equal("1", screen.Highlighted);
        Assert.True(IsClosed);

        // A locked pet's buy button lies over its choose button; the handler is still there.
        screen.Manager.OnPetOrionButtonClicked();
        Assert.Equal("This pet is locked.", Message);
        Assert.Equal("1", screen.Highlighted);
        ToastManager.Instance!.DismissToast();

        screen.TapBack();
        screen.WaitForLobby();

        // Voodoo was highlighted on leaving, but back does not store it, so Blaze's id 2 is still
        // there.
        Assert.Equal(2, PetScreen.Saved(Host, PetSceneManager.LastSelectedPetKey));
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void Buying_with_too_few_coins_says_how_many_and_sends_nothing()
    {
        var screen = Open(coins: 999);

        screen.TapBuy(PetId.Voodoo);

        Assert.Equal("Not enough Coins!\nNeed 1000 Coins.", Message);
        NoRequestFor();
        Assert.Equal(AllLocked, screen.Slots);
        Assert.Equal(1, SavedMask);
    }

    /// <summary>
    /// The rows use a cost of 0, a cost below 0, and a list cut to indexes 0 and 1 so that id 2 has
    /// no cost. Opening with 0 coins shows that no balance is needed.
    /// </summary>
    [Theory]
    [InlineData("zero")]
    [InlineData("negative")]
    [InlineData("no entry")]
    public void A_pet_without_a_price_unlocks_at_once_without_a_request_or_toast(string price)
    {
        var screen = Open(coins: 0);
        var costs = screen.Manager.petCoinCosts!;
        switch (price)
        {
            case "zero":
                costs[2] = 0;
                break;
            case "negative":
                costs[2] = -50;
                break;
            default:
                costs.RemoveRange(2, costs.Count - 2);
                break;
        }

        screen.TapBuy(PetId.Blaze);

        Assert.Equal("owned", screen.Slot(2));
        // Sprout's 1 plus Blaze's 4. The highlight stays on Sprout, unlike after a paid purchase.
        Assert.Equal(5, SavedMask);
        Assert.Equal("0", screen.Highlighted);
        Assert.True(IsClosed);
        NoRequestFor();
    }

    [Fact]
    public void While_a_purchase_waits_the_buy_buttons_rest_and_choosing_still_works()
    {
        var screen = Open(coins: 5000, mask: 0b1001);

        screen.TapBuy(PetId.Voodoo);
        WaitForRequests();
        Assert.Equal("PATCH", Server.Requests[0].Method);
        Assert.Equal("{\"amount\":-1000}", Server.Requests[0].BodyText);
        Assert.Equal("owned | cover 1000 buy-off | cover 2000 buy-off | owned | cover 3000 buy-off", screen.Slots);

        // The tap meets a resting button, while the direct call for Orion goes round the buttons
        // and meets the manager's own guard. Neither may add a request or a toast.
        screen.TapBuy(PetId.Blaze);
        screen.Manager.TryPurchasePet((int)PetId.Orion);
        screen.TapChoose(PetId.JellyKing);
        HostFrames.Run(Host, 10);
        Assert.Single(Server.Requests);
        Assert.True(IsClosed);
        Assert.Equal("3", screen.Highlighted);

        _replies.Answer(Coins, 200, Data("\"coins\":4000,\"gems\":0"));
        WaitForToast("Pet unlocked!");

        Assert.Equal("owned | owned | cover 2000 buy | owned | cover 3000 buy", screen.Slots);
        // The paid unlock moves the highlight from JellyKing to Voodoo, yet the choice is not
        // stored, as the missing key below shows. The mask gains bit 1, from 0b1001 to 0b1011.
        Assert.Equal("1", screen.Highlighted);
        Assert.Equal(0b1011, SavedMask);
        Assert.Equal("4000", screen.Coins);
        Assert.False(Preferences.HasKey(PetSceneManager.LastSelectedPetKey));
    }

    /// <summary>
    /// A 409 is told to the player as too few coins, though 5000 are held here; 500 and 0 share the
    /// general message.
    /// </summary>
    [Theory]
    [InlineData(500, "Failed to update coins.")]
    [InlineData(409, "Not enough Coins!\nNeed 1000 Coins.")]
    [InlineData(0, "Failed to update coins.")]
    public void A_refused_debit_toasts_the_reason_and_frees_the_buy_buttons(int status, string message)
    {
        var screen = Open(coins: 5000);

        screen.TapBuy(PetId.Voodoo);
        WaitForRequests();
        _replies.Answer(Coins, status, "{\"message\":\"no\",\"data\":null}");
        WaitForToast(message);

        Assert.Equal(AllLocked, screen.Slots);
        Assert.Equal(1, SavedMask);
        Assert.Equal("0", screen.Highlighted);
    }

    [Fact]
    public void Without_a_signed_in_player_the_purchase_is_refused_at_once()
    {
        var screen = Open(coins: 5000);
        // Cleared after the screen is open, so the refusal comes from the purchase and not from
        // loading.
        LoginData.userId = string.Empty;

        screen.TapBuy(PetId.Orion);

        Assert.Equal("User not logged in.", Message);
        Assert.Equal(AllLocked, screen.Slots);
        NoRequestFor();
    }

    /// <summary>
    /// The reply lands in the lobby, after the pet scene has gone. A 200 still adds Voodoo's bit to
    /// the stored mask, 1 + 2 = 0b11, and a 500 leaves 0b1.
    /// </summary>
    [Theory]
    [InlineData(200, "Pet unlocked!", 0b11)]
    [InlineData(500, "Failed to update coins.", 0b1)]
    public void A_reply_after_the_screen_was_left_still_counts(int status, string message, int mask)
    {
        var screen = Open(coins: 5000);
        screen.TapBuy(PetId.Voodoo);
        WaitForRequests();

        screen.TapBack();
        screen.WaitForLobby();
        _replies.Answer(Coins, status, status == 200 ? Data("\"coins\":4000,\"gems\":0") : "{}");
        WaitForToast(message);

        Assert.Equal(mask, SavedMask);
        Assert.Empty(Host.LogsOf(LogType.Error));
        Assert.Empty(Host.LogsOf(LogType.Exception));
        // The manager of the screen that was left keeps its old view even after a 200; the stored
        // mask carries the unlock on.
        Assert.False(screen.Manager.IsPetUnlocked((int)PetId.Voodoo));
    }

    [Fact]
    public void A_late_unlock_shows_on_a_pet_screen_opened_again_meanwhile()
    {
        var first = Open(coins: 5000);
        first.TapBuy(PetId.Voodoo);
        WaitForRequests();
        first.TapBack();
        first.WaitForLobby();
        var again = PetScreen.Reopen(Host);
        // The buy buttons are usable on the reopened screen although the first purchase still
        // waits.
        Assert.Equal(AllLocked, again.Slots);

        _replies.Answer(Coins, 200, Data("\"coins\":4000,\"gems\":0"));
        WaitForToast("Pet unlocked!");

        Assert.Equal("owned | owned | cover 2000 buy | cover 2000 buy | cover 3000 buy", again.Slots);
        Assert.Equal(0b11, SavedMask);
        Assert.Equal("0", again.Highlighted);

        // Buying Blaze here keeps Voodoo's bit.
        again.Manager.petCoinCosts![2] = 0;
        // A cost of 0 unlocks without a request, so the mask can be checked at once: 0b11 plus
        // Blaze's 0b100.
        again.Manager.TryPurchasePet((int)PetId.Blaze);
        Assert.Equal(0b111, SavedMask);
    }

    [Fact]
    public void The_per_pet_handlers_choose_and_buy_their_own_pet()
    {
        var screen = Open(coins: 5000, mask: 0b10101);
        var m = screen.Manager;

        // Buying Sprout and using ids outside 0 to 4 are ignored without a toast, whereas buying
        // the owned Blaze further down does toast.
        m.OnPurchaseSproutClicked();
        m.TryPurchasePet(5);
        m.TryPurchasePet(-1);
        m.SelectPet(5);
        Assert.True(IsClosed);
        Assert.Equal("0", screen.Highlighted);

        m.OnPetOrionButtonClicked();
        Assert.Equal("4", screen.Highlighted);
        m.OnPetBlazeButtonClicked();
        Assert.Equal("2", screen.Highlighted);
        m.OnPetVoodooButtonClicked();
        Assert.Equal("This pet is locked.", Message);

        m.OnPurchaseBlazeClicked();
        Assert.Equal("Already unlocked.", Message);
        // Has to stay ahead of the JellyKing purchase, which puts a request in the list.
        NoRequestFor();

        m.OnPurchaseJellyKingClicked();
        WaitForRequests();
        Assert.Equal("{\"amount\":-2000}", Server.Requests[0].BodyText);
    }
}
