namespace Quillfen.Game.Platform;

/// <summary>What an authentication sign-in is made with: the account sign-in's ID token.</summary>
public sealed class Credential
{
    internal Credential(string? idToken, string? accessToken)
    {
        IdToken = idToken;
        AccessToken = accessToken;
    }

    internal string? IdToken { get; }

    internal string? AccessToken { get; }
}
