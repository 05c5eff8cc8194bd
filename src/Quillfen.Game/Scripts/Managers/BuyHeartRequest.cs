namespace Quillfen.Game.Scripts.Managers;

/// <summary>Body of a heart purchase: {"currency":"coin"} or {"currency":"gem"}.</summary>
public sealed class BuyHeartRequest
{
    public string currency = string.Empty;
}
