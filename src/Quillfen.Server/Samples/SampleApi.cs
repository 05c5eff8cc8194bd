/*
 * Serves a JSON sign-in and a dashboard that share one in-memory table of access tokens and their
 * expiry times. LoginAsync compares the body's two fields with the configured account, then stores
 * and returns a new token; DashboardAsync looks the request's header up in the same table. The
 * table belongs to the instance, so a restart forgets every sign-in.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Quillfen.Server.Samples;

/// <summary>
/// The sample sign-in ("/api/login") and dashboard ("/api/dashboard"). Sign-in with the test
/// account issues an access and a refresh token; the dashboard answers only a request whose
/// "Authorization" header is an access token it issued that has not expired.
/// </summary>
internal sealed class SampleApi
{
    public const string LoginPath = "/api/login";
    public const string DashboardPath = "/api/dashboard";

    private const int TokenLifetimeMinutes = 60;

    private static readonly string[] _courses = ["Running basics", "Jumping", "Sliding"];

    private readonly byte[] _email;
    private readonly byte[] _password;
    /// <summary>
    /// Maps each access token to its expiry. Requests run in parallel, hence the concurrent type;
    /// tokens that differ only in case are different tokens, hence the ordinal comparer.
    /// </summary>
    private readonly ConcurrentDictionary<string, DateTimeOffset> _accessTokens = new(StringComparer.Ordinal);

    public SampleApi(string email, string password)
    {
        _email = Encoding.UTF8.GetBytes(email);
        _password = Encoding.UTF8.GetBytes(password);
    }

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost(LoginPath, LoginAsync);
        routes.MapGet(DashboardPath, DashboardAsync);
    }

    /// <summary>
    /// Null, which ReadText gives for a missing or non-string field, never matches.
    /// </summary>
    private static bool SameText(string? given, byte[] expected) =>
        given is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), expected);

    /// <summary>
    /// 32 random bytes make 44 base64 characters, the last one "="; without it 43 remain, and "-"
    /// and "_" replace the characters that have a meaning in URLs.
    /// </summary>
    private static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private async Task LoginAsync(HttpContext context)
    {
        string? email;
        string? password;
        try
        {
            using JsonDocument body = await JsonDocument.ParseAsync(context.Request.Body, cancellationToken: context.RequestAborted).ConfigureAwait(false);
            email = ReadText(body.RootElement, "email");
            password = ReadText(body.RootElement, "password");
        }
        catch (JsonException)
        {
            // An empty body ends here too. Valid JSON of another shape does not: its fields read
            // as null and lead to the 401 below.
            await SampleReply.JsonAsync(context, StatusCodes.Status400BadRequest, new() { ["message"] = "The body is not JSON." }).ConfigureAwait(false);
            return;
        }

        // Both compared in full, so a wrong e-mail and a wrong password take the same time.
        bool emailMatches = SameText(email, _email);
        bool passwordMatches = SameText(password, _password);
        if (!(emailMatches && passwordMatches))
        {
            await SampleReply.JsonAsync(context, StatusCodes.Status401Unauthorized, new() { ["message"] = "The e-mail or password is wrong." }).ConfigureAwait(false);
            return;
        }

        DateTimeOffset now = DateTimeOffset.UtcNow;
        // Expired tokens are removed only here, at a successful sign-in. A ConcurrentDictionary
        // allows removal while it is being enumerated.
        foreach (KeyValuePair<string, DateTimeOffset> issued in _accessTokens)
        {
            if (issued.Value <= now)
            {
                _accessTokens.TryRemove(issued.Key, out _);
            }
        }

        string accessToken = NewToken();
        DateTimeOffset expires = now.AddMinutes(TokenLifetimeMinutes);
        _accessTokens[accessToken] = expires;
        // The "Z" in the expiry is literal text, true only because the time comes from UtcNow: a
        // sign-in at 10:15:30 UTC gives 11:15:30Z.
        await SampleReply.JsonAsync(context, StatusCodes.Status200OK, new()
        {
            ["Access_token"] = accessToken,
            ["Refresh_token"] = NewToken(),
            ["Access_token_expire"] = expires.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
        }).ConfigureAwait(false);
    }

    private Task DashboardAsync(HttpContext context)
    {
        // The whole header value is the key, so a token sent with a "Bearer " prefix is not found.
        // A missing header reads as an empty string.
        string token = context.Request.Headers.Authorization.ToString();
        // The expiry is checked again because an expired token stays in the table until the next
        // sign-in.
        if (!_accessTokens.TryGetValue(token, out DateTimeOffset expires) || expires <= DateTimeOffset.UtcNow)
        {
            return SampleReply.JsonAsync(context, StatusCodes.Status401Unauthorized, new() { ["message"] = "Sign in first: the Authorization header holds no valid access token." });
        }

        string academy = context.Request.Query["academy"].ToString();
        return SampleReply.JsonAsync(context, StatusCodes.Status200OK, new()
        {
            ["academy"] = academy,
            ["students"] = 24,
            ["courses"] = _courses,
        });
    }

    /// <summary>
    /// The kinds are tested first because TryGetProperty throws on a root that is not an object and
    /// GetString on a number; {"email": 5} gives null.
    /// </summary>
    private static string? ReadText(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;
}
