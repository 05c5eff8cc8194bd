namespace Quillfen.Game.Scripts.Managers;

/// <summary>The five pets; the value is also the pet screen's array index and the bit in the stored unlock mask.</summary>
public enum PetId
{
    Sprout = 0,
    Voodoo = 1,
    Blaze = 2,
    JellyKing = 3,
    Orion = 4,
}
