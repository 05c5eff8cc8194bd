namespace Quillfen.Game.Platform;

/// <summary>Makes authentication credentials from the account sign-in's tokens.</summary>
public static class GoogleAuthProvider
{
    /// <summary>A credential of the ID token; the token is checked only when it is used.</summary>
    public static Credential GetCredential(string? idToken, string? accessToken) => new(idToken, accessToken);
}
