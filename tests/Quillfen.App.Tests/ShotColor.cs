namespace Quillfen.App.Tests;

/// <summary>One pixel of a shot, with the coarse colour classes the window tests check.</summary>
internal readonly record struct ShotColor(byte R, byte G, byte B)
{
    public float Brightness => (R + G + B) / 3f;

    /// <summary>A panel's white to pale blue face.</summary>
    public bool IsLight => Brightness > 215f;

    /// <summary>The orange of a primary button.</summary>
    public bool IsOrange => R > 200 && G is > 80 and < 190 && B < 110;

    /// <summary>Open sky: clearly blue, not dimmed.</summary>
    public bool IsSky => B > 200 && B > R + 60;

    /// <summary>The run's ground: earth, warmer than it is green.</summary>
    public bool IsEarth => R > G + 15 && R > B + 30;

    public override string ToString() => $"({R}, {G}, {B})";
}
