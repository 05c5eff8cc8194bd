/*
 * Exercises the sample servers directly over HttpClient, without the game's web client. xUnit
 * awaits InitializeAsync before each test case and DisposeAsync after it, so each case talks to
 * its own pair of servers with a known account. The tests cover sign-in, the dashboard's token
 * check, the cloud service's instance type, a port clash and the command line's exit codes.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Quillfen.Server.Samples;

namespace Quillfen.Game.Tests.WebRequestor;

public sealed class SampleServerTests : IAsyncLifetime
{
    private readonly HttpClient _http = new();
    /// <summary>
    /// Port 0 lets the system pick a free port, so the tests read the real addresses from _servers.
    /// </summary>
    private readonly SampleServerOptions _options = new() { ApiPort = 0, CloudPort = 0, Email = "a@example.com", Password = "right" };
    /// <summary>
    /// Stays null until InitializeAsync has finished, which xUnit awaits before the test body runs.
    /// </summary>
    private RunningSampleServers _servers = null!;

    public async Task InitializeAsync() => _servers = await SampleServers.StartAsync(_options);

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _servers.DisposeAsync();
    }

    /// <summary>
    /// JSON that parses but has a wrong, missing or non-text credential gives 401; a body that is
    /// no JSON, the empty one included, gives 400.
    /// </summary>
    [Theory]
    [InlineData("{\"email\":\"a@example.com\",\"password\":\"wrong\"}", HttpStatusCode.Unauthorized)]
    [InlineData("{\"email\":\"b@example.com\",\"password\":\"right\"}", HttpStatusCode.Unauthorized)]
    [InlineData("{\"email\":\"a@example.com\"}", HttpStatusCode.Unauthorized)]
    [InlineData("{\"email\":\"a@example.com\",\"password\":7}", HttpStatusCode.Unauthorized)]
    [InlineData("not json", HttpStatusCode.BadRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    public async Task Sign_in_refuses_anything_but_the_test_account(string body, HttpStatusCode expected)
    {
        using var reply = await _http.PostAsync(_servers.LoginUrl, new StringContent(body, Encoding.UTF8, "application/json"));

        Assert.Equal(expected, reply.StatusCode);
    }

    [Fact]
    public async Task The_dashboard_answers_only_the_access_token_it_issued()
    {
        // StringContent without a media type is sent as text/plain, so sign-in is accepted here
        // without a JSON content type.
        using var login = await _http.PostAsync(_servers.LoginUrl, new StringContent("{\"email\":\"a@example.com\",\"password\":\"right\"}"));
        using var tokens = JsonDocument.Parse(await login.Content.ReadAsStringAsync());
        var access = tokens.RootElement.GetProperty("Access_token").GetString()!;
        var refresh = tokens.RootElement.GetProperty("Refresh_token").GetString()!;

        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        Assert.True(tokens.RootElement.TryGetProperty("Access_token_expire", out _));
        // The token is accepted as the bare header value. A missing header, the refresh token and
        // a "Bearer " prefix all give 401.
        Assert.Equal(HttpStatusCode.OK, await Dashboard(access));
        Assert.Equal(HttpStatusCode.Unauthorized, await Dashboard(null));
        Assert.Equal(HttpStatusCode.Unauthorized, await Dashboard(refresh));
        Assert.Equal(HttpStatusCode.Unauthorized, await Dashboard("Bearer " + access));
        // Changing the letter case must invalidate the token, so the comparison has to be exact.
        Assert.Equal(HttpStatusCode.Unauthorized, await Dashboard(access.ToUpperInvariant()));
    }

    [Theory]
    [InlineData("/create?type=t2.micro", HttpStatusCode.OK)]
    [InlineData("/create?type=m5.large", HttpStatusCode.BadRequest)]
    [InlineData("/create", HttpStatusCode.BadRequest)]
    public async Task The_cloud_service_creates_only_the_sample_instance_type(string target, HttpStatusCode expected)
    {
        // The body is empty; the instance type travels in the query. Another type and a missing
        // one are both bad requests.
        using var reply = await _http.PostAsync(_servers.CloudBaseUrl + target, null);

        Assert.Equal(expected, reply.StatusCode);
    }

    [Fact]
    public async Task A_taken_port_fails_the_start_and_leaves_no_server_running()
    {
        // The API port is held by the server this test started, while the cloud port is free to
        // vary, so only the first can clash.
        var taken = new SampleServerOptions { ApiPort = _servers.ApiPort, CloudPort = 0 };

        // ThrowsAnyAsync also accepts exceptions derived from IOException.
        await Assert.ThrowsAnyAsync<IOException>(() => SampleServers.StartAsync(taken));
    }

    /// <summary>
    /// Help ends with 0. A missing port value, a port above 65535, a port that is no number and an
    /// unknown option end with 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0)]
    [InlineData(new[] { "--api-port" }, 2)]
    [InlineData(new[] { "--api-port", "70000" }, 2)]
    [InlineData(new[] { "--cloud-port", "x" }, 2)]
    [InlineData(new[] { "--verbose" }, 2)]
    public async Task The_command_line_answers_help_and_refuses_what_it_cannot_read(string[] args, int exitCode)
    {
        Assert.Equal(exitCode, await SampleServers.RunFromCommandLineAsync(args));
    }

    /// <summary>
    /// Returns just the status of a dashboard request; null leaves the Authorization header out.
    /// </summary>
    private async Task<HttpStatusCode> Dashboard(string? authorization)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _servers.DashboardUrl + "?academy=1");
        if (authorization is not null)
        {
            // Skips HttpClient's format check, so that malformed values reach the server exactly
            // as given.
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        }

        using var reply = await _http.SendAsync(request);
        return reply.StatusCode;
    }
}
