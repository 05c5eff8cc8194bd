using Quillfen.Engine.Networking;

namespace pallwick.WebRequestor;

public static class WebRequestExtension
{
    /// <summary>
    /// Sets every pair of <paramref name="headers"/> on the request and returns it. A header the
    /// HTTP client refuses raises its error here, and the pairs after it are not set.
    /// </summary>
    public static WebRequest SetHeaders(this WebRequest request, Dictionary<string, string> headers)
    {
        foreach (var (name, value) in headers)
        {
            request.SetRequestHeader(name, value);
        }

        return request;
    }
}
