using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Quillfen.Server.Storage;

namespace Quillfen.Server.Api;

/// <summary>
/// The "Idempotency-Key" header of the changes: a change sent again with the key of one already
/// made gets that first reply again and is not made twice. A request without the header is made
/// every time, as before.
/// </summary>
internal static class Idempotency
{
    public const string HeaderName = "Idempotency-Key";
    public const int MaxKeyLength = 255;

    public const string ReusedMessage = "This Idempotency-Key was already used for a different request; a new change needs a new key.";

    /// <summary>
    /// The request's key with what it asks for (method, path and <paramref name="request"/>, the
    /// body's values), or null without the header.
    /// </summary>
    public static OnceKey? KeyOf(HttpContext context, string request, Action<Utf8JsonWriter, UserRecord> writeData)
    {
        if (!context.Request.Headers.TryGetValue(HeaderName, out var values))
        {
            return null;
        }

        if (values.Count != 1 || !IsUsable(values[0]))
        {
            throw new ApiException(
                StatusCodes.Status400BadRequest,
                "The " + HeaderName + " header must be one value of 1 to " + MaxKeyLength + " visible ASCII characters.");
        }

        string what = context.Request.Method + " " + context.Request.Path.Value + "\n" + request;
        return new OnceKey(values[0]!, what, user => new StoredReply(StatusCodes.Status200OK, ApiReply.Render(ApiReply.OkMessage, user, writeData)));
    }

    private static bool IsUsable(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > MaxKeyLength)
        {
            return false;
        }

        foreach (char c in key)
        {
            if (c is < '!' or > '~')
            {
                return false;
            }
        }

        return true;
    }
}
