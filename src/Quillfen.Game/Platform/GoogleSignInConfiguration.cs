namespace Quillfen.Game.Platform;

/// <summary>How the account sign-in is asked: for which app (the web client id) and for what.</summary>
public sealed class GoogleSignInConfiguration
{
    /// <summary>The app the ID tokens are made for; they carry it as their audience.</summary>
    public string WebClientId { get; init; } = string.Empty;

    /// <summary>Sign in through a games service instead of an account (the local sign-in has none).</summary>
    public bool UseGameSignIn { get; init; }

    public bool RequestEmail { get; init; }

    public bool RequestIdToken { get; init; }
}
