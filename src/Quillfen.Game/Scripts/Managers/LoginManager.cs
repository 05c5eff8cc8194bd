using Quillfen.Engine;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>The sign-in screen: resumes a remembered user or signs one in, then enters the game.</summary>
public class LoginManager : Behaviour
{
    public const string PrefUserId = "Login_UserId";
    public const string PrefUserEmail = "Login_UserEmail";
    public const string PrefUserDisplayName = "Login_UserDisplayName";

    /// <summary>Remembers the signed-in user on this computer (a missing value as the empty text).</summary>
    public static void SaveLoginCredentials(string? userId, string? email, string? displayName)
    {
        Preferences.SetString(PrefUserId, userId ?? string.Empty);
        Preferences.SetString(PrefUserEmail, email ?? string.Empty);
        Preferences.SetString(PrefUserDisplayName, displayName ?? string.Empty);
        Preferences.Save();
    }

    /// <summary>Forgets the remembered user and empties the signed-in identity; signs out of nothing else.</summary>
    public static void ClearLoginCredentials()
    {
        Preferences.DeleteKey(PrefUserId);
        Preferences.DeleteKey(PrefUserEmail);
        Preferences.DeleteKey(PrefUserDisplayName);
        Preferences.Save();
        LoginData.userId = string.Empty;
        LoginData.userEmail = string.Empty;
        LoginData.userDisplayName = string.Empty;
    }
}
