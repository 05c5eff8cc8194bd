namespace Quillfen.Game.Tests.Economy;

using pallwick.WebRequestor;

/// <summary>The request client set up as the start-up check leaves it: base URL and the JSON content type.</summary>
public static class ServiceWiring
{
    public static void Connect(string baseUrl)
    {
        WebRequestor.SetBaseURL(baseUrl);
        WebRequestor.SetDefaultRequestHeaders(new Dictionary<string, string> { { "Content-Type", "application/json" } });
    }
}
