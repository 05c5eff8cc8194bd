using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Quillfen.Server.Storage;

namespace Quillfen.Server.Api;

/// <summary>Writes the reply envelope: a root "message" and the payload under "data".</summary>
internal static class ApiReply
{
    public const string OkMessage = "ok";

    private const string ContentType = "application/json; charset=utf-8";

    // The default encoder writes every quote mark as \u0022, which makes the error texts hard to
    // read. The replies are JSON served as application/json, never pasted into HTML, so the
    // relaxed encoder (which still escapes what JSON requires) is safe here.
    private static readonly JsonWriterOptions _writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static Task WriteAsync<TState>(HttpContext context, int statusCode, string message, TState state, Action<Utf8JsonWriter, TState>? writeData)
    {
        HttpResponse response = context.Response;
        response.StatusCode = statusCode;
        response.ContentType = ContentType;
        WriteEnvelope(response.BodyWriter, message, state, writeData);
        return response.BodyWriter.FlushAsync(context.RequestAborted).AsTask();
    }

    /// <summary>The same envelope as bytes, for a reply that is kept and may be sent again.</summary>
    public static byte[] Render<TState>(string message, TState state, Action<Utf8JsonWriter, TState>? writeData)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        WriteEnvelope(buffer, message, state, writeData);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Sends a reply rendered before, byte for byte.</summary>
    public static Task WriteRenderedAsync(HttpContext context, int statusCode, byte[] body)
    {
        HttpResponse response = context.Response;
        response.StatusCode = statusCode;
        response.ContentType = ContentType;
        return response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    public static Task OkAsync<TState>(HttpContext context, TState state, Action<Utf8JsonWriter, TState> writeData) =>
        WriteAsync(context, StatusCodes.Status200OK, OkMessage, state, writeData);

    /// <summary>
    /// Keeps "data" present as null, for example {"message":"No heart left.","data":null}.
    /// </summary>
    public static Task ErrorAsync(HttpContext context, int statusCode, string message) =>
        WriteAsync<object?>(context, statusCode, message, null, null);

    public static void WriteUser(Utf8JsonWriter writer, UserRecord user)
    {
        writer.WriteString("userId", user.UserId);
        writer.WriteString("email", user.Email);
        writer.WriteString("displayName", user.DisplayName);
        WriteBalances(writer, user.Coins, user.Gems);
        WriteHearts(writer, user);
    }

    public static void WriteCurrency(Utf8JsonWriter writer, UserRecord user) => WriteBalances(writer, user.Coins, user.Gems);

    public static void WriteBalances(Utf8JsonWriter writer, long coins, long gems)
    {
        writer.WriteNumber("coins", coins);
        writer.WriteNumber("gems", gems);
    }

    /// <summary>
    /// "nextHeartAt" is written in both cases, as a time or as null, so readers of the reply can
    /// count on the member being there.
    /// </summary>
    public static void WriteHearts(Utf8JsonWriter writer, UserRecord user)
    {
        writer.WriteNumber("hearts", user.Hearts);
        if (user.NextHeartAtMs is long next)
        {
            writer.WriteString("nextHeartAt", FormatUtc(next));
        }
        else
        {
            writer.WriteNull("nextHeartAt");
        }
    }

    /// <summary>When the reply was made, by the server's clock.</summary>
    public static void WriteServerTime(Utf8JsonWriter writer, TimeProvider clock) =>
        writer.WriteString("serverTime", FormatUtc(clock.GetUtcNow().ToUnixTimeMilliseconds()));

    public static void WriteCurrencyAndHearts(Utf8JsonWriter writer, UserRecord user)
    {
        WriteCurrency(writer, user);
        WriteHearts(writer, user);
    }

    /// <summary>ISO 8601 in UTC with "Z", e.g. 2025-06-30T12:00:00.000Z.</summary>
    public static string FormatUtc(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static void WriteEnvelope<TState>(IBufferWriter<byte> output, string message, TState state, Action<Utf8JsonWriter, TState>? writeData)
    {
        using var writer = new Utf8JsonWriter(output, _writerOptions);
        writer.WriteStartObject();
        writer.WriteString("message", message);
        if (writeData is null)
        {
            writer.WriteNull("data");
        }
        else
        {
            writer.WriteStartObject("data");
            writeData(writer, state);
            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    }
}
