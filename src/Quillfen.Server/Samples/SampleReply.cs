/*
 * Writes a sample handler's dictionary as the JSON reply, its keys unchanged as property names.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Quillfen.Server.Samples;

internal static class SampleReply
{
    public static async Task JsonAsync(HttpContext context, int status, Dictionary<string, object?> body)
    {
        // Status and content type must precede the body, which starts the response.
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await JsonSerializer.SerializeAsync(context.Response.Body, body, cancellationToken: context.RequestAborted).ConfigureAwait(false);
    }
}
