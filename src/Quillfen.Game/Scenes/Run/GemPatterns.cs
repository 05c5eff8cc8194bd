using System.Numerics;
using Quillfen.Game.Scripts.Gems;

namespace Quillfen.Game.Scenes.Run;

/// <summary>
/// The scene's gem patterns, offsets from the gem spawn point (at the standing character's
/// middle): per size a row to run through, an arc that follows a single jump (its top 1.2
/// higher, under the jump's reach) and steps up to a single jump's height. Larger gems come in
/// shorter patterns.
/// </summary>
internal static class GemPatterns
{
    private const float Spacing = 0.9f;
    private const float ArcHeight = 1.2f;

    /// <summary>The top step: the character's middle at the top of a single jump.</summary>
    private const float TopStepHeight = 1.7f;

    public static List<GemPattern> All()
    {
        var patterns = new List<GemPattern>();
        GemSize[] sizes = [GemSize.Small, GemSize.Middle, GemSize.Big, GemSize.VeryBig];
        int[] counts = [7, 6, 5, 4];
        for (var i = 0; i < sizes.Length; i++)
        {
            patterns.Add(Row(sizes[i], counts[i]));
            patterns.Add(Arc(sizes[i], counts[i]));
            patterns.Add(Steps(sizes[i], counts[i]));
        }

        return patterns;
    }

    private static GemPattern Row(GemSize size, int count)
    {
        var pattern = new GemPattern { patternName = size + " Row", gemSize = size };
        for (var i = 0; i < count; i++)
        {
            pattern.gemOffsets.Add(new Vector3(i * Spacing, 0f, 0f));
        }

        return pattern;
    }

    private static GemPattern Arc(GemSize size, int count)
    {
        var pattern = new GemPattern { patternName = size + " Arc", gemSize = size };
        for (var i = 0; i < count; i++)
        {
            var along = count == 1 ? 0.5f : (float)i / (count - 1);
            pattern.gemOffsets.Add(new Vector3(i * Spacing * 1.2f, ArcHeight * MathF.Sin(MathF.PI * along), 0f));
        }

        return pattern;
    }

    private static GemPattern Steps(GemSize size, int count)
    {
        var pattern = new GemPattern { patternName = size + " Steps", gemSize = size };
        // Two gems per step.
        var steps = Math.Max(1, (count - 1) / 2);
        for (var i = 0; i < count; i++)
        {
            pattern.gemOffsets.Add(new Vector3(i * Spacing, i / 2 * TopStepHeight / steps, 0f));
        }

        return pattern;
    }
}
