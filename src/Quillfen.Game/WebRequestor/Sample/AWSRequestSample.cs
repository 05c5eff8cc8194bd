using System.Collections;
using System.Globalization;
using Quillfen.Engine;
using Quillfen.Engine.Networking;

namespace pallwick.WebRequestor;

/// <summary>Sends one bare POST to the cloud-instance service through the engine's HTTP client directly, and logs the reply.</summary>
public class AWSRequestSample : Behaviour
{
    private const int TIMEOUT_SECONDS = 10;

    protected override void Start() => StartCoroutine(Co_Post(SampleSettings.CloudSampleUrl, OnResponse));

    private static IEnumerator Co_Post(string url, ResponseCallback? callback)
    {
        // No upload and no header; released however the routine ends.
        using var request = new WebRequest(url, "POST");
        var download = new BufferedDownload();
        request.Download = download;
        request.TimeoutSeconds = TIMEOUT_SECONDS;
        yield return request.SendWebRequest();

        callback?.Invoke(request.ResponseCode, download.Text.Trim());
    }

    private void OnResponse(long responseCode, string result)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ResponseCode: {0}", responseCode));
        Log.Info("result: " + result);
    }
}
