namespace Quillfen.Game.Scripts;

/// <summary>
/// The identity the game starts with before anyone signs in. Empty user id and e-mail unless a
/// developer sets QUILLFEN_DEV_USER_ID / QUILLFEN_DEV_USER_EMAIL to play against a known account.
/// </summary>
public static class DevelopmentIdentity
{
    public const string DefaultDisplayName = "Admin";

    public static string UserId => Environment.GetEnvironmentVariable("QUILLFEN_DEV_USER_ID") ?? string.Empty;

    public static string UserEmail => Environment.GetEnvironmentVariable("QUILLFEN_DEV_USER_EMAIL") ?? string.Empty;

    public static string UserDisplayName => DefaultDisplayName;
}
