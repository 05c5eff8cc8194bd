/*
 * Drives the end of a run through a RunBed, which gives each test a host to step and a world whose
 * panels it taps. The death tests go through Die or DieAndWaitForPanel, the latter stopping at the
 * open continue panel with time at 0; the others open the pause panel. From there a test presses a
 * button and checks panels, time scale and toast. The way out to the lobby has to bring the time
 * scale back to 1, or the next scene would start frozen.
 */
using Quillfen.Engine;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Run;

/// <summary>Game over, the continue panel, the result screen and the pause panel, played by taps.</summary>
public sealed class EndOfRunTests
{
    /// <summary>
    /// Shown both when no hearts are left and when the service refuses the heart, so the tests tell
    /// the two apart by the log.
    /// </summary>
    private const string HeartsEmpty = "Hearts are Empty!\nWait for them to recharge or get more from the shop!";

    private static string Toast => ToastManager.Instance!.toastText!.Content;

    private static bool ToastShown => ToastManager.Instance!.toastPanel!.ActiveSelf;

    [Fact]
    public void A_death_freezes_the_world_and_after_the_delay_the_continue_panel_freezes_time()
    {
        using var bed = new RunBed();
        var w = bed.World;
        // With no obstacles, the three seconds of running can bring up a gem to look at without a
        // hit on the way.
        w.SpawnClock.obstacleSpawnChance = 0f;
        bed.Host.RunFor(3f);
        var gem = w.Gems.activeGems.Find(g => g.IsAlive() && !g.isMagnetized)!;
        Die(bed);
        Assert.True(w.Run.isGameOver);
        Assert.Single(bed.Host.LogsOf(LogType.Log), l => l == "Game Over!  ");
        // The world is stopped piece by piece and not through the time scale, which stays at 1 so
        // that the delay before the panel can run.
        Assert.Equal((0f, true), (w.Ground.scrollSpeed, w.Ground.isStopped));
        Assert.False(w.Gems.Enabled || w.Obstacles.Enabled || w.Coins.Enabled || w.SpawnClock.Enabled);
        Assert.True(gem.isStopped);

        // A second call before a revive does nothing more.
        w.Run.GameOver();
        // The panel is still closed after 3.3 seconds and has to open within the next 30 frames.
        // The single log line at the end shows that the second GameOver call added nothing.
        bed.Host.RunFor(3.3f);
        Assert.False(w.Panels.ContinuePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        bed.Host.RunUntil(() => w.Panels.ContinuePanel.ActiveSelf, "the continue panel", maxFrames: 30);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(w.Hud.JumpButton.GameObject.ActiveInHierarchy || w.Hud.SlideButton.GameObject.ActiveInHierarchy, "a thumb button stays over the continue panel");
        Assert.Single(bed.Host.LogsOf(LogType.Log), l => l == "Game Over!  ");
    }

    [Fact]
    public void The_revive_button_opens_at_ten_coins_through_the_coin_event()
    {
        // One coin short of the revive price of 10, so a single credit decides whether the button
        // opens.
        using var bed = new RunBed(beforeRun: () => RunPrefs.Coins(9));
        var w = bed.World;
        DieAndWaitForPanel(bed);
        Assert.Equal("9", w.Panels.CurrentCoinsText.Content);
        Assert.False(w.Panels.ReviveButton.Interactable);

        // A pickup still in flight during the death delay, or any credit, reaches the open panel.
        PlayerDataManager.Instance.AddCoins(1, syncToServer: false);
        // The test does not touch the panel: 9 + 1 = 10 reaches its text and button through the
        // wallet's change.
        Assert.Equal("10", w.Panels.CurrentCoinsText.Content);
        Assert.True(w.Panels.ReviveButton.Interactable);
    }

    [Fact]
    public void Without_a_signed_in_user_the_revive_is_refused_with_the_service_message()
    {
        // 25 coins cover the price, so the refusal can be put down to the missing sign-in.
        using var bed = new RunBed(beforeRun: () => RunPrefs.Coins(25));
        var w = bed.World;
        DieAndWaitForPanel(bed);
        Assert.True(w.Panels.ReviveButton.Interactable);
        bed.Host.Tap(w.Panels.ReviveButton);
        Assert.Equal("User not logged in.", Toast);
        Assert.Contains("Failed to revive: User not logged in.", bed.Host.LogsOf(LogType.Log));
        // A refused revive changes nothing: the panel stays open, time stays stopped and the
        // player stays dead.
        Assert.True(w.Panels.ContinuePanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(w.Player.isDead);
        Assert.Empty(bed.Host.LogsOf(LogType.Exception));
    }

    [Fact]
    public void The_result_shows_the_gem_points_and_counts_one_frame_after_the_press()
    {
        using var bed = new RunBed();
        var w = bed.World;
        bed.Host.RunFor(2f);
        var score = ScoreManager.Instance!;
        // One small, two middle, one big and one very big gem, which together score 13.
        foreach (var size in new[] { GemSize.Small, GemSize.Middle, GemSize.Middle, GemSize.VeryBig, GemSize.Big })
        {
            score.AddGems(size);
        }

        DieAndWaitForPanel(bed);
        // Press and release are sent apart so that single frames can be looked at. The first frame
        // closes the continue panel and starts time again; the second hides the player, clears the
        // field and shows the result.
        bed.Host.Press(w.Panels.ResultButton);
        bed.Host.Input.PointerUp(Engine.Hosting.HeadlessHost.CentreOf(w.Panels.ResultButton.GameObject));
        bed.Host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(w.Panels.ContinuePanel.ActiveSelf);
        Assert.True(w.Player.GameObject.ActiveSelf);
        Assert.False(w.Panels.ResultPanel.ActiveSelf);

        bed.Host.Step();
        Assert.False(w.Player.GameObject.ActiveSelf);
        Assert.True(w.Panels.ResultPanel.ActiveSelf);
        // The score comes first, then the count for each gem size.
        Assert.Equal(["13", "1", "2", "1", "1"], [w.Panels.FinalScoreText.Content, .. w.Panels.GemTexts.Select(t => t.Content)]);
        Assert.Equal(bed.World.Hud.ScoreText.Content, w.Panels.FinalScoreText.Content);
        Assert.Empty(w.Obstacles.activeObstacles);
        Assert.Empty(w.Gems.activeGems);

        // The run stays over; the result panel's button leads to the lobby at normal speed.
        bed.Host.RunFor(1f);
        Assert.True(w.Run.isGameOver);
        bed.Host.Tap(w.Panels.LobbyButton);
        bed.Host.RunUntil(() => bed.Active == SceneNames._01_Lobby, "the lobby", maxFrames: 300);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Quit_on_the_continue_panel_goes_to_the_lobby_at_normal_speed()
    {
        using var bed = new RunBed();
        DieAndWaitForPanel(bed);
        bed.Host.Tap(bed.World.Panels.QuitButton);
        bed.Host.RunUntil(() => bed.Active == SceneNames._01_Lobby, "the lobby", maxFrames: 300);
        bed.Host.Step();
        Assert.Equal(1f, Time.TimeScale);
        // Both managers belong to the run, so their instances must be gone once the lobby has
        // replaced it.
        Assert.Null(GameManager.Instance);
        Assert.Null(ScoreManager.Instance);
    }

    [Fact]
    public void Pause_freezes_time_and_resume_or_the_lobby_button_bring_it_back()
    {
        using var bed = new RunBed();
        var w = bed.World;
        bed.Host.Tap(w.Hud.PauseButton);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(w.Panels.PausePanel.ActiveSelf);
        // The host runs on for a second while gameTime stands still, which shows that the pause
        // holds the run and not the frames.
        var time = w.Run.gameTime;
        bed.Host.RunFor(1f);
        Assert.Equal(time, w.Run.gameTime);

        bed.Host.Tap(w.Panels.ResumeButton);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(w.Panels.PausePanel.ActiveSelf);

        bed.Host.Tap(w.Hud.PauseButton);
        bed.Host.Tap(w.Panels.GoMainButton);
        // The pause panel stays up after the press, while the lobby is still on its way.
        Assert.True(w.Panels.PausePanel.ActiveSelf);
        bed.Host.RunUntil(() => bed.Active == SceneNames._01_Lobby, "the lobby", maxFrames: 300);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Restart_with_no_hearts_shows_the_hearts_toast_and_sends_nothing()
    {
        using var bed = new RunBed(beforeRun: () => RunPrefs.Hearts(0));
        var w = bed.World;
        bed.Host.Tap(w.Hud.PauseButton);
        bed.Host.Tap(w.Panels.RestartButton);
        Assert.True(ToastShown);
        Assert.Equal(HeartsEmpty, Toast);
        // The missing warning shows that the restart stopped at the heart count and did not get as
        // far as the service's refusal.
        Assert.DoesNotContain(bed.Host.LogsOf(LogType.Warning), l => l.StartsWith("[GameManager] UseHeart failed", StringComparison.Ordinal));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(w.Panels.PausePanel.ActiveSelf);
    }

    [Fact]
    public void Restart_refused_by_the_service_shows_the_hearts_toast_and_logs_the_reason()
    {
        // Three hearts pass that first check, so the service is asked and refuses for want of a
        // sign-in. The toast is the same, and the warning carries the real reason.
        using var bed = new RunBed(beforeRun: () => RunPrefs.Hearts(3));
        var w = bed.World;
        bed.Host.Tap(w.Hud.PauseButton);
        bed.Host.Tap(w.Panels.RestartButton);
        Assert.Equal(HeartsEmpty, Toast);
        Assert.Contains("[GameManager] UseHeart failed: User not logged in.", bed.Host.LogsOf(LogType.Warning));
        // One load means the run was not rebuilt, and the count of 3 below means the refused
        // restart took no heart.
        Assert.Equal(1, bed.Loads);
        Assert.Equal(3, PlayerDataManager.Instance.CurrentHearts);
    }

    internal static void Die(RunBed bed)
    {
        // Leaves a sliver of health and lets one frame take it, so the death comes from the game's
        // own update and not from setting isDead.
        bed.World.Player.currentHealth = 0.0001f;
        bed.Host.Step();
        Assert.True(bed.World.Player.isDead);
    }

    internal static void DieAndWaitForPanel(RunBed bed)
    {
        // Returns with the panel open and time stopped. The frame limit has to cover the death
        // delay, which is longer than 3.3 seconds.
        Die(bed);
        bed.Host.RunUntil(() => bed.World.Panels.ContinuePanel.ActiveSelf, "the continue panel", maxFrames: 300);
    }
}
