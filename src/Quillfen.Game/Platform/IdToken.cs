/*
 * Builds and checks the signed text tokens that carry an account's claims from the local sign-in.
 * Signing writes the claims as JSON, encodes them and appends a keyed hash; verifying takes the
 * text apart in the reverse direction and throws at the first check that fails. The order in
 * verification matters: shape and header first, then the signature, and only then are the claims
 * parsed and compared. Key, audience and current time all come from the caller, so the class keeps
 * no changing state.
 */
using System.Buffers.Text;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Quillfen.Game.Platform;

/// <summary>
/// The local sign-in's ID token: header.payload.signature, each part base64url without padding,
/// the payload a JSON object of the claims and the signature HMAC-SHA-256 over the first two
/// parts with the signing key.
/// </summary>
internal static class IdToken
{
    /// <summary>
    /// Written into each token and compared again in Verify, so changing it makes tokens already
    /// handed out fail.
    /// </summary>
    public const string Issuer = "quillfen-local-sign-in";
    /// <summary>
    /// Used only when claims are made; Verify goes by the expiry inside the token, so a change here
    /// leaves existing tokens as they are.
    /// </summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(1);

    /// <summary>Tokens are short; anything longer is refused unread.</summary>
    private const int MaxLength = 8192;

    private static readonly string _header = Encode(Encoding.UTF8.GetBytes("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"));

    /// <summary>The claims for an account, issued now and holding for <see cref="Lifetime"/>.</summary>
    public static IdTokenClaims ClaimsFor(LocalAccount account, string audience, DateTimeOffset now) =>
        new(Issuer, audience, LocalAccount.UserIdOf(account.Email), account.Email, account.DisplayName, now, now + Lifetime);

    public static string Sign(byte[] key, IdTokenClaims claims)
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, since disposing flushes the JSON
        // still held in it.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("iss", claims.Issuer);
            writer.WriteString("aud", claims.Audience);
            writer.WriteString("sub", claims.Subject);
            writer.WriteString("email", claims.Email);
            if (claims.Name is not null)
            {
                writer.WriteString("name", claims.Name);
            }

            // Times are cut to whole seconds: a token issued at 12:00:00.9 carries 12:00:00 and
            // expires at 13:00:00.
            writer.WriteNumber("iat", claims.IssuedAt.ToUnixTimeSeconds());
            writer.WriteNumber("exp", claims.Expires.ToUnixTimeSeconds());
            writer.WriteEndObject();
        }

        var signed = _header + "." + Encode(buffer.ToArray());
        // The hash covers the encoded text, not the JSON, so Verify can recompute it from the
        // received parts without serialising anything again.
        return signed + "." + Encode(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(signed)));
    }

    /// <summary>The claims of a token signed with the key, for the audience, not expired at <paramref name="now"/>.</summary>
    /// <exception cref="InvalidCredentialException">The token is malformed, its signature does not match, or it is for another app or expired.</exception>
    public static IdTokenClaims Verify(byte[] key, string? token, string audience, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(token))
        {
            throw new InvalidCredentialException("The credential has no ID token.");
        }

        if (token.Length > MaxLength)
        {
            throw new InvalidCredentialException("The ID token is too long.");
        }

        // Split keeps empty parts, so ".." also counts as three and is refused by the header check
        // instead.
        var parts = token.Split('.');
        if (parts.Length != 3)
        {
            throw new InvalidCredentialException("The ID token is not made of three parts.");
        }

        // The encoded text itself is compared, so the algorithm is never chosen by the token;
        // equivalent JSON with other spacing is refused too.
        if (!string.Equals(parts[0], _header, StringComparison.Ordinal))
        {
            throw new InvalidCredentialException("The ID token's header is not the one this sign-in writes.");
        }

        var expected = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
        // FixedTimeEquals takes the same time wherever the bytes differ, and returns false when
        // the lengths do.
        if (!TryDecode(parts[2], out var signature) || !CryptographicOperations.FixedTimeEquals(signature, expected))
        {
            throw new InvalidCredentialException("The ID token's signature does not match.");
        }

        var claims = ReadClaims(parts[1]);
        if (!string.Equals(claims.Issuer, Issuer, StringComparison.Ordinal))
        {
            throw new InvalidCredentialException("The ID token was issued by \"" + claims.Issuer + "\", not by this sign-in.");
        }

        if (!string.Equals(claims.Audience, audience, StringComparison.Ordinal))
        {
            throw new InvalidCredentialException("The ID token is for another app (audience \"" + claims.Audience + "\").");
        }

        // The expiry second itself is already too late: a token expiring at 13:00:00 is refused at
        // 13:00:00.
        if (now >= claims.Expires)
        {
            throw new InvalidCredentialException("The ID token expired at " + claims.Expires.ToString("u") + ".");
        }

        return claims;
    }

    private static IdTokenClaims ReadClaims(string payload)
    {
        if (!TryDecode(payload, out var bytes))
        {
            throw new InvalidCredentialException("The ID token's payload is not base64url.");
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            // A missing name becomes null, matching Sign, which leaves it out; GetProperty below
            // throws for the other claims.
            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
            return new IdTokenClaims(
                root.GetProperty("iss").GetString()!,
                root.GetProperty("aud").GetString()!,
                root.GetProperty("sub").GetString()!,
                root.GetProperty("email").GetString()!,
                name,
                DateTimeOffset.FromUnixTimeSeconds(root.GetProperty("iat").GetInt64()),
                DateTimeOffset.FromUnixTimeSeconds(root.GetProperty("exp").GetInt64()));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentOutOfRangeException)
        {
            // Missing claims, wrong JSON kinds and out-of-range times all end as the one exception
            // type that Verify promises.
            throw new InvalidCredentialException("The ID token's payload does not hold the expected claims: " + e.Message, e);
        }
    }

    private static string Encode(byte[] bytes) => Base64Url.EncodeToString(bytes);

    private static bool TryDecode(string text, out byte[] bytes)
    {
        try
        {
            bytes = Base64Url.DecodeFromChars(text);
            return true;
        }
        catch (FormatException)
        {
            bytes = [];
            return false;
        }
    }
}
