/*
 * Runs the sample components as a scene would and checks the requests they send, the text they
 * show and the lines they log. The sign-in sample posts the login, keeps the access token in
 * WebRequestor and then asks for the dashboard, writing its progress to the Text made by
 * PlaceSample. Its addresses come from the static SampleSettings, so a test sets them before
 * placing the sample. Some tests start the real sample servers, while ScriptSignIn points the
 * sample at the loopback server, which records requests and can give any reply. The cloud and
 * scene-switch samples are covered at the end.
 */
using Microsoft.AspNetCore.Http;
using Quillfen.Engine;
using Quillfen.Engine.Input;
using Quillfen.Engine.UI;
using Quillfen.Server.Samples;

namespace Quillfen.Game.Tests.WebRequestor;

using pallwick.WebRequestor;

public sealed class SampleTests : WebTestBed
{
    /// <summary>
    /// The last line the sample writes, so waiting for it means that sign-in and dashboard are both
    /// finished.
    /// </summary>
    private const string Success = "DashBoard. Success";

    [Fact]
    public async Task The_sample_signs_in_to_the_sample_server_and_reads_the_dashboard_without_showing_a_secret()
    {
        await using var servers = await StartSampleServersAsync();
        SampleSettings.SampleLoginUrl = servers.LoginUrl;
        SampleSettings.SampleDashboardUrl = servers.DashboardUrl;

        var text = PlaceSample();
        HostFrames.RunUntil(Host, () => text.Content.Contains(Success), "dashboard read");

        var lines = text.Content.Split('\n');
        Assert.Equal("Login Start. email: " + SampleSettings.SampleEmail, lines[0]);
        // Only the leading "20" is compared, so the test does not depend on the exact expiry
        // handed out.
        Assert.StartsWith("accessTokenExpireDatetime: 20", lines[1]);
        Assert.Equal("academy: 1", lines[2]);
        Assert.Equal(new[] { "DashBoard. responseCode:", "200", "DashBoard. result:" }, lines[3..6]);
        Assert.Contains("\"academy\":\"1\"", lines[6]);
        Assert.Equal(new[] { Success, "" }, lines[7..]);
        var infos = Host.LogsOf(LogType.Log);
        Assert.Contains("Login Post. responseCode: 200", infos);
        Assert.Contains("DashBoard. responseCode:\n200", infos);
        Assert.Contains(infos, l => l.StartsWith("DashBoard. result:\n{", StringComparison.Ordinal));

        var token = WebRequestor.GetJwtAccessToken();
        // An empty token is contained in every string and a very short one could match by chance,
        // so its length is checked before the searches below.
        Assert.True(token.Length >= 20);
        foreach (var secret in new[] { token, SampleSettings.SamplePassword })
        {
            // Host.Logs is searched instead of one log type, so a secret in a warning or error
            // would be found too.
            Assert.DoesNotContain(Host.Logs, l => l.Message.Contains(secret));
            Assert.DoesNotContain(secret, text.Content);
        }
    }

    [Fact]
    public void The_dashboard_is_asked_after_a_200_sign_in_with_the_token_as_received_and_the_academy_query()
    {
        // The token holds "+", "/" and "=", characters that URL encoding would change, so the
        // header check below notices any rewriting.
        ScriptSignIn(200, "{\"Access_token\":\"eyJ.access+/=\",\"Refresh_token\":\"refresh-1\",\"Access_token_expire\":\"2030-01-01 00:00:00\"}");
        SampleSettings.SampleEmail = "runner@example.com";
        // The quote mark makes escaping visible: p"w has to arrive as p\"w in the JSON body, where
        // plain string joining would produce broken JSON.
        SampleSettings.SamplePassword = "p\"w";

        var text = PlaceSample();
        HostFrames.RunUntil(Host, () => text.Content.Contains(Success), "dashboard read");

        var login = Server.Requests[0];
        var dashboard = Server.Requests[1];
        Assert.Equal(("POST", "/api/login"), (login.Method, login.Target));
        Assert.Equal("{\"email\":\"runner@example.com\",\"password\":\"p\\\"w\"}", login.BodyText);
        Assert.Equal("application/json", login.Header("Content-Type"));
        Assert.Equal(("GET", "/api/dashboard?academy=1"), (dashboard.Method, dashboard.Target));
        // The whole value is compared, so the token travels without a scheme word such as "Bearer"
        // in front and in a single header value.
        Assert.Equal(new[] { "eyJ.access+/=" }, dashboard.Headers["Authorization"]);
        Assert.Equal("application/json", dashboard.Header("Content-Type"));
        Assert.Contains("accessTokenExpireDatetime: 2030-01-01 00:00:00\n", text.Content);
        Assert.DoesNotContain(Host.Logs, l => l.Message.Contains("p\"w") || l.Message.Contains("eyJ.access"));
    }

