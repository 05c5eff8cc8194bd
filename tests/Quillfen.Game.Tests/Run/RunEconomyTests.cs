/*
 * Plays runs with a signed-in user against a running server and checks what reaches the server's
 * record. LiveServerBed supplies the Host, the Service with the local balances and the Journal of
 * callbacks; RunBed then builds the run scene on that same Host. Each test first signs in through
 * StartSignedInAsync, then acts through the scene's buttons or pickups. Replies arrive in later
 * frames, so each test waits for a visible effect before it checks the rest.
 */
using Quillfen.Engine;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Tests.Economy;

namespace Quillfen.Game.Tests.Run;

/// <summary>A run against the real stand-in server: earnings, the revive's price and the restart's heart.</summary>
public sealed class RunEconomyTests : LiveServerBed
{
    [Fact]
    public async Task Pickups_reach_the_server_wallet_and_the_rest_is_sent_at_game_over()
    {
        var id = await StartSignedInAsync(coins: 0);
        // The bed takes over the base class's Host, so bed.Host and Host are one object, and
        // disposing the bed disposes it.
        using var bed = new RunBed(host: Host);
        bed.World.SpawnClock.Enabled = false;
        for (var i = 0; i < 3; i++)
        {
            bed.World.Coins.SpawnSingleCoin();
            // Index i finds the newest coin only because collected coins keep their places in
            // activeCoins while this loop runs.
            ScoreTests.Touch(bed, bed.World.Coins.activeCoins[i]);
        }

        ScoreTests.Touch(bed, ScoreTests.Spawn(bed, GemSize.Small));
        ScoreTests.Touch(bed, ScoreTests.Spawn(bed, GemSize.Big));
        // GemsCollected counts pieces, the wallet counts value: a small gem is worth 1 and a big
        // one 3, hence 2 here and 4 on the server.
        Assert.Equal((3, 2), (ScoreManager.Instance!.CoinsCollected, ScoreManager.Instance.GemsCollected));

        EndOfRunTests.Die(bed);
        WaitFor(() => Snapshot(id).Contains("\"coins\":3,\"gems\":4", StringComparison.Ordinal), "the run's earnings on the server");

        // Coin and gem replies may cross, each carrying the other currency as the server held it
        // then, so only a read is sure to show the totals here. Within a frame replies are handled in
        // the order their requests went out, so a sync reply still on its way lands before the
        // read's or in a later frame. The wait counts from the callbacks already in.
        var before = Journal.Callbacks.Count;
        Service.RefreshCurrency(Journal.Success, Journal.Failure);
        WaitForCallback(before + 1);
        Assert.Equal(["success"], Journal.Callbacks.Skip(before));
        Assert.Equal((3, 4), (Service.CurrentCoins, Service.CurrentCrystals));
    }

    [Fact]
    public async Task A_revive_costs_ten_coins_on_the_server_and_is_bought_once_per_run()
    {
        var id = await StartSignedInAsync(coins: 15);
        using var bed = new RunBed(host: Host);
        var w = bed.World;
        EndOfRunTests.DieAndWaitForPanel(bed);
        Assert.True(w.Panels.ReviveButton.Interactable);
        bed.Host.Tap(w.Panels.ReviveButton);
        // The character stands up only once the server has answered, so the price of 10 out of 15
        // is already taken when the checks begin.
        WaitFor(() => !w.Player.isDead, "the revive");
        Assert.Contains("Revive successful. Cost: 10 Coins", Host.LogsOf(LogType.Log));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(w.Panels.ContinuePanel.ActiveSelf);
        Assert.True(w.Hud.JumpButton.GameObject.ActiveInHierarchy && w.Hud.SlideButton.GameObject.ActiveInHierarchy);
        Assert.True(w.SpawnClock.Enabled && w.Obstacles.Enabled && w.Gems.Enabled && w.Coins.Enabled);
        Assert.False(w.Ground.isStopped);
        Assert.False(w.Run.isGameOver);
        Assert.Equal("5", w.Panels.CurrentCoinsText.Content);
        Assert.Contains("\"coins\":5", Snapshot(id));

        // The second death: the button stays off whatever the balance.
        Service.AddCoins(30, syncToServer: false);
        EndOfRunTests.DieAndWaitForPanel(bed);
        Assert.False(w.Panels.ReviveButton.Interactable);
        // Calls the run directly, past the disabled button, to show that the run itself also
        // refuses a second revive.
        w.Run.RevivePlayer();
        Assert.Contains("Already revived once this game. Preventing further revive.", Host.LogsOf(LogType.Log));
        Assert.True(w.Player.isDead);
    }

