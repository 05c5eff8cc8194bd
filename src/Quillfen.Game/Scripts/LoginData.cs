using Quillfen.Engine;

namespace Quillfen.Game.Scripts;

/// <summary>The signed-in player's identity for this app run; starts from the development identity.</summary>
public static class LoginData
{
    public static string userId = DevelopmentIdentity.UserId;
    public static string userEmail = DevelopmentIdentity.UserEmail;
    public static string userDisplayName = DevelopmentIdentity.UserDisplayName;

    static LoginData() => EngineStatics.RegisterReset(Reset);

    /// <summary>Back to the identity of a fresh app start.</summary>
    public static void Reset()
    {
        userId = DevelopmentIdentity.UserId;
        userEmail = DevelopmentIdentity.UserEmail;
        userDisplayName = DevelopmentIdentity.UserDisplayName;
    }
}