    [Theory]
    [InlineData(401, "{\"message\":\"wrong\"}")]
    [InlineData(500, "")]
    public void A_sign_in_other_than_200_ends_the_chain_after_logging_the_code(int status, string body)
    {
        ScriptSignIn(status, body);

        PlaceSample();
        HostFrames.RunUntil(Host, () => Host.LogsOf(LogType.Log).Contains("Login Post. responseCode: " + status), "sign-in logged");
        // The chain should already have ended; these frames leave time for a wrongly sent
        // dashboard request to reach the server and break the count of one.
        HostFrames.Run(Host, 10);

        Assert.Single(Server.Requests);
        Assert.Equal(string.Empty, WebRequestor.GetJwtAccessToken());
    }

    [Fact]
    public void No_sign_in_reply_logs_code_0_and_sends_nothing_more()
    {
        // Nothing listens on this port, so the sign-in ends without a reply and its code is 0.
        SampleSettings.SampleLoginUrl = "http://127.0.0.1:" + LoopbackServer.UnusedPort() + "/api/login";

        PlaceSample();
        HostFrames.RunUntil(Host, () => Host.LogsOf(LogType.Log).Contains("Login Post. responseCode: 0"), "sign-in logged");

        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void A_null_access_token_reads_as_empty_text()
    {
        // A null token does not count as an unreadable reply: the chain goes on to the dashboard
        // and the token is kept as empty text.
        ScriptSignIn(200, "{\"Access_token\":null,\"Refresh_token\":\"r\",\"Access_token_expire\":\"soon\"}");

        var text = PlaceSample();
        HostFrames.RunUntil(Host, () => text.Content.Contains(Success), "dashboard read");

        Assert.Equal(string.Empty, WebRequestor.GetJwtAccessToken());
        // The header may be missing or present without a value; both read as empty text here.
        Assert.Equal(string.Empty, Server.Requests[1].Header("Authorization") ?? string.Empty);
    }

    /// <summary>
    /// The bodies are no JSON at all, an object without Access_token_expire, and an array that
    /// merely contains the three names. The last one shows that finding the names in the text is
    /// not enough: they must be members of an object.
    /// </summary>
    [Theory]
    [InlineData("<html>gateway</html>")]
    [InlineData("{\"Access_token\":\"a\",\"Refresh_token\":\"r\"}")]
    [InlineData("[\"Access_token\",\"Refresh_token\",\"Access_token_expire\"]")]
    public void A_sign_in_reply_that_cannot_be_read_logs_an_error_and_asks_no_dashboard(string body)
    {
        ScriptSignIn(200, body);

        PlaceSample();
        HostFrames.RunUntil(Host, () => Host.LogsOf(LogType.Error).Count == 1, "error logged");
        HostFrames.Run(Host, 10);

        Assert.Single(Server.Requests);
        Assert.Equal(string.Empty, WebRequestor.GetJwtAccessToken());
    }

    /// <summary>
    /// A 401 is shown as received and is no error in the log, while a 200 that is not JSON is shown
    /// too but logs one error. Neither may add the success line.
    /// </summary>
    [Theory]
    [InlineData(401, "{\"message\":\"Sign in first\"}", false)]
    [InlineData(200, "not json", true)]
    public void A_dashboard_reply_that_is_no_readable_200_is_shown_without_the_success_line(int status, string body, bool errorLogged)
    {
        ScriptSignIn(200, "{\"Access_token\":\"a\",\"Refresh_token\":\"r\",\"Access_token_expire\":\"e\"}", status, body);

        var text = PlaceSample();
        HostFrames.RunUntil(Host, () => text.Content.Contains("DashBoard. result:"), "dashboard shown");

        // The match is on the end of the text, so nothing may follow the body. For the second case
        // the text ends with 200, the result heading and "not json", each on its own line.
        Assert.EndsWith("DashBoard. responseCode:\n" + status + "\nDashBoard. result:\n" + body + "\n", text.Content);
        Assert.Contains("DashBoard. result:\n" + body, Host.LogsOf(LogType.Log));
        Assert.Equal(errorLogged, Host.LogsOf(LogType.Error).Count == 1);
    }

    [Fact]
    public async Task The_cloud_sample_posts_once_without_body_or_header_and_logs_the_reply()
    {
        await using var servers = await StartSampleServersAsync();
        SampleSettings.CloudSampleUrl = servers.CloudCreateUrl;

        new GameObject("cloud").AddComponent<AWSRequestSample>();
        HostFrames.RunUntil(Host, () => Host.LogsOf(LogType.Log).Any(l => l.StartsWith("result: ", StringComparison.Ordinal)), "cloud reply logged");

        var infos = Host.LogsOf(LogType.Log);
        // The sample logs the code first and the body second, so they are the last two entries.
        Assert.Equal("ResponseCode: 200", infos[^2]);
        Assert.StartsWith("result: {\"instanceId\":\"i-", infos[^1]);

        // The second run goes to the loopback server because it records the request itself, which
        // the sample servers' reply does not reveal.
        SampleSettings.CloudSampleUrl = Server.Url("/create?type=t2.micro");
        new GameObject("cloud again").AddComponent<AWSRequestSample>();
        WaitForRequests();
        var received = Server.Requests.Single();
        Assert.Equal(("POST", "/create?type=t2.micro"), (received.Method, received.Target));
        Assert.Empty(received.Body);
        Assert.Null(received.Header("Content-Type"));
        Assert.Null(received.Header("Authorization"));
    }

    [Theory]
    [InlineData(Key.Alpha1, 2)]
    [InlineData(Key.Alpha2, 3)]
    public void The_scene_switch_sample_loads_a_scene_by_position_from_a_digit_key(Key key, int buildIndex)
    {
        // Scenes get their build index in the order of registration. Four are needed because the
        // digit keys under test lead to positions 2 and 3.
        for (var i = 0; i < 4; i++)
        {
            // A for loop has one variable shared by all closures. Without this copy each scene
            // would see i as 4 when it is built, and none would get the switch component.
            var index = i;
            SceneManager.Register("scene" + i, () =>
            {
                if (index == 0)
                {
                    new GameObject("switch").AddComponent<TestMoveScene>();
                }
            });
        }

        Host.LoadScene("scene0");
        Host.Step();
        // Alpha3 has no scene assigned, so the position must stay 0; this also shows that not
        // every digit key triggers a load.
        Host.TapKey(Key.Alpha3);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);

        Host.TapKey(key);

        Assert.Equal(buildIndex, SceneManager.ActiveScene.BuildIndex);
    }

