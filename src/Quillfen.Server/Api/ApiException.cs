namespace Quillfen.Server.Api;

/// <summary>A request the server turns down; the status and message go back as the reply.</summary>
internal sealed class ApiException(int statusCode, string message) : Exception(message)
{
    public int StatusCode { get; } = statusCode;
}
