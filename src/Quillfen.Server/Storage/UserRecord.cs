namespace Quillfen.Server.Storage;

/// <summary>A user as the replies show it, hearts already brought up to date.</summary>
internal sealed record UserRecord(
    string UserId,
    string Email,
    string DisplayName,
    long Coins,
    long Gems,
    int Hearts,
    long? NextHeartAtMs);