    /// <summary>The sample servers on free ports, with the account the game's settings default to.</summary>
    private static Task<RunningSampleServers> StartSampleServersAsync()
    {
        var options = SampleServerOptions.FromEnvironment();
        // Port 0 lets the system choose a free port; the real addresses are read from the running
        // servers afterwards.
        options.ApiPort = 0;
        options.CloudPort = 0;
        return SampleServers.StartAsync(options);
    }

    private static Text PlaceSample()
    {
        var text = new GameObject("debug").AddComponent<Text>();
        // The text is handed over while the component is being added, so it is in place before the
        // sample sees its first frame.
        new GameObject("sample").AddComponent<WebRequestorSample>(s => s.txt_debug = text);
        return text;
    }

    /// <summary>Points the sample at the scripted server, which answers sign-in and dashboard as given.</summary>
    private void ScriptSignIn(int status, string body, int dashboardStatus = 200, string dashboardBody = "{\"ok\":true}")
    {
        SampleSettings.SampleLoginUrl = Server.Url("/api/login");
        SampleSettings.SampleDashboardUrl = Server.Url("/api/dashboard");
        // Path leaves out the query, so sign-in is recognised by its path alone and every other
        // path gets the dashboard reply, including "/api/dashboard?academy=1".
        Server.Handler = context => context.Request.Path == "/api/login"
            ? LoopbackServer.Reply(context, status, body)
            : LoopbackServer.Reply(context, dashboardStatus, dashboardBody);
    }
}
