/*
 * Plays coins and gems on the real run scene and checks how they scroll, fly to the character and
 * get credited. Most tests open a bed with PlayerTests.Quiet, where no obstacles spawn, put a
 * pickup at a known distance from the magnet point and step the host until it is gone. The
 * managers' counters then tell a collection from a removal at the left edge. Distances must be
 * read against the default pet Sprout, whose magnet reaches 3.6 instead of 3.
 */
using System.Numerics;
using Quillfen.Engine;
using Quillfen.Game.Scenes.Run;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Run;

/// <summary>Coins and gems: scrolling, the magnet flight, collection once, and the left edge.</summary>
public sealed class PickupTests
{
    /// <summary>
    /// The Voodoo row shows the plain reach of 3. Sprout multiplies it by 1.2 for coins and gems
    /// alike, JellyKing by 1.5 for coins only.
    /// </summary>
    [Theory]
    [InlineData(PetId.Sprout, 3.6f, 3.6f)]
    [InlineData(PetId.Voodoo, 3f, 3f)]
    [InlineData(PetId.Blaze, 3f, 3f)]
    [InlineData(PetId.JellyKing, 4.5f, 3f)]
    [InlineData(PetId.Orion, 3f, 3f)]
    public void The_pet_widens_the_magnet_once_at_start(PetId pet, float coin, float gem)
    {
        using var bed = PlayerTests.Quiet(pet);
        var w = bed.World;
        w.Coins.SpawnSingleCoin();
        w.Gems.SpawnGemPattern();
        bed.Host.Step(0f);
        Assert.Equal(coin, w.Coins.activeCoins[0].magnetDistance, 4);
        Assert.Equal(gem, w.Gems.activeGems[0].magnetDistance, 4);
        // A second frame would expose a bonus applied per frame: Sprout's coin would then read 3.6
        // x 1.2 = 4.32.
        bed.Host.Step();
        Assert.Equal(coin, w.Coins.activeCoins[0].magnetDistance, 4);
    }

    [Fact]
    public void Within_the_magnet_distance_a_gem_flies_to_the_character_and_is_credited_once()
    {
        using var bed = PlayerTests.Quiet();
        var gem = Place(bed, new Vector2(2.5f, 0.3f));
        bed.Host.Step();
        Assert.True(gem.isMagnetized);
        bed.Host.RunUntil(() => !gem.IsAlive(), "the collection", maxFrames: 40);
        var score = ScoreManager.Instance!;
        Assert.Equal((1, 100), (score.GemsCollected, score.CurrentScore));
        Assert.Equal(1, PlayerDataManager.Instance.CurrentCrystals);
        Assert.Contains(SoundManager.instance!.gemCollectSfx!, ((Engine.Audio.SilentAudioBackend)Engine.Audio.AudioOutput.Backend).OneShots.Select(s => s.Clip));
    }

    [Fact]
    public void A_flight_that_cannot_reach_ends_in_a_collection_when_its_time_is_over()
    {
        using var bed = PlayerTests.Quiet();
        var gem = Place(bed, new Vector2(2.5f, 0f));
        // So slow a flight cannot cover 2.5 units, so only the flight's time limit can end it. The
        // flight begins in the single step below, before the frames are counted.
        gem.magnetSpeed = 0.1f;
        bed.Host.Step();
        Assert.True(gem.isMagnetized);
        var frames = bed.Host.RunUntil(() => !gem.IsAlive(), "the end of the flight", maxFrames: 60);
        Assert.InRange(frames, 29, 31);
        Assert.Equal(1, ScoreManager.Instance!.GemsCollected);
    }

    [Fact]
    public void A_stopped_pickup_no_longer_scrolls_but_still_flies_when_the_character_is_near()
    {
        using var bed = PlayerTests.Quiet();
        var far = Place(bed, new Vector2(8f, 0f));
        // 3.2 lies inside Sprout's reach of 3.6 but outside the plain 3, so this gem flies only
        // because Quiet chooses Sprout by default.
        var near = Place(bed, new Vector2(3.2f, 0f));
        bed.Host.Step(0f);
        far.StopMovement();
        near.StopMovement();
        var x = far.Transform.Position.X;
        bed.Host.RunFor(1f);
        Assert.Equal(x, far.Transform.Position.X);
        // Within the second the near gem may still be flying or already be collected and
        // destroyed; both are right.
        Assert.True(near.IsAlive() is false || near.isMagnetized);

        // Not in reach yet: move it in, and the stopped pickup flies and is collected.
        far.Transform.Position = bed.World.Player.Transform.Position + RunGeometry.MagnetPointOffset + new Vector2(2f, 0f);
        bed.Host.RunUntil(() => !far.IsAlive(), "the stopped pickup's collection", maxFrames: 60);
        Assert.Equal(2, ScoreManager.Instance!.GemsCollected);

        // Resume gives the run's speed at that moment.
        var late = Place(bed, new Vector2(8f, 0f));
        bed.Host.Step(0f);
        late.StopMovement();
        // The run's time is moved while the gem stands still, and no frame follows, so the 15 must
        // come from ResumeMovement itself.
        bed.World.Run.gameTime = 360f;
        late.ResumeMovement();
        Assert.Equal(15f, late.currentScrollSpeed, 3);
    }

    [Fact]
    public void Without_a_target_a_pickup_never_flies_and_goes_past_the_left_edge()
    {
        using var bed = PlayerTests.Quiet();
        // Instantiated straight from the template, the coin gets no SetPlayerTransform call, which
        // Place makes for gems. The zero coin count below proves that the edge removed it.
        var coin = bed.World.Templates.Coin.Instantiate(new Vector2(-8f, 4f)).GetComponent<Coin>()!;
        bed.Host.RunUntil(() => !coin.IsAlive(), "the coin's removal", maxFrames: 120);
        Assert.False(coin.isMagnetized);
        Assert.Equal(0, ScoreManager.Instance!.CoinsCollected);
    }

    [Fact]
    public void A_coin_credits_one_coin_and_shows_its_popup()
    {
        using var bed = PlayerTests.Quiet();
        bed.World.Coins.SpawnSingleCoin();
        var coin = bed.World.Coins.activeCoins[0];
        ScoreTests.Touch(bed, coin);
        Assert.False(coin.IsAlive());
        Assert.Equal(1, ScoreManager.Instance!.CoinsCollected);
        Assert.Equal(1, PlayerDataManager.Instance.CurrentCoins);
        Assert.Equal("0", bed.World.Hud.ScoreText.Content);
    }

    [Fact]
    public void Without_a_run_controller_pickups_move_at_nine_units_per_second()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var gem = new GameObject("Gem").AddComponent<Gem>();
        host.Step(0f);
        // Two frames of 0.25 s at 9 units per second move the gem from 0 to -4.5. The zero-length
        // frame before them adds no distance.
        host.Step(2, 0.25f);
        Assert.Equal(-4.5f, gem.Transform.Position.X, 3);
        Assert.Equal(9f, gem.currentScrollSpeed);
    }

    /// <summary>A small gem that targets the character, placed relative to its middle.</summary>
    private static Gem Place(RunBed bed, Vector2 fromMiddle)
    {
        var middle = bed.World.Player.Transform.Position + RunGeometry.MagnetPointOffset;
        var gem = bed.World.Templates.Gems[0].Instantiate(middle + fromMiddle).GetComponent<Gem>()!;
        // Without this target the gem would only scroll, however near it is placed.
        gem.SetPlayerTransform(bed.World.Magnet);
        return gem;
    }
}
