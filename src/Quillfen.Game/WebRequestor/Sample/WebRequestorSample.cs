/*
 * Runs a two-step exchange with the sample server: a sign-in POST, then a dashboard GET that
 * starts only from the sign-in callback, once all three token members are found. Start sets the
 * default headers before anything else, because setting them later would drop the "Authorization"
 * header that the access token adds. Each step that fails returns without starting the next, and
 * there is no retry.
 */
using System.Globalization;
using Quillfen.Engine;
using Quillfen.Engine.Json;
using Quillfen.Engine.UI;

namespace pallwick.WebRequestor;

/// <summary>
/// Signs in to the sample API server, then reads its dashboard with the access token it got,
/// writing its progress to <see cref="txt_debug"/>. Neither the password nor a token is ever
/// logged or shown.
/// </summary>
public class WebRequestorSample : Behaviour
{
    private const string ACADEMY = "1";

    /// <summary>The text widget the progress lines are appended to; without one they are only logged where the steps log.</summary>
    public Text? txt_debug;

    protected override void Start()
    {
        // This same dictionary becomes the client's default headers, so the access token stored
        // after sign-in is added to it as "Authorization".
        var headers = new Dictionary<string, string> { { "Content-Type", "application/json" } };
        WebRequestor.SetDefaultRequestHeaders(headers);
        WebRequestor.SetBaseURL(SampleSettings.SampleBaseUrl);
        AppendDebugText("Login Start. email: " + SampleSettings.SampleEmail);
        Login(SampleSettings.SampleEmail, SampleSettings.SamplePassword);
    }

    /// <summary>
    /// Keeps a missing member apart from a null one: a missing name gives null, while a JSON null
    /// gives an empty string. The sign-in check refuses only the first, so a reply with
    /// "Refresh_token": null still passes it.
    /// </summary>
    private static string? Member(JsonValue root, string name)
    {
        if (!root.TryGetMember(name, out var value))
        {
            return null;
        }

        return value.Type == JsonType.Null ? string.Empty : value.ToString();
    }

    private void Login(string email, string password)
    {
        var body = JsonRecord.ToJson(new LoginReq { email = email, password = password });
        WebRequestor.Post(SampleSettings.SampleLoginUrl, body, OnLoginResponse);
    }

    private void OnLoginResponse(long responseCode, string result)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Login Post. responseCode: {0}", responseCode));
        // Anything but 200 ends the sample here, including 0 for no response; the code is then in
        // the log but not in the text widget.
        if (responseCode != ResponseCode.OK)
        {
            return;
        }

        JsonValue reply;
        try
        {
            reply = JsonValue.Parse(result);
        }
        catch (FormatException e)
        {
            // The reply holds the tokens, so only the reason is logged.
            Log.Error("[WebRequestorSample] Login reply is not JSON: " + e.Message);
            return;
        }

        var accessToken = Member(reply, "Access_token");
        var refreshToken = Member(reply, "Refresh_token");
        var accessTokenExpire = Member(reply, "Access_token_expire");
        if (accessToken is null || refreshToken is null || accessTokenExpire is null)
        {
            Log.Error("[WebRequestorSample] Login reply lacks Access_token, Refresh_token or Access_token_expire.");
            return;
        }

        // Must come before DashBoard, whose request reads the default headers as soon as it is
        // started.
        WebRequestor.SetJwtAccessToken(accessToken);
        WebRequestor.SetJwtRefreshToken(refreshToken);
        AppendDebugText("accessTokenExpireDatetime: " + accessTokenExpire);
        DashBoard();
    }

    private void DashBoard()
    {
        // Becomes "?academy=1" at the end of the address.
        var query = new OrderedDictionary<string, string> { { "academy", ACADEMY } };
        AppendDebugText("academy: " + ACADEMY);
        WebRequestor.Get(SampleSettings.SampleDashboardUrl, query, OnDashBoardResponse);
    }

    private void OnDashBoardResponse(long responseCode, string result)
    {
        var codeLine = string.Format(CultureInfo.InvariantCulture, "DashBoard. responseCode:\n{0}", responseCode);
        var resultLine = "DashBoard. result:\n" + result;
        Log.Info(codeLine);
        Log.Info(resultLine);
        // Shown before the status check, so the body of a refused request can be read in the
        // widget too.
        AppendDebugText(codeLine);
        AppendDebugText(resultLine);
        if (responseCode != ResponseCode.OK)
        {
            return;
        }

        try
        {
            // The parsed value is dropped; the call only tests that the body is JSON before
            // success is reported.
            JsonValue.Parse(result);
        }
        catch (FormatException e)
        {
            Log.Error("[WebRequestorSample] DashBoard reply is not JSON: " + e.Message);
            return;
        }

        AppendDebugText("DashBoard. Success");
    }

    private void AppendDebugText(string text)
    {
        // Replies arrive in later frames, so the widget is checked at each append and not once in
        // Start.
        if (txt_debug.IsAlive())
        {
            txt_debug.Content = txt_debug.Content + text + "\n";
        }
    }

    /// <summary>The sign-in body: "email", then "password".</summary>
    [Serializable]
    public class LoginReq
    {
        public string email = string.Empty;
        public string password = string.Empty;
    }
}