    [Fact]
    public async Task A_revive_reply_after_the_run_was_left_touches_nothing_of_it()
    {
        var id = await StartSignedInAsync(coins: 15);
        using var bed = new RunBed(host: Host);
        EndOfRunTests.DieAndWaitForPanel(bed);
        bed.Host.Tap(bed.World.Panels.ReviveButton);
        // The lobby load is asked for right after the tap, while the reply is still on its way.
        SceneManager.LoadSceneAsync(SceneNames._01_Lobby);
        WaitFor(() => Service.CurrentCoins == 5, "the revive's reply");
        bed.Host.Step();
        Assert.Equal(SceneNames._01_Lobby, bed.Active);
        // A revive that was carried out would have set the time scale to 1, as the test above
        // shows. The coins are spent all the same.
        Assert.Equal(0f, Time.TimeScale);
        Assert.DoesNotContain("Revive successful. Cost: 10 Coins", Host.LogsOf(LogType.Log));
        Assert.Empty(Host.LogsOf(LogType.Exception));
        Assert.Contains("\"coins\":5", Snapshot(id));
    }

    [Fact]
    public async Task Restart_spends_a_heart_on_the_server_and_starts_a_new_run()
    {
        await StartSignedInAsync(coins: 0);
        using var bed = new RunBed(host: Host);
        var hearts = Service.CurrentHearts;
        bed.Host.Tap(bed.World.Hud.PauseButton);
        bed.Host.Tap(bed.World.Panels.RestartButton);
        // The second load replaces bed.World, so the lines below read the new run's parts. A
        // reference kept from before would point to the old scene.
        WaitFor(() => bed.Loads == 2, "the new run");
        bed.Host.RunUntil(() => Time.TimeScale == 1f, "normal speed", maxFrames: 300);
        Assert.Equal(hearts - 1, Service.CurrentHearts);
        Assert.Equal(0f, bed.World.Run.GetGameTime(), 1);
        Assert.False(bed.World.Panels.PausePanel.ActiveSelf);
    }

    [Fact]
    public async Task A_restart_reply_after_the_run_was_left_loads_nothing()
    {
        await StartSignedInAsync(coins: 0);
        using var bed = new RunBed(host: Host);
        var hearts = Service.CurrentHearts;
        bed.Host.Tap(bed.World.Hud.PauseButton);
        bed.Host.Tap(bed.World.Panels.RestartButton);
        SceneManager.LoadSceneAsync(SceneNames._01_Lobby);
        WaitFor(() => Service.CurrentHearts == hearts - 1, "the heart's reply");
        // The heart is already spent here; these two seconds give a late scene load time to happen
        // before Loads is checked.
        bed.Host.RunFor(2f);
        Assert.Equal(SceneNames._01_Lobby, bed.Active);
        Assert.Equal(1, bed.Loads);
        Assert.Empty(Host.LogsOf(LogType.Exception));
    }

    /// <summary>
    /// Blocks for the answer because WaitFor takes a plain condition. Task.Run moves the request to
    /// a pool thread, so its continuations do not need the thread that waits here.
    /// </summary>
    private string Snapshot(string id) => Task.Run(() => ServerRecordAsync(id)).Result;

    /// <summary>
    /// The coins are first set on the server and then read into the Service. The check on the local
    /// balance makes sure that both sides agree before a test begins; the returned id is what
    /// Snapshot needs.
    /// </summary>
    private async Task<string> StartSignedInAsync(int coins)
    {
        var id = await SignInNewUserAsync(coins: coins);
        Service.RefreshFromServer(Journal.Success, Journal.Failure);
        WaitForCallback();
        Assert.Equal(coins, Service.CurrentCoins);
        return id;
    }
}
