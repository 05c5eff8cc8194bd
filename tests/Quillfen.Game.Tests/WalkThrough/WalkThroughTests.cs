using Quillfen.Engine;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Scripts.Player;
using Quillfen.Game.Tests.Run;

namespace Quillfen.Game.Tests.WalkThrough;

/// <summary>
/// The whole game as a new player meets it, on a fresh data folder against the stand-in server:
/// every screen in turn, with the server's record of the user checked against the screen and the
/// client's cache at each step.
/// </summary>
public sealed class WalkThroughTests : IAsyncLifetime
{
    private const string Email = "wren@example.com";
    private const string Name = "Wren";

    private const int VoodooPrice = 1000;
    private const int Grant = 1100;
    private const int ChargedCoins = 100;

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quillfen-walk-" + Guid.NewGuid().ToString("N"));
    private RunningServer _server = null!;

    public async Task InitializeAsync() => _server = await RunningServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    [Fact]
    public void A_new_player_plays_from_the_first_launch_through_a_run_and_the_shops_to_log_out()
    {
        using var game = new GameLaunch(_server, _dataFolder);
        Assert.Equal("silence", GameLaunch.Music);

        // First launch: the start-up check, then the tutorial, which plays the game music.
        game.PassStartUpCheck(SceneNames._03_Tutorial);
        Assert.Equal("gameBgm at 1.0, started 1", GameLaunch.Music);
        game.PlayTutorial();
        Assert.Equal("lobbyBgm at 0.5, started 2", GameLaunch.Music);

        // The tutorial's steps credit nothing; from its closing text on it plays as a run, and what
        // is picked up then waits on this computer for a signed-in user and the next flush.
        var unsent = (GameLaunch.Wallet.CurrentCoins, GameLaunch.Wallet.CurrentCrystals);

        // Sign-in makes the user.
        game.SignInWithNewAccount(Email, Name);
        Assert.Equal("lobbyBgm at 0.5, started 2", GameLaunch.Music);
        game.ExpectBalances(coins: 0, gems: 0, hearts: 5, unsent);
        Assert.Equal(Name, GameLaunch.Wallet.CurrentUser!.name);

        // A grant on the server shows once the lobby reads the record again, after a look at the pets.
        game.GrantCoinsOnServer(Grant);
        game.TapPets();
        Assert.Equal("lobbyBgm at 0.5, started 2", GameLaunch.Music);
        game.TapBackToLobby();
        game.ExpectBalances(coins: Grant, gems: 0, hearts: 5, unsent);

        // The pet screen: Voodoo bought with the grant, chosen and saved.
        game.TapPets();
        game.ExpectBalances(coins: Grant, gems: 0, hearts: 5, unsent);
        game.BuyPet(PetId.Voodoo);
        var coins = Grant - VoodooPrice;
        game.ExpectBalances(coins, gems: 0, hearts: 5, unsent);
        game.ChooseVoodooAndSave();
        Assert.Equal("lobbyBgm at 0.5, started 2", GameLaunch.Music);
        game.ExpectBalances(coins, gems: 0, hearts: 5, unsent);

        // Play: a heart is spent on the server, and the run plays the game music from its start.
        game.TapPlay();
        Assert.Equal("gameBgm at 1.0, started 3", GameLaunch.Music);
        Assert.Equal(1f, Time.TimeScale);
        game.ExpectBalances(coins, gems: 0, hearts: 4, unsent);
        Assert.Equal(PetId.Voodoo, PetBonus.ActivePet);

        // A restart from the pause panel at once costs a heart; the game music goes on.
        game.PauseAndRestart();
        Assert.Equal("gameBgm at 1.0, started 3", GameLaunch.Music);
        game.ExpectBalances(coins, gems: 0, hearts: 3, unsent);

        // The run's pickups send what waited together with their own amounts.
        coins += unsent.Item1;
        var gems = unsent.Item2;

        // The autopilot plays until pickups have been collected.
        var run = game.Run;
        game.PlayWell(new Autopilot(game.Host, () => game.Run), seconds: 25f);
        Assert.True(ScoreManager.Instance!.GemsCollected > 0, "gems were collected");
        Assert.False(run.Player.isDead, "the autopilot kept the character alive");

        // The player stops dodging: Voodoo takes the first hit, the next ones hurt.
        var hits = 0;
        PlayerController.OnPlayerDamaged += () => hits++;
        var healthBefore = run.Player.currentHealth;
        game.StopDodgingUntil(() => hits >= 1 || Note(ref healthBefore, run.Player.currentHealth), "the first obstacle hit");
        Assert.True(healthBefore - run.Player.currentHealth < run.Player.maxHealth / 20f, "Voodoo took the first hit");
        Assert.Contains("[PetBonus] Voodoo collision ignore consumed.", game.Host.LogsOf(LogType.Log));
        game.StopDodgingUntil(() => hits >= 2 || Note(ref healthBefore, run.Player.currentHealth), "the second obstacle hit");
        Assert.True(healthBefore - run.Player.currentHealth >= run.Player.maxHealth / 10f - 0.01f, "the second hit hurt");
        game.StopDodgingUntil(() => run.Player.isDead, "the death");
        game.WaitForContinuePanel();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(run.Panels.ReviveButton.Interactable, "the revive is offered");

        // Revive for 10 coins (checked under the pause panel), then the second death offers no revive.
        Assert.Equal(GameLaunch.Number(coins + ScoreManager.Instance.CoinsCollected), run.Panels.CurrentCoinsText.Content);
        game.TapRevive();
        Assert.Equal(1f, Time.TimeScale);
        game.Pause();
        game.ExpectBalances(coins + ScoreManager.Instance.CoinsCollected - PlayerDataManager.ReviveCoinCost, gems + GemPoints(), hearts: 3);
        game.Resume();
        game.StopDodgingUntil(() => run.Player.isDead, "the second death");
        game.WaitForContinuePanel();
        Assert.False(run.Panels.ReviveButton.Interactable, "no second revive");

        // The result, then the lobby with everything the run earned on the server, counted once.
        var earnedCoins = ScoreManager.Instance.CoinsCollected;
        Assert.Equal(GameLaunch.Number(GemPoints()), ScoreManager.Instance.scoreText!.Content);
        gems += GemPoints();
        game.TapResultAndBackToLobby();
        Assert.Equal("lobbyBgm at 0.5, started 4", GameLaunch.Music);
        coins += earnedCoins - PlayerDataManager.ReviveCoinCost;
        game.ExpectBalances(coins, gems, hearts: 3);

        // A heart for 30 coins, then a coin charge of 100 coins.
        game.BuyHeartWithCoins();
        coins -= PlayerDataManager.HeartCoinCost;
        game.ExpectBalances(coins, gems, hearts: 4);
        game.ChargeCoins(ChargedCoins);
        coins += ChargedCoins;
        game.ExpectBalances(coins, gems, hearts: 4);

        // Log-out: the sign-in screen shows its button, the lobby music goes on.
        game.LogOut();
        Assert.Equal("lobbyBgm at 0.5, started 4", GameLaunch.Music);
        Assert.Equal(
            [SceneNames._00_Splash, SceneNames._03_Tutorial, SceneNames._00_Login, SceneNames._01_Lobby, SceneNames._04_Pet, SceneNames._01_Lobby,
             SceneNames._04_Pet, SceneNames._01_Lobby, SceneNames._02_Main, SceneNames._02_Main, SceneNames._01_Lobby, SceneNames._00_Login],
            game.Loads);
        Assert.Equal((coins, gems, 4), game.ServerRecord());
        game.ExpectCleanLog(launches: 1);
    }

