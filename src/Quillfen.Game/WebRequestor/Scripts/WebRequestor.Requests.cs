/*
 * Turns static calls for five HTTP verbs into routines on the single client. The overloads differ
 * only in how they take their input: query maps become query text and objects become JSON text,
 * both inside the caller's own call. Most then pass through a Start helper and a Co_ method, which
 * fixes the method, body and content type; the overloads with their own headers go straight to
 * Send. Base URL, token and default headers must be set before the call, since the address is
 * built and the headers are read during it.
 */
using System.Collections;
using System.Text;
using Quillfen.Engine;
using Quillfen.Engine.Json;
using Quillfen.Engine.Networking;

namespace pallwick.WebRequestor;

// The request operations. Each builds the address, starts its verb's routine on the client, and
// the routine's first step sends the request inside the call; the callback follows in a later
// frame. A missing text body is sent as zero bytes by every verb.
public partial class WebRequestor
{
    /// <summary>
    /// Passed for POST bodies only; PUT, PATCH and DELETE give their upload a null content type.
    /// </summary>
    private const string JSON_CONTENT_TYPE = "application/json";

    /// <summary>
    /// The query text brings its own "?", so with a non-empty map the url must not hold a query
    /// already: "/list" with academy = 1 gives "/list?academy=1".
    /// </summary>
    public static void Get(string url, OrderedDictionary<string, string>? queryData, ResponseCallback? callback)
    {
        var client = GetOrCreate();
        client.StartCoroutine(client.Co_Get(CombineUrlWithQuery(url, DictionaryToHttpQuery(queryData)), callback));
    }

    /// <summary>
    /// Sends the pairs in the address and an empty body. A bare null as second argument fits both
    /// this overload and the text one, so the compiler asks for a cast.
    /// </summary>
    public static void Post(string url, OrderedDictionary<string, string>? queryData, ResponseCallback? callback) =>
        StartPost(url, DictionaryToHttpQuery(queryData), string.Empty, callback);

    /// <summary>
    /// An argument typed as string binds here and not to the object overload, so JSON text is sent
    /// as it stands. The same text held in an object variable would go through JsonRecord.ToJson
    /// instead.
    /// </summary>
    public static void Post(string url, string? bodyJson, ResponseCallback? callback) =>
        StartPost(url, string.Empty, bodyJson ?? string.Empty, callback);

    public static void Post(string url, OrderedDictionary<string, string>? queryData, string? bodyJson, ResponseCallback? callback) =>
        StartPost(url, DictionaryToHttpQuery(queryData), bodyJson, callback);

    /// <summary>
    /// The object is turned into JSON before any routine starts, so an error in that step is raised
    /// to the caller and not to the routine runner.
    /// </summary>
    public static void Post(string url, object unformattedJson, ResponseCallback? callback) =>
        StartPost(url, string.Empty, JsonRecord.ToJson(unformattedJson), callback);

    public static void Post(string url, OrderedDictionary<string, string>? queryData, object unformattedJson, ResponseCallback? callback) =>
        StartPost(url, DictionaryToHttpQuery(queryData), JsonRecord.ToJson(unformattedJson), callback);

    /// <summary>A POST with headers of its own besides the defaults, such as an idempotency key.</summary>
    public static void Post(string url, string? bodyJson, IReadOnlyDictionary<string, string> headers, ResponseCallback? callback)
    {
        // Goes to Send directly because Co_Post has no headers parameter; the empty-body rule and
        // the content type are therefore repeated here and must be kept equal to those in Co_Post.
        var client = GetOrCreate();
        client.StartCoroutine(client.Send(CombineUrlWithQuery(url, string.Empty), METHOD_POST, bodyJson ?? string.Empty, JSON_CONTENT_TYPE, callback, headers));
    }

    public static void Post(string url, object unformattedJson, IReadOnlyDictionary<string, string> headers, ResponseCallback? callback) =>
        Post(url, JsonRecord.ToJson(unformattedJson), headers, callback);

    public static void Put(string url, string? bodyJson, ResponseCallback? callback) =>
        StartPut(url, string.Empty, bodyJson, callback);

    public static void Put(string url, OrderedDictionary<string, string>? queryData, string? bodyJson, ResponseCallback? callback) =>
        StartPut(url, DictionaryToHttpQuery(queryData), bodyJson, callback);

    /// <summary>
    /// Unlike POST, PUT has no overload for a query map alone: a map passed as second argument
    /// binds to object and is serialized as the body. To send only a query, call the overload with
    /// a map and a null text body. DELETE works the same way.
    /// </summary>
    public static void Put(string url, object unformattedJson, ResponseCallback? callback) =>
        StartPut(url, string.Empty, JsonRecord.ToJson(unformattedJson), callback);

    public static void Put(string url, OrderedDictionary<string, string>? queryData, object unformattedJson, ResponseCallback? callback) =>
        StartPut(url, DictionaryToHttpQuery(queryData), JsonRecord.ToJson(unformattedJson), callback);

    /// <summary>
    /// PATCH has no overload that takes a query map; a query has to be part of the url.
    /// </summary>
    public static void Patch(string url, string? bodyJson, ResponseCallback? callback)
    {
        var client = GetOrCreate();
        client.StartCoroutine(client.Co_Patch(CombineUrlWithQuery(url, string.Empty), bodyJson, callback));
    }

    public static void Patch(string url, object unformattedJson, ResponseCallback? callback) =>
        Patch(url, JsonRecord.ToJson(unformattedJson), callback);

