using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Quillfen.Server.Api;

/// <summary>Takes user ids from paths and bodies and checks them: 1 to 128 characters, not only white space, no control characters.</summary>
internal static class UserIds
{
    public const int MaxLength = 128;

    /// <summary>Position of the id in "/quillfen/v1/user/{id}/…" split on "/".</summary>
    private const int PathSegment = 4;

    public static string Check(string id)
    {
        if (id.Length == 0)
        {
            throw new ApiException(StatusCodes.Status400BadRequest, "The user id is empty.");
        }

        if (id.Length > MaxLength)
        {
            throw new ApiException(StatusCodes.Status400BadRequest, "The user id is longer than " + MaxLength + " characters.");
        }

        if (string.IsNullOrWhiteSpace(id))
        {
            throw new ApiException(StatusCodes.Status400BadRequest, "The user id is only white space.");
        }

        if (id.AsSpan().ContainsAnyInRange('\u0000', '\u001F') || id.AsSpan().ContainsAnyInRange('\u007F', '\u009F'))
        {
            throw new ApiException(StatusCodes.Status400BadRequest, "The user id holds a control character.");
        }

        return id;
    }

    /// <summary>
    /// The id from the path, decoded once. Kestrel decodes every escape of the path except "%2F",
    /// so the route value cannot tell "a/b" (sent as a%2Fb) from "a%2Fb" (sent as a%252Fb); the
    /// raw request target can.
    /// </summary>
    public static string FromPath(HttpContext context)
    {
        string routed = context.Request.RouteValues["id"] as string ?? string.Empty;
        string? raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget;
        string path = context.Request.Path.Value ?? string.Empty;
        if (raw is null || !raw.StartsWith('/'))
        {
            return Check(routed);
        }

        int query = raw.IndexOf('?');
        string[] rawSegments = (query < 0 ? raw : raw[..query]).Split('/');
        // Kestrel also drops "." and ".." segments; then the raw segments no longer line up.
        if (rawSegments.Length != path.Split('/').Length || rawSegments.Length <= PathSegment)
        {
            return Check(routed);
        }

        return Check(Uri.UnescapeDataString(rawSegments[PathSegment]));
    }
}
