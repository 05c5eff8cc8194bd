/*
 * Maps one POST route whose handler checks the type in the query and answers a made-up pending
 * instance; nothing is stored, so a repeated request gets another random id.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Quillfen.Server.Samples;

/// <summary>The sample cloud-instance service: POST "/create?type=t2.micro" answers a new instance.</summary>
internal static class CloudSample
{
    public const string CreatePath = "/create";
    public const string InstanceType = "t2.micro";

    public static void Map(IEndpointRouteBuilder routes) => routes.MapPost(CreatePath, CreateAsync);

    private static Task CreateAsync(HttpContext context)
    {
        string type = context.Request.Query["type"].ToString();
        // A missing type reads as an empty string, and the comparison is case-sensitive, so
        // "T2.MICRO" gets the 400 too.
        if (type != InstanceType)
        {
            return SampleReply.JsonAsync(context, StatusCodes.Status400BadRequest, new() { ["message"] = "Only type=" + InstanceType + " can be created." });
        }

        // The 8 random bytes become 16 lower-case hex digits after "i-".
        return SampleReply.JsonAsync(context, StatusCodes.Status200OK, new()
        {
            ["instanceId"] = "i-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
            ["type"] = type,
            ["state"] = "pending",
        });
    }
}
