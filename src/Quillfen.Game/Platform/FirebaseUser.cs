namespace Quillfen.Game.Platform;

/// <summary>The user an authentication sign-in has signed in.</summary>
public sealed class FirebaseUser
{
    internal FirebaseUser(string userId, string? email, string? displayName)
    {
        UserId = userId;
        Email = email;
        DisplayName = displayName;
    }

    /// <summary>28 letters and digits, the same for one e-mail on every computer.</summary>
    public string UserId { get; }

    public string? Email { get; }

    /// <summary>Missing when the player gave no name.</summary>
    public string? DisplayName { get; }
}
