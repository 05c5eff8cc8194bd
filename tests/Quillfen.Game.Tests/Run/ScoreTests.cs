/*
 * Checks what a pickup does to the run's counters, the player's wallet and the HUD, and how popups
 * move, stack and expire. Tests that need a run build a RunBed first, then read the manager and
 * HUD from it, and dispose it at the end. Some call ScoreManager or ShowScoreEffect directly; the
 * coin-sized gem goes the whole way, through Spawn, which makes the pickup, and Touch, which lets
 * physics report it.
 */
using Quillfen.Engine;
using Quillfen.Engine.UI;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Scripts.UI;

namespace Quillfen.Game.Tests.Run;

/// <summary>The run's counters, the wallet credit, and the pickup popup.</summary>
public sealed class ScoreTests
{
    [Fact]
    public void Gem_points_count_by_size_and_reach_the_wallet()
    {
        using var bed = new RunBed();
        var score = ScoreManager.Instance!;
        var wallet = PlayerDataManager.Instance;
        // The gem points are 1 + 2 + 2 + 5 = 10, while the four AddScore calls make 400, so a
        // mix-up of the two totals would show.
        foreach (var size in new[] { GemSize.Small, GemSize.Middle, GemSize.Middle, GemSize.VeryBig })
        {
            score.AddScore(100);
            score.AddGems(size);
        }

        Assert.Equal("10", bed.World.Hud.ScoreText.Content);
        Assert.Equal(10, wallet.CurrentCrystals);
        Assert.Equal((4, 1, 2, 0, 1, 400), (score.GemsCollected, score.SmallGemsCollected, score.MiddleGemsCollected, score.BigGemsCollected, score.VeryBigGemsCollected, score.CurrentScore));

        // Ten coins fill CoinsCollected and the wallet's coins but leave the label at its 10 gem
        // points; if coins counted there, it would read 20.
        for (var i = 0; i < 10; i++)
        {
            score.AddCoins(1);
        }

        Assert.Equal(10, score.CoinsCollected);
        Assert.Equal(10, wallet.CurrentCoins);
        Assert.Equal("10", bed.World.Hud.ScoreText.Content);
    }

    /// <summary>
    /// A value cast from 9 must give 0, as Coin does, and not throw.
    /// </summary>
    [Theory]
    [InlineData(GemSize.Small, 1)]
    [InlineData(GemSize.Middle, 2)]
    [InlineData(GemSize.Big, 3)]
    [InlineData(GemSize.VeryBig, 5)]
    [InlineData(GemSize.Coin, 0)]
    [InlineData((GemSize)9, 0)]
    public void Each_size_credits_its_reward(GemSize size, int reward)
    {
        Assert.Equal(reward, ScoreManager.GetGemRewardPoints(size));
    }

    [Fact]
    public void A_gem_whose_size_is_coin_counts_but_credits_nothing_and_shows_the_coin_popup()
    {
        using var bed = new RunBed();
        var gem = Spawn(bed, GemSize.Coin);
        Touch(bed, gem);
        var score = ScoreManager.Instance!;
        // Just the total moves: none of the four per-size counters takes this gem, so here they do
        // not add up to GemsCollected.
        Assert.Equal((1, 0, 0, 0, 0), (score.GemsCollected, score.SmallGemsCollected, score.MiddleGemsCollected, score.BigGemsCollected, score.VeryBigGemsCollected));
        Assert.Equal(0, PlayerDataManager.Instance.CurrentCrystals);
        var popup = Assert.Single(bed.World.Hud.Canvas.GameObject.GetComponentsInChildren<ScoreEffect>());
        Assert.Equal("+1", popup.scoreText!.Content);
        Assert.Equal(new Engine.Rendering.Color(1f, 0.84f, 0f, 1f), popup.scoreText.Color);
        Assert.Same(bed.World.Run.coinSprite, popup.gemImage!.Sprite);
        Assert.Equal(new System.Numerics.Vector2(35f, 35f), popup.gemImage.GetComponent<RectTransform>()!.SizeDelta);
    }

    [Fact]
    public void While_a_tutorial_runs_the_counters_move_but_the_wallet_does_not()
    {
        using var bed = new RunBed();
        new GameObject("Tutorial").AddComponent<TutorialManager>();
        TutorialManager.IsTutorialActive = true;
        var score = ScoreManager.Instance!;
        score.AddGems(GemSize.Big);
        score.AddCoins(2);
        Assert.Equal("3", bed.World.Hud.ScoreText.Content);
        Assert.Equal((0, 0), (PlayerDataManager.Instance.CurrentCrystals, PlayerDataManager.Instance.CurrentCoins));

        // The flag alone, left by a tutorial that is gone, does not count.
        EngineObject.Destroy(TutorialManager.Instance!.GameObject);
        bed.Host.Step();
        // The first big gem was withheld from the wallet, so this one alone makes up the 3; a late
        // credit of both would give 6.
        score.AddGems(GemSize.Big);
        Assert.Equal(3, PlayerDataManager.Instance.CurrentCrystals);
    }

