/*
 * Checks how a run's pet and its bonuses follow from two stored preferences: the chosen pet id and
 * a bit mask of owned pets. The bonus tests write both keys through Store, call
 * PetBonus.InitializeForRun and then read PetBonus, so a stored value counts only once that call
 * has run. xUnit builds a new instance for each case, which gives each one its own host.
 */
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Pet;

/// <summary>The run's pet read from the stored choice, and the bonus each pet gives.</summary>
public sealed class PetBonusTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A null leaves its key absent, which is a different case from storing 0 and covers a device
    /// that has saved nothing yet.
    /// </summary>
    private static void Store(int? chosen, int? mask)
    {
        if (chosen is { } id)
        {
            Preferences.SetInt(PetSceneManager.LastSelectedPetKey, id);
        }

        if (mask is { } bits)
        {
            Preferences.SetInt(PetSceneManager.UnlockedPetsKey, bits);
        }
    }

    /// <summary>
    /// Bit n of the mask stands for pet id n. Mask 5 is 0b101, so id 2 is owned and gives Blaze,
    /// while 0b10111 lacks bit 3 and a choice of 3 falls back to Sprout. Mask -1 sets every bit, so
    /// ids 7 and -1 fail on range alone.
    /// </summary>
    [Theory]
    [InlineData(null, null, PetId.Sprout)]
    [InlineData(0, null, PetId.Sprout)]
    [InlineData(3, 0b10111, PetId.Sprout)]
    [InlineData(7, -1, PetId.Sprout)]
    [InlineData(-1, -1, PetId.Sprout)]
    [InlineData(2, 5, PetId.Blaze)]
    [InlineData(1, 0b10, PetId.Voodoo)]
    [InlineData(3, 0b1000, PetId.JellyKing)]
    [InlineData(4, 0b10000, PetId.Orion)]
    public void The_run_takes_the_stored_pet_only_when_it_is_owned(int? chosen, int? mask, PetId expected)
    {
        Store(chosen, mask);

        PetBonus.InitializeForRun();

        Assert.Equal(expected, PetBonus.ActivePet);
        Assert.Equal((int)expected, PetSceneManager.GetSelectedPetId());

        // Reading the choice writes nothing back.
        Assert.Equal(chosen is not null, Preferences.HasKey(PetSceneManager.LastSelectedPetKey));
        Assert.Equal(mask is not null, Preferences.HasKey(PetSceneManager.UnlockedPetsKey));
    }

    [Theory]
    [InlineData(-1, -1, false)]
    [InlineData(5, -1, false)]
    [InlineData(0, null, true)]
    [InlineData(0, 0, true)]
    [InlineData(1, 0b11, true)]
    [InlineData(1, 0b01, false)]
    [InlineData(2, null, false)]
    [InlineData(4, 0b10000, true)]
    [InlineData(4, 0b01111, false)]
    public void A_pet_is_owned_by_its_bit_and_Sprout_always(int petId, int? mask, bool expected)
    {
        Store(null, mask);

        Assert.Equal(expected, PetSceneManager.IsPetUnlockedPersistent(petId));
    }

    [Theory]
    [InlineData(PetId.Sprout, 1.2, 1.2, 1.0)]
    [InlineData(PetId.Voodoo, 1.0, 1.0, 1.0)]
    [InlineData(PetId.Blaze, 1.0, 1.0, 1.05)]
    [InlineData(PetId.JellyKing, 1.5, 1.0, 1.0)]
    [InlineData(PetId.Orion, 1.0, 1.0, 1.0)]
    public void Each_pet_gives_its_own_pull_and_speed(PetId pet, double coinPull, double gemPull, double speed)
    {
        // All five ownership bits are set, so no case falls back to Sprout's numbers.
        Store((int)pet, 0b11111);

        PetBonus.InitializeForRun();

        Assert.Equal(coinPull, PetBonus.CoinMagnetMultiplier, 5);
        Assert.Equal(gemPull, PetBonus.GemMagnetMultiplier, 5);
        Assert.Equal(speed, PetBonus.ScrollSpeedMultiplier, 5);
        Assert.Contains("[PetBonus] Active pet=" + pet + ", collisionIgnore=" + (pet == PetId.Voodoo ? "True" : "False"), _host.LogsOf(LogType.Log));
    }

    [Fact]
    public void Voodoo_ignores_one_hit_per_run_and_a_new_run_brings_it_back()
    {
        Store((int)PetId.Voodoo, 0b11);
        PetBonus.InitializeForRun();

        Assert.True(PetBonus.TryConsumeCollisionIgnore());
        Assert.False(PetBonus.TryConsumeCollisionIgnore());
        Assert.Single(_host.LogsOf(LogType.Log), "[PetBonus] Voodoo collision ignore consumed.");

        PetBonus.InitializeForRun();
        Assert.True(PetBonus.TryConsumeCollisionIgnore());

        Store((int)PetId.Blaze, 0b111);
        PetBonus.InitializeForRun();
        Assert.False(PetBonus.TryConsumeCollisionIgnore());
    }

    [Fact]
    public void Orion_upgrades_about_fifteen_in_a_hundred_gem_patterns()
    {
        Store((int)PetId.Orion, 0b10001);
        PetBonus.InitializeForRun();

        // At a chance of 0.15 the deviation is the root of 10,000 × 0.15 × 0.85, about 35.7; three
        // times that is 107, hence 1393 to 1607.
        var upgrades = 0;
        for (var i = 0; i < 10_000; i++)
        {
            upgrades += PetBonus.ShouldUpgradeGemToHighest() ? 1 : 0;
        }

        // Three standard deviations either side of 1500.
        Assert.InRange(upgrades, 1393, 1607);
    }

    [Theory]
    [InlineData(PetId.Sprout)]
    [InlineData(PetId.Voodoo)]
    [InlineData(PetId.Blaze)]
    [InlineData(PetId.JellyKing)]
    public void Other_pets_never_upgrade_and_draw_no_random_value(PetId pet)
    {
        Store((int)pet, 0b11111);
        PetBonus.InitializeForRun();
        // The same seed gives the same first value, so a single draw inside the loop would shift
        // the sequence and the last comparison would fail.
        GameRandom.Seed(99);
        var first = GameRandom.Value;
        GameRandom.Seed(99);

        for (var i = 0; i < 100; i++)
        {
            Assert.False(PetBonus.ShouldUpgradeGemToHighest());
        }

        Assert.Equal(first, GameRandom.Value);
    }

    [Fact]
    public void The_last_runs_pet_stays_until_the_next_run_and_a_fresh_app_run_starts_with_Sprout()
    {
        Store((int)PetId.Voodoo, 0b11);
        PetBonus.InitializeForRun();
        Preferences.SetInt(PetSceneManager.LastSelectedPetKey, (int)PetId.Sprout);

        Assert.Equal(PetId.Voodoo, PetBonus.ActivePet);

        // InitializeForRun is not called under the new host, so Sprout and the missing collision
        // charge are starting values. The class's Dispose ends _host a second time after the test,
        // which it has to tolerate.
        _host.Dispose();
        using var fresh = new HeadlessHost();
        Assert.Equal(PetId.Sprout, PetBonus.ActivePet);
        Assert.False(PetBonus.TryConsumeCollisionIgnore());
    }
}
