/*
 * Turns a request body into a checked JSON document, or throws an ApiException holding the status
 * to send. ReadAsync goes from cheap tests to costly ones: presence, content type and declared
 * length, then the bytes, their encoding, the JSON itself and finally the member names. The caller
 * owns the returned document and must dispose it. The Get methods then read single values and
 * check their types, relying on the member check having been done.
 */
using System.Text.Json;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace Quillfen.Server.Api;

/// <summary>
/// Reads a fixed request body: JSON content type, at most <see cref="MaxBytes"/> bytes, one object
/// with exactly the members the endpoint knows. Anything else is turned down with a 4xx.
/// </summary>
internal static class JsonBody
{
    /// <summary>
    /// Inclusive: a body of exactly 4096 bytes is accepted.
    /// </summary>
    public const int MaxBytes = 4096;

    /// <summary>
    /// The depth limit is also used by the scan in RequireReadableText, so scan and parse accept
    /// the same nesting.
    /// </summary>
    private static readonly JsonDocumentOptions _parseOptions = new() { MaxDepth = 4 };

    public static async Task<JsonDocument> ReadAsync(HttpRequest request, string[] required, string[] optional, CancellationToken ct)
    {
        // Catches a body that is known to be absent, so the client hears that it is missing and
        // not that its content type is wrong. If the server offers no detection feature, the
        // comparison with false fails and reading goes on.
        if (request.ContentLength == 0 || request.HttpContext.Features.Get<IHttpRequestBodyDetectionFeature>()?.CanHaveBody == false)
        {
            throw Missing();
        }

        RequireJsonContentType(request.ContentType);
        // An unknown length is null and compares as false, so such a body passes here and is
        // measured while it is read.
        if (request.ContentLength > MaxBytes)
        {
            throw TooLarge();
        }

        // A declared length gives a buffer of just that size. Without one there is room for 4097
        // bytes, one over the limit: a body of 5000 bytes fills it, the loop stops, and the total
        // of 4097 shows it is too large without reading the rest.
        byte[] buffer = new byte[request.ContentLength is long length ? length : MaxBytes + 1];
        int total = 0;
        // One read may deliver only part of the body, so reading goes on until the buffer is full
        // or a read of 0 bytes marks the end.
        while (total < buffer.Length)
        {
            int read = await request.Body.ReadAsync(buffer.AsMemory(total), ct).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        if (total > MaxBytes)
        {
            throw TooLarge();
        }

        // Reached by an empty body whose length was not declared, which the first test could not
        // recognise.
        if (total == 0)
        {
            throw Missing();
        }

        // Must come before the member check, which reads names as text and would otherwise fail on
        // a bad escape with an exception other than ApiException.
        RequireReadableText(buffer.AsSpan(0, total));
        JsonDocument document;
        try
        {
            // The document keeps using this buffer instead of copying it, so the buffer must stay
            // unchanged and cannot be returned to a pool while the document lives.
            document = JsonDocument.Parse(buffer.AsMemory(0, total), _parseOptions);
        }
        catch (JsonException)
        {
            throw NotJson();
        }

        // If the check fails the caller never receives the document, so it has to be disposed here
        // before the exception goes on.
        try
        {
            CheckMembers(document.RootElement, required, optional);
            return document;
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    /// <summary>A JSON integer of 32 bits; fractions, texts and larger numbers are turned down.</summary>
    public static int GetInt32(JsonElement body, string name)
    {
        // GetProperty throws if the member is absent, so the name must be among the required ones
        // given to ReadAsync.
        JsonElement value = body.GetProperty(name);
        // The kind is tested first because TryGetInt32 throws on anything but a number. For 2.5 or
        // 2147483648 it returns false.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int result))
        {
            throw new ApiException(StatusCodes.Status400BadRequest, "\"" + name + "\" must be a whole number from -2147483648 to 2147483647.");
        }

        return result;
    }

    public static string GetString(JsonElement body, string name)
    {
        JsonElement value = body.GetProperty(name);
        // A JSON null is not of kind String and is refused too; GetOptionalString filters it out
        // before it calls this method.
        if (value.ValueKind != JsonValueKind.String)
        {
            throw new ApiException(StatusCodes.Status400BadRequest, "\"" + name + "\" must be a text.");
        }

        return value.GetString()!;
    }

    /// <summary>A text member that may also be absent or null, which both give null.</summary>
    public static string? GetOptionalString(JsonElement body, string name)
    {
        if (!body.TryGetProperty(name, out JsonElement value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return GetString(body, name);
    }

    /// <summary>
    /// Turns down bytes that are not UTF-8 and texts (names or values) whose escapes do not make
    /// Unicode, such as a lone surrogate "\ud800": the document would parse, but reading such a
    /// text later throws.
    /// </summary>
    private static void RequireReadableText(ReadOnlySpan<byte> json)
    {
        if (!Utf8.IsValid(json))
        {
            throw new ApiException(StatusCodes.Status400BadRequest, "The request body is not valid UTF-8.");
        }

        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = _parseOptions.MaxDepth });
        try
        {
            while (reader.Read())
            {
                // The escape test applies to names and values alike. Texts without escapes need no
                // decoding, as their bytes have already passed the UTF-8 check.
                if (reader.TokenType is JsonTokenType.PropertyName or JsonTokenType.String && reader.ValueIsEscaped)
                {
                    // The decoded text is dropped. The call is made for the
                    // InvalidOperationException it throws on an impossible escape, which becomes a
                    // 400 below.
                    _ = reader.GetString();
                }
            }
        }
        catch (JsonException)
        {
            throw NotJson();
        }
        catch (InvalidOperationException)
        {
            throw new ApiException(StatusCodes.Status400BadRequest, "The request body holds an escape that is not a Unicode character.");
        }
    }

    /// <summary>
    /// A missing header fails to parse and gives a 415 as well. The charset may be left out, but if
    /// present it must be utf-8 in any letter case.
    /// </summary>
    private static void RequireJsonContentType(string? contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out MediaTypeHeaderValue? mediaType)
            || !mediaType.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)
            || (mediaType.Charset.HasValue && !mediaType.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase)))
        {
            throw new ApiException(StatusCodes.Status415UnsupportedMediaType, "The request body must be sent as application/json in UTF-8.");
        }
    }

    private static void CheckMembers(JsonElement root, string[] required, string[] optional)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ApiException(StatusCodes.Status400BadRequest, "The request body must be a JSON object.");
        }

        // One bit per known member: required ones first, then the optional ones.
        int seen = 0;
        // The enumeration yields repeated members one by one, which is what lets duplicates be
        // noticed. Names are compared exactly, so "userid" does not count as "userId".
        foreach (JsonProperty member in root.EnumerateObject())
        {
            int index = Array.IndexOf(required, member.Name);
            // For required "userId" and optional "email" and "displayName" the bits are 0, 1 and
            // 2: "displayName" is found at 1 and moved up by the one required name. The int has
            // room for 32 known members; beyond that the shift would wrap round and bits would
            // clash.
            if (index < 0 && (index = Array.IndexOf(optional, member.Name)) >= 0)
            {
                index += required.Length;
            }

            if (index < 0)
            {
                throw new ApiException(StatusCodes.Status400BadRequest, "Unknown member \"" + member.Name + "\".");
            }

            if ((seen & (1 << index)) != 0)
            {
                throw new ApiException(StatusCodes.Status400BadRequest, "Member \"" + member.Name + "\" appears more than once.");
            }

            seen |= 1 << index;
        }

        // Only the low bits, those of the required members, are looked at. The first one missing
        // in list order is reported.
        for (int i = 0; i < required.Length; i++)
        {
            if ((seen & (1 << i)) == 0)
            {
                throw new ApiException(StatusCodes.Status400BadRequest, "Missing member \"" + required[i] + "\".");
            }
        }
    }

    /// <summary>
    /// This helper and the two below build the exception without throwing it. The callers write the
    /// throw themselves, so the compiler sees that the path ends there.
    /// </summary>
    private static ApiException NotJson() => new(StatusCodes.Status400BadRequest, "The request body is not valid JSON.");

    private static ApiException Missing() => new(StatusCodes.Status400BadRequest, "The request body is missing.");

    private static ApiException TooLarge() =>
        new(StatusCodes.Status413PayloadTooLarge, "The request body is larger than " + MaxBytes + " bytes.");
}