    [Fact]
    public void A_second_counter_removes_itself()
    {
        using var bed = new RunBed();
        var first = ScoreManager.Instance;
        var second = new GameObject("Second").AddComponent<ScoreManager>();
        bed.Host.Step();
        Assert.Same(first, ScoreManager.Instance);
        Assert.False(second.IsAlive());
    }

    [Theory]
    [InlineData(GemSize.Small, "+1", 27f, 44.5f)]
    [InlineData(GemSize.Middle, "+2", 26.3333f, 37f)]
    [InlineData(GemSize.Big, "+3", 41f, 39.3333f)]
    [InlineData(GemSize.VeryBig, "+5", 36.75f, 33.25f)]
    [InlineData((GemSize)7, "", 0f, 0f)]
    public void A_popup_rises_and_fades_out_in_a_second(GemSize size, string text, float width, float height)
    {
        using var bed = new RunBed();
        bed.World.Run.ShowScoreEffect(new System.Numerics.Vector3(0f, 0f, 0f), size);
        var popup = Assert.Single(bed.World.Hud.Canvas.GameObject.GetComponentsInChildren<ScoreEffect>());
        Assert.Equal(text, popup.scoreText!.Content);
        Assert.Equal(new System.Numerics.Vector2(width, height), popup.gemImage!.GetComponent<RectTransform>()!.SizeDelta);
        var rect = popup.GetComponent<RectTransform>()!;
        Assert.Equal(new System.Numerics.Vector2(960f, 540f), rect.Position);

        // Two steps of 0.25 s are half of the one-second life, hence the alpha of 0.5. Canvas Y
        // grows downward, so a smaller Y is higher.
        bed.Host.Step(2, 0.25f);
        Assert.True(rect.Position.Y < 540f, "it rises");
        Assert.Equal(0.5f, popup.GetComponent<CanvasGroup>()!.Alpha, 2);

        // Frozen time holds it; scaled time runs it out.
        Time.TimeScale = 0f;
        // Two seconds at time scale 0 exceed the popup's whole life, so it survives only if it
        // counts scaled time.
        bed.Host.RunFor(2f);
        Assert.True(popup.IsAlive());
        Time.TimeScale = 1f;
        // With the 0.5 s already spent, 2 × 0.255 s brings the age to 1.01 s, just past the end.
        bed.Host.Step(2, 0.255f);
        bed.Host.Step();
        Assert.False(popup.IsAlive());
    }

    [Fact]
    public void Popups_that_come_while_others_rise_stack_upward_in_a_column()
    {
        using var bed = new RunBed();
        var run = bed.World.Run;
        // Shows a popup and advances 0.05 s, so three calls fit well inside one popup's life. The
        // last component found is taken as the newest, which relies on the order in which the
        // children are listed.
        RectTransform Show()
        {
            run.ShowScoreEffect(System.Numerics.Vector3.Zero, GemSize.Coin);
            bed.Host.Step(0.05f);
            return bed.World.Hud.Canvas.GameObject.GetComponentsInChildren<ScoreEffect>()[^1].GetComponent<RectTransform>()!;
        }

        var column = new[] { Show(), Show(), Show() };
        var height = column[0].SizeDelta.Y;
        for (var i = 1; i < column.Length; i++)
        {
            // Each one sits wholly above the one before it, in the same place across.
            Assert.Equal(column[0].Position.X, column[i].Position.X);
            Assert.True(column[i - 1].Position.Y - column[i].Position.Y >= height, $"popup {i} overlaps the one below");
        }

        // Once the column has risen out of the way, a popup takes its pickup's place again.
        bed.Host.RunFor(1.2f);
        // Show steps 0.05 s before it returns, so the popup may already have risen a little from
        // 540; the range allows for that.
        Assert.InRange(Show().Position.Y, 530f, 540f);
    }

    /// <summary>
    /// Makes a gem from the first template, then overwrites its size, so a test can pick a GemSize
    /// whichever template it came from.
    /// </summary>
    internal static Gem Spawn(RunBed bed, GemSize size)
    {
        var template = bed.World.Templates.Gems[0];
        var gem = template.Instantiate(new System.Numerics.Vector2(2f, 0f)).GetComponent<Gem>()!;
        gem.gemSize = size;
        return gem;
    }

    /// <summary>Puts the pickup on the character so the next physics step reports the touch.</summary>
    internal static void Touch(RunBed bed, Component pickup)
    {
        pickup.Transform.Position = bed.World.Player.Transform.Position + Scenes.Run.RunGeometry.MagnetPointOffset;
        bed.Host.Step(0.021f);
        bed.Host.Step();
    }
}
