/*
 * Turns each spawn request into a group of gems: SpawnGemPattern filters gemPatterns by run time,
 * draws one at random, lets the pet bonus raise its size and instantiates one gem per offset. The
 * run time is pushed in through SetGameTime, so it has to be current before a spawn for the
 * thresholds to count. Spawned gems are listed in activeGems for the stop, resume and clear calls,
 * which skip those that have since destroyed themselves.
 */
using System.Numerics;
using Quillfen.Engine;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scripts.Gems;

/// <summary>
/// Spawns one gem pattern per request of the spawn clock, admitting larger sizes as the run goes
/// on, and keeps a registry of the gems so the run can freeze, resume and clear them.
/// </summary>
public sealed class GemSpawner : Behaviour
{
    // Run time from which each larger size may appear.
    internal const float MiddleFromSeconds = 20f;
    internal const float BigFromSeconds = 60f;
    internal const float VeryBigFromSeconds = 120f;

    public Template? smallGemTemplate;
    public Template? mediumGemTemplate;
    public Template? largeGemTemplate;
    public Template? veryBigGemTemplate;
    public Transform? spawnPoint;
    public Transform? playerTransform;
    public List<GemPattern> gemPatterns = new();
    internal float currentGameTime;
    internal readonly List<Gem> activeGems = new();
    /// <summary>
    /// Scratch list reused between spawns to save an allocation; its content is valid only within
    /// one call.
    /// </summary>
    private readonly List<GemPattern> eligible = new();

    public void SetGameTime(float time) => currentGameTime = time;

    public void SpawnGemPattern()
    {
        eligible.Clear();
        for (var i = 0; i < gemPatterns.Count; i++)
        {
            // The thresholds are inclusive: at exactly 60 seconds Small, Middle and Big pass,
            // while VeryBig waits for 120.
            if (IsEligible(gemPatterns[i].gemSize, currentGameTime))
            {
                eligible.Add(gemPatterns[i]);
            }
        }

        if (eligible.Count == 0)
        {
            Log.Warning("현재 시간대에서 생성 가능한 젬 패턴이 없습니다.");
            return;
        }

        var pattern = eligible[GameRandom.Range(0, eligible.Count)];
        // The upgrade comes after the time filter, so it can bring VeryBig gems before 120
        // seconds; the drawn pattern still supplies the offsets.
        var size = PetBonus.ShouldUpgradeGemToHighest() ? GemSize.VeryBig : pattern.gemSize;
        var template = GetGemTemplate(size);
        var origin = spawnPoint is null ? Vector2.Zero : spawnPoint.Position;
        var offsets = pattern.gemOffsets;
        for (var i = 0; i < offsets.Count; i++)
        {
            // The template is the same for the whole loop, so a missing one ends it on the first
            // pass with nothing spawned.
            if (template is null)
            {
                break;
            }

            var obj = template.Instantiate(origin + new Vector2(offsets[i].X, offsets[i].Y));
            var gem = obj.GetComponent<Gem>();
            if (gem is not null)
            {
                gem.SetPlayerTransform(playerTransform);
                activeGems.Add(gem);
            }
        }
    }

    /// <summary>
    /// A gem already in magnet flight still finishes it, because Pickup.LateUpdate handles the
    /// flight before it looks at isStopped.
    /// </summary>
    public void StopAllSpawnedGems()
    {
        for (var i = 0; i < activeGems.Count; i++)
        {
            if (activeGems[i].IsAlive())
            {
                activeGems[i].StopMovement();
            }
        }
    }

    public void ResumeAllSpawnedGems()
    {
        for (var i = 0; i < activeGems.Count; i++)
        {
            if (activeGems[i].IsAlive())
            {
                activeGems[i].ResumeMovement();
            }
        }
    }

    public void ClearAllSpawnedGems()
    {
        for (var i = 0; i < activeGems.Count; i++)
        {
            if (activeGems[i].IsAlive())
            {
                Destroy(activeGems[i].GameObject);
            }
        }

        activeGems.Clear();
    }

    /// <summary>A size is left out only while the run time is below its threshold.</summary>
    internal static bool IsEligible(GemSize size, float gameTime) => size switch
    {
        GemSize.Middle => gameTime >= MiddleFromSeconds,
        GemSize.Big => gameTime >= BigFromSeconds,
        GemSize.VeryBig => gameTime >= VeryBigFromSeconds,
        _ => true,
    };

    /// <summary>
    /// Coin has no template here, so a pattern of that kind passes IsEligible but spawns nothing
    /// unless the pet bonus upgrades it.
    /// </summary>
    private Template? GetGemTemplate(GemSize size) => size switch
    {
        GemSize.Small => smallGemTemplate,
        GemSize.Middle => mediumGemTemplate,
        GemSize.Big => largeGemTemplate,
        GemSize.VeryBig => veryBigGemTemplate,
        _ => null,
    };
}