    /// <summary>A PATCH with headers of its own besides the defaults, such as an idempotency key.</summary>
    public static void Patch(string url, object unformattedJson, IReadOnlyDictionary<string, string> headers, ResponseCallback? callback)
    {
        // Passes the same null content type as Co_Patch, so both ways of sending a PATCH describe
        // their body alike.
        var client = GetOrCreate();
        client.StartCoroutine(client.Send(CombineUrlWithQuery(url, string.Empty), METHOD_PATCH, JsonRecord.ToJson(unformattedJson), null, callback, headers));
    }

    public static void Delete(string url, string? bodyJson, ResponseCallback? callback) =>
        StartDelete(url, string.Empty, bodyJson, callback);

    public static void Delete(string url, OrderedDictionary<string, string>? queryData, string? bodyJson, ResponseCallback? callback) =>
        StartDelete(url, DictionaryToHttpQuery(queryData), bodyJson, callback);

    public static void Delete(string url, object unformattedJson, ResponseCallback? callback) =>
        StartDelete(url, string.Empty, JsonRecord.ToJson(unformattedJson), callback);

    public static void Delete(string url, OrderedDictionary<string, string>? queryData, object unformattedJson, ResponseCallback? callback) =>
        StartDelete(url, DictionaryToHttpQuery(queryData), JsonRecord.ToJson(unformattedJson), callback);

    /// <summary>
    /// The query must be empty or start with "?", as DictionaryToHttpQuery returns it, because it
    /// is joined to the url without a separator.
    /// </summary>
    private static void StartPost(string url, string query, string? body, ResponseCallback? callback)
    {
        var client = GetOrCreate();
        client.StartCoroutine(client.Co_Post(CombineUrlWithQuery(url, query), body, callback));
    }

    private static void StartPut(string url, string query, string? body, ResponseCallback? callback)
    {
        var client = GetOrCreate();
        client.StartCoroutine(client.Co_Put(CombineUrlWithQuery(url, query), body, callback));
    }

    private static void StartDelete(string url, string query, string? body, ResponseCallback? callback)
    {
        var client = GetOrCreate();
        client.StartCoroutine(client.Co_Delete(CombineUrlWithQuery(url, query), body, callback));
    }

    /// <summary>
    /// GET passes a null body, which makes Send attach no upload at all. The other verbs turn null
    /// into an empty string and so attach one of zero bytes.
    /// </summary>
    private IEnumerator Co_Get(string url, ResponseCallback? callback) => Send(url, METHOD_GET, null, null, callback);

    /// <summary>
    /// Not an iterator itself: it only hands back the one from Send, and no request exists until
    /// the routine runner takes its first step.
    /// </summary>
    private IEnumerator Co_Post(string url, string? bodyJson, ResponseCallback? callback) =>
        Send(url, METHOD_POST, bodyJson ?? string.Empty, JSON_CONTENT_TYPE, callback);

    private IEnumerator Co_Put(string url, string? bodyJson, ResponseCallback? callback) =>
        Send(url, METHOD_PUT, bodyJson ?? string.Empty, null, callback);

    private IEnumerator Co_Patch(string url, string? bodyJson, ResponseCallback? callback) =>
        Send(url, METHOD_PATCH, bodyJson ?? string.Empty, null, callback);

    private IEnumerator Co_Delete(string url, string? bodyJson, ResponseCallback? callback) =>
        Send(url, METHOD_DELETE, bodyJson ?? string.Empty, null, callback);

    /// <summary>
    /// The verbs' common routine. Its first step reads the current default headers and time-out,
    /// so later changes of either leave this request alone. The request is released when the
    /// routine ends, also when a header is refused or the callback throws (both are logged by the
    /// routine runner).
    /// </summary>
    private IEnumerator Send(string url, string method, string? body, string? uploadContentType, ResponseCallback? callback, IReadOnlyDictionary<string, string>? headers = null)
    {
        using var request = new WebRequest(url, method);
        request.SetHeaders(defaultRequestHeaders);
        if (headers is not null)
        {
            // Set after the defaults, so for a name found in both maps this value is the later one
            // given to the request. SetHeaders cannot be used here, as it takes a Dictionary and
            // not the read-only interface.
            foreach (var (name, value) in headers)
            {
                request.SetRequestHeader(name, value);
            }
        }

        if (body is not null)
        {
            // The upload is the UTF-8 bytes without a byte order mark, so its length can exceed
            // the text's: "é" is one character but two bytes.
            request.Upload = new RawUpload(Encoding.UTF8.GetBytes(body)) { ContentType = uploadContentType };
        }

        // Attached before sending and kept in a local, because the reply text is read from it
        // after the wait.
        var download = new BufferedDownload();
        request.Download = download;
        request.TimeoutSeconds = timeoutSeconds;
        yield return request.SendWebRequest();

        LogIfTooLarge(request);
        // Called for every status, error codes and 0 included, so the callback has to check the
        // code before it trusts the body. A body of " {}\n" arrives as "{}".
        callback?.Invoke(request.ResponseCode, download.Text.Trim());
    }

    /// <summary>A reply past its size bound reaches the caller as no response; the log says why.</summary>
    private static void LogIfTooLarge(WebRequest request)
    {
        if (request.IsReplyTooLarge)
        {
            Log.Warning("[WebRequestor] " + request.Method + " " + LogText.Escape(request.Url) + " failed: " + request.Error);
        }
    }
}
