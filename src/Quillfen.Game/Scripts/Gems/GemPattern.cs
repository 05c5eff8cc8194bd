using System.Numerics;

namespace Quillfen.Game.Scripts.Gems;

/// <summary>A set of gem places of one size, listed in the scene; one gem per offset from the spawn point.</summary>
public sealed class GemPattern
{
    /// <summary>A label for the scene's author; the game does not read it.</summary>
    public string patternName = string.Empty;
    public GemSize gemSize;
    public List<Vector3> gemOffsets = new();
}
