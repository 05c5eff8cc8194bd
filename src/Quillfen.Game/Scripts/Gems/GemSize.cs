namespace Quillfen.Game.Scripts.Gems;

/// <summary>A pickup's kind: the four gem sizes, and the coin's popup kind.</summary>
public enum GemSize
{
    Small = 0,
    Middle = 1,
    Big = 2,
    VeryBig = 3,
    Coin = 4,
}
