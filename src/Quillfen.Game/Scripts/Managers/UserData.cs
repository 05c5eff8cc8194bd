namespace Quillfen.Game.Scripts.Managers;

/// <summary>
/// The player's user record: id, display name, coins (points) and gems (reward points). Cached
/// as JSON in the stored preferences with its fields in this order.
/// </summary>
public sealed class UserData
{
    public string sub = string.Empty;
    public string name = string.Empty;
    public int point;
    public int reward_point;
}
