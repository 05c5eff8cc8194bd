/*
 * Checks which pet a run starts with and what that pet changes. The stored choice and the set of
 * owned pets are written before the RunBed loads the run, since the pet is settled by the time the
 * bed is ready. The second test spawns many gem patterns per pet and counts those made only of
 * VeryBig gems.
 */
using Quillfen.Engine;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Run;

/// <summary>The run's pet comes from the stored choice, when that pet is owned.</summary>
public sealed class PetChoiceTests
{
    /// <summary>
    /// The unlocked value is a bit mask in which bit n stands for pet n: 5 is binary 101 and holds
    /// bit 2, so choice 2 gives Blaze, while choice 3 with only bit 2 set falls back to Sprout.
    /// Choices 7 and -1 match no pet and fall back even with all bits set.
    /// </summary>
    [Theory]
    [InlineData(null, null, PetId.Sprout)]
    [InlineData(0, null, PetId.Sprout)]
    [InlineData(3, 0, PetId.Sprout)]
    [InlineData(3, 1 << 2, PetId.Sprout)]
    [InlineData(3, 1 << 3, PetId.JellyKing)]
    [InlineData(2, 5, PetId.Blaze)]
    [InlineData(1, 2, PetId.Voodoo)]
    [InlineData(4, 30, PetId.Orion)]
    [InlineData(7, -1, PetId.Sprout)]
    [InlineData(-1, -1, PetId.Sprout)]
    public void The_stored_choice_sets_the_run_pet(int? selected, int? unlocked, PetId pet)
    {
        using var bed = new RunBed(beforeRun: () =>
        {
            if (selected is { } s)
            {
                Preferences.SetInt(PetSceneManager.LastSelectedPetKey, s);
            }

            if (unlocked is { } u)
            {
                Preferences.SetInt(PetSceneManager.UnlockedPetsKey, u);
            }
        });
        Assert.Equal(pet, PetBonus.ActivePet);
        var line = $"[PetBonus] Active pet={pet}, collisionIgnore={(pet == PetId.Voodoo ? "True" : "False")}";
        Assert.Contains(line, bed.Host.LogsOf(LogType.Log));
        // Blaze raises the base speed to 1.05 × 9 = 9.45; the other pets leave it at 9.
        Assert.Equal(pet == PetId.Blaze ? 1.05f * 9f : 9f, bed.World.Run.baseScrollSpeed * PetBonus.ScrollSpeedMultiplier, 4);
    }

    /// <summary>
    /// No frames are stepped in the loop, so game time stays at the start, where a VeryBig pattern
    /// can only be an upgrade. Clearing first leaves one pattern in the list at a time.
    /// </summary>
    [Fact]
    public void Only_Orion_upgrades_gem_patterns_at_about_fifteen_in_a_hundred()
    {
        var upgrades = new Dictionary<PetId, int>();
        foreach (var pet in Enum.GetValues<PetId>())
        {
            using var bed = new RunBed(seed: 99, beforeRun: () => RunPrefs.Pet(pet));
            var gems = bed.World.Gems;
            bed.World.SpawnClock.Enabled = false;
            var patterns = 0;
            var veryBig = 0;
            for (var i = 0; i < 600; i++)
            {
                gems.ClearAllSpawnedGems();
                gems.SpawnGemPattern();
                patterns++;
                if (gems.activeGems.TrueForAll(g => g.gemSize == Game.Scripts.Gems.GemSize.VeryBig))
                {
                    veryBig++;
                }
            }

            // Whole-number percentage: 90 upgrades in 600 give 15. The range 11 to 19 therefore
            // accepts 66 to 119 upgrades.
            upgrades[pet] = veryBig * 100 / patterns;
        }

        // Before 20 s only small patterns are eligible, so every VeryBig pattern is an upgrade.
        Assert.InRange(upgrades[PetId.Orion], 11, 19);
        Assert.All(upgrades.Where(p => p.Key != PetId.Orion), p => Assert.Equal(0, p.Value));
    }
}
