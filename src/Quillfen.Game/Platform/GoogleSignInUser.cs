namespace Quillfen.Game.Platform;

/// <summary>The account a sign-in ended with.</summary>
public sealed class GoogleSignInUser
{
    internal GoogleSignInUser(string userId, string? email, string? displayName, string? idToken)
    {
        UserId = userId;
        Email = email;
        DisplayName = displayName;
        IdToken = idToken;
    }

    public string UserId { get; }

    /// <summary>The e-mail, when the configuration asked for it.</summary>
    public string? Email { get; }

    /// <summary>The display name; missing when the player gave none.</summary>
    public string? DisplayName { get; }

    /// <summary>The signed ID token, when the configuration asked for it.</summary>
    public string? IdToken { get; }
}
