namespace Quillfen.Game.Platform;

/// <summary>What an ID token of the local sign-in says: who issued it, for which app, about whom, and how long it holds.</summary>
internal sealed record IdTokenClaims(
    string Issuer,
    string Audience,
    string Subject,
    string Email,
    string? Name,
    DateTimeOffset IssuedAt,
    DateTimeOffset Expires);
