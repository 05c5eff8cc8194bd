namespace Quillfen.Game.Scripts.Managers;

/// <summary>Body of a heart addition and of coin and gem changes: {"amount":N}.</summary>
public sealed class AmountRequest
{
    public int amount;
}