    /// <summary>Notes a value for the next frame's check; false, so the wait goes on.</summary>
    private static bool Note(ref float noted, float value)
    {
        noted = value;
        return false;
    }

    /// <summary>The gems the run's pickups are worth, by size.</summary>
    private static int GemPoints()
    {
        var score = ScoreManager.Instance!;
        return score.SmallGemsCollected * ScoreManager.GetGemRewardPoints(GemSize.Small)
            + score.MiddleGemsCollected * ScoreManager.GetGemRewardPoints(GemSize.Middle)
            + score.BigGemsCollected * ScoreManager.GetGemRewardPoints(GemSize.Big)
            + score.VeryBigGemsCollected * ScoreManager.GetGemRewardPoints(GemSize.VeryBig);
    }

    [Fact]
    public async Task The_next_launch_goes_through_auto_login_to_the_lobby_with_the_balances_the_server_holds()
    {
        (int Coins, int Gems) unsent;
        using (var first = new GameLaunch(_server, _dataFolder))
        {
            first.PassStartUpCheck(SceneNames._03_Tutorial);
            first.PlayTutorial();
            unsent = (GameLaunch.Wallet.CurrentCoins, GameLaunch.Wallet.CurrentCrystals);
            first.SignInWithNewAccount(Email, Name);
            first.ExpectBalances(coins: 0, gems: 0, hearts: 5, unsent);

            // Quitting sends what waited.
            first.Host.Quit();
            Assert.Equal((unsent.Coins, unsent.Gems, 5), first.ServerRecord());
        }

        // Between the launches the server's record changes behind the game's back.
        var id = Platform.LocalAccount.UserIdOf(Email);
        await _server.CallAsync("PATCH", RunningServer.UserPath(id) + "/coins", "{\"amount\":70}");
        await _server.CallAsync("PATCH", RunningServer.UserPath(id) + "/gems", "{\"amount\":9}");
        await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/use", "{}");

        using var next = new GameLaunch(_server, _dataFolder);
        next.PassStartUpCheck(SceneNames._00_Login);
        Assert.Equal("lobbyBgm at 0.5, started 1", GameLaunch.Music);
        next.WaitForScene(SceneNames._01_Lobby);
        next.WaitForLobbyRefresh();
        Assert.Null(EngineObject.FindObjectOfType<Platform.AccountChooser>());
        Assert.Equal(id, LoginData.userId);
        Assert.Contains(next.Host.LogsOf(LogType.Log), l => l.StartsWith("[LoginManager] Auto login. userId=", StringComparison.Ordinal));
        next.ExpectBalances(coins: unsent.Coins + 70, gems: unsent.Gems + 9, hearts: 4);
        Assert.Equal("lobbyBgm at 0.5, started 1", GameLaunch.Music);
        Assert.Equal([SceneNames._00_Splash, SceneNames._00_Login, SceneNames._01_Lobby], next.Loads);
        next.ExpectCleanLog(launches: 2);
    }
}
