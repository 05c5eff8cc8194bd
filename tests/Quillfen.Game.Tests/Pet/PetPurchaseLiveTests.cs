using Quillfen.Engine;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Tests.Economy;
using static Quillfen.Game.Tests.SceneFlow.PanelProbe;

namespace Quillfen.Game.Tests.Pet;

/// <summary>Buying pets on the pet screen against the real stand-in server.</summary>
public sealed class PetPurchaseLiveTests : LiveServerBed
{
    /// <summary>A player with these coins on the server and on this device, on the pet screen.</summary>
    private async Task<(string Id, PetScreen Screen)> OpenWithCoinsAsync(int coins)
    {
        var id = await SignInNewUserAsync(coins: coins);
        Service.RefreshCurrency(null, null);
        WaitFor(() => Service.CurrentCoins == coins, "the balance read from the server");
        return (id, PetScreen.Open(Host));
    }

    private void WaitForToast(string message) => WaitFor(() => IsOpen && Message == message, "the toast \"" + message + "\"");

    [Fact]
    public async Task Buying_a_pet_debits_its_price_on_the_server_and_unlocks_it_here()
    {
        var (id, screen) = await OpenWithCoinsAsync(1500);
        Assert.Equal("1500", screen.Coins);

        screen.TapBuy(PetId.Voodoo);
        WaitForToast("Pet unlocked!");

        Assert.Contains("\"coins\":500,", await ServerRecordAsync(id));
        Assert.Equal(500, Service.CurrentCoins);
        Assert.Equal("500", screen.Coins);
        Assert.Equal("owned | owned | cover 2000 buy | cover 2000 buy | cover 3000 buy", screen.Slots);
        Assert.Equal("1", screen.Highlighted);
        Assert.Equal(0b11, PetScreen.Saved(Host, PetSceneManager.UnlockedPetsKey));
        Assert.False(Preferences.HasKey(PetSceneManager.LastSelectedPetKey));

        // With too few coins left the next pet is refused here, before the server.
        screen.Manager.TryPurchasePet((int)PetId.Blaze);
        Assert.Equal("Not enough Coins!\nNeed 2000 Coins.", Message);
        Assert.Contains("\"coins\":500,", await ServerRecordAsync(id));
    }

    [Fact]
    public async Task After_buying_Blaze_and_saving_the_next_run_goes_faster_with_Blaze()
    {
        var (_, screen) = await OpenWithCoinsAsync(2000);

        screen.TapBuy(PetId.Blaze);
        WaitForToast("Pet unlocked!");
        ToastManager.Instance!.DismissToast();
        screen.TapSaveAndExit();
        screen.WaitForLobby();

        Assert.Equal((int)PetId.Blaze, PetScreen.Saved(Host, PetSceneManager.LastSelectedPetKey));

        // The run reads the stored choice when it starts: base speed 9 with Blaze's 5 %.
        SceneManager.LoadSceneAsync(SceneNames._02_Main);
        Host.RunUntil(() => GameManager.Instance is { } run && run.IsAlive() && SceneManager.ActiveScene.Name == SceneNames._02_Main, "the run to start");
        Assert.Equal(PetId.Blaze, PetBonus.ActivePet);
        // One frame of the run has passed; the ramp has not yet moved the second decimal.
        Assert.True(GameManager.Instance!.gameTime < 0.05f);
        Assert.Equal(9.45f, GameManager.Instance.GetCurrentScrollSpeed(), 2);
    }

    [Fact]
    public async Task A_debit_the_server_refuses_leaves_the_pet_locked()
    {
        // The device thinks the player is richer than the server knows.
        var (id, screen) = await OpenWithCoinsAsync(100);
        Service.AddCoins(2900, syncToServer: false);

        screen.TapBuy(PetId.Orion);
        WaitForToast("Not enough Coins!\nNeed 3000 Coins.");

        Assert.Contains("\"coins\":100,", await ServerRecordAsync(id));
        Assert.Equal("cover 3000 buy", screen.Slot((int)PetId.Orion));
        Assert.Equal(1, PetScreen.Saved(Host, PetSceneManager.UnlockedPetsKey));
    }
}
