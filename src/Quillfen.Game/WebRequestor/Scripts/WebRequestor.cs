using System.Text;
using Quillfen.Engine;

namespace pallwick.WebRequestor;

/// <summary>
/// The game's HTTP request client: one component for the whole app run, holding the base URL,
/// default headers, tokens and time-out, and running every request as a routine on itself.
/// Callers use the static operations only; the first one brings the client into being.
/// </summary>
public partial class WebRequestor : Behaviour
{
    /// <summary>What a caller shows the player when a request got no response at all (code 0).</summary>
    public const string ConnectionFailedMessage = "Could not reach the game server.\nCheck your connection and try again.";

    private const string METHOD_GET = "GET";
    private const string METHOD_POST = "POST";
    private const string METHOD_PUT = "PUT";
    private const string METHOD_PATCH = "PATCH";
    private const string METHOD_DELETE = "DELETE";

    private static WebRequestor? instance;

    private string accessToken = string.Empty;
    private string refreshToken = string.Empty;
    private int timeoutSeconds = 10;
    private string baseUrl = string.Empty;
    private Dictionary<string, string> defaultRequestHeaders = new();

    static WebRequestor()
    {
        // Each app run starts without a client.
        EngineStatics.RegisterReset(static () => instance = null);
    }

    private static WebRequestor? Instance
    {
        get => instance;
        set => instance = value;
    }

    public static void SetBaseURL(string url) => GetOrCreate().baseUrl = url;

    /// <summary>Applies to requests started afterwards; the client gives 0 or less a limit of its own (see WebRequest).</summary>
    public static void SetTimeoutSeconds(int seconds) => GetOrCreate().timeoutSeconds = seconds;

    /// <summary>
    /// Adopts the map (not a copy) as the default headers; null gives an empty one. Headers set
    /// earlier are gone, "Authorization" included, while the stored access token stays.
    /// </summary>
    public static void SetDefaultRequestHeaders(Dictionary<string, string>? headers) =>
        GetOrCreate().defaultRequestHeaders = headers ?? new Dictionary<string, string>();

    public static void AddDefaultRequestHeaders(string key, string value)
    {
        var headers = GetOrCreate().defaultRequestHeaders;
        headers.Remove(key);
        headers.Add(key, value);
    }

    public static void RemoveDefaultRequestHeaders(string key) => GetOrCreate().defaultRequestHeaders.Remove(key);

    /// <summary>Stores the token and sends it as the "Authorization" header, exactly as given.</summary>
    public static void SetJwtAccessToken(string token)
    {
        GetOrCreate().accessToken = token;
        AddDefaultRequestHeaders("Authorization", token);
    }

    public static string GetJwtAccessToken() => GetOrCreate().accessToken;

    public static void SetJwtRefreshToken(string token) => GetOrCreate().refreshToken = token;

    protected override void Awake()
    {
        if (Instance.IsAlive())
        {
            Log.Warning("WebRequestor already exists. Destroy current one. (" + GameObject.Name + ")");
            Destroy(GameObject);
            return;
        }

        Log.Warning("WebRequestor instantiated but WebRequestor.Instance is null. Assign value automatically. (" + GameObject.Name + ")");
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    private static WebRequestor GetOrCreate()
    {
        if (Instance.IsAlive())
        {
            return Instance;
        }

        new GameObject("WebRequestor").AddComponent<WebRequestor>();
        return Instance!;
    }

    /// <summary>
    /// An address containing "http" anywhere counts as absolute; any other gets the base URL and
    /// a "/" in front. The query is appended as it is.
    /// </summary>
    private static string CombineUrlWithQuery(string url, string queryData)
    {
        if (!url.Contains("http", StringComparison.Ordinal))
        {
            if (!url.StartsWith('/'))
            {
                url = "/" + url;
            }

            url = GetOrCreate().baseUrl + url;
        }

        return url + queryData;
    }

    /// <summary>
    /// "?k=v&amp;k2=v2" in the order the pairs were added, nothing escaped; empty for a missing or
    /// empty map. The map keeps that order through removals, which a plain dictionary does not.
    /// </summary>
    private static string DictionaryToHttpQuery(OrderedDictionary<string, string>? dictionary)
    {
        if (dictionary is null || dictionary.Count == 0)
        {
            return string.Empty;
        }

        var query = new StringBuilder("?");
        foreach (var (key, value) in dictionary)
        {
            if (query.Length > 1)
            {
                query.Append('&');
            }

            query.Append(key).Append('=').Append(value);
        }

        return query.ToString();
    }
}
