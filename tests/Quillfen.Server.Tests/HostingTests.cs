/*
 * Checks the server as a host: where it listens, which host names it answers, how it reports
 * failures, and what its data folder and database hold. Nothing is shared between tests, so each
 * can choose its options, stop its server or damage its data. RunningServer starts the servers
 * that should work, and GameServer.StartAsync is called directly where the start itself must fail.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;

namespace Quillfen.Server.Tests;

public sealed class HostingTests
{
    [Fact]
    public async Task Listens_on_127_0_0_1_at_the_base_path_and_a_taken_port_throws_an_IOException()
    {
        await using RunningServer first = await RunningServer.StartAsync();

        Assert.Equal("http://127.0.0.1:" + first.Server.Port + "/quillfen/v1", first.Server.BaseUrl);
        // Port must report the port really in use, since the second start below relies on it to
        // collide.
        Assert.NotEqual(0, first.Server.Port);
        // The path is only composed, not created, so a folder found there later can only come from
        // the failed start.
        string dataDir = Path.Combine(Path.GetTempPath(), "quillfen-server-tests", Guid.NewGuid().ToString("N"));
        await Assert.ThrowsAsync<IOException>(() => GameServer.StartAsync(new GameServerOptions { Port = first.Server.Port, DataDir = dataDir }));
        // The failed start must not disturb the server that already holds the port.
        Assert.Equal(HttpStatusCode.OK, (await first.CallAsync("GET", "version")).Status);

        // The data folder is the player's: a server that cannot listen makes nothing in it.
        Assert.False(Directory.Exists(dataDir), "the data folder was made for a server that could not start");
    }

    [Fact]
    public async Task An_unexpected_failure_is_a_bare_500_and_is_logged_with_its_stack_trace()
    {
        var logged = new List<(string What, Exception Failure)>();
        await using RunningServer server = await RunningServer.StartAsync(options =>
        {
            options.LogUnexpected = (what, failure) =>
            {
                // The callback runs on a server thread, and List is not safe for concurrent
                // writes.
                lock (logged)
                {
                    logged.Add((what, failure));
                }
            };
            // The route is mapped under the base path, which is why the logged text says
            // "/quillfen/v1/fails".
            options.ExtraEndpoints = api => api.MapGet("/fails", ThrowUnexpectedly);
        });

        using HttpResponseMessage response = await server.SendAsync("GET", "fails");
        string body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        // The exception's message belongs in the log only; the client must not see it.
        Assert.DoesNotContain("deliberate", body, StringComparison.Ordinal);
        var (what, failure) = Assert.Single(logged);
        Assert.Equal("GET /quillfen/v1/fails failed", what);
        Assert.Equal("deliberate", failure.Message);
        // Finding the throwing method in the trace shows that the logged exception kept its own
        // stack.
        Assert.Contains(nameof(ThrowUnexpectedly), failure.StackTrace, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("localhost", HttpStatusCode.OK)]
    [InlineData("LOCALHOST:31000", HttpStatusCode.OK)]
    [InlineData("127.0.0.1", HttpStatusCode.OK)]
    [InlineData("127.0.0.2:80", HttpStatusCode.OK)]
    [InlineData("[::1]:31000", HttpStatusCode.OK)]
    [InlineData("quillfen.example", HttpStatusCode.BadRequest)]
    [InlineData("localhost.example", HttpStatusCode.BadRequest)]
    [InlineData("127.0.0.1.example", HttpStatusCode.BadRequest)]
    [InlineData("10.0.0.1", HttpStatusCode.BadRequest)]
    public async Task Only_loopback_host_names_are_served(string host, HttpStatusCode expected)
    {
        await using RunningServer server = await RunningServer.StartAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, "version");
        // Only the header changes; the connection still goes to the client's own base address.
        request.Headers.Host = host;

        using HttpResponseMessage response = await server.Client.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task Users_outlive_a_restart_on_the_same_data_folder()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "quillfen-server-tests", Guid.NewGuid().ToString("N"));
        string id;
        // The block disposes the first server before the second opens the same folder, so the
        // balances must come from disk.
        await using (RunningServer first = await RunningServer.StartAsync(dataDir: dataDir))
        {
            id = await first.CreateUserAsync(coins: 42, gems: 9);
        }

        await using (RunningServer second = await RunningServer.StartAsync(dataDir: dataDir))
        {
            var (_, currency) = await second.CallAsync("GET", RunningServer.UserPath(id) + "/currency");
            Assert.Equal((42, 9), (currency.GetProperty("coins").GetInt32(), currency.GetProperty("gems").GetInt32()));
        }

        // Deleted after both servers are disposed, because Windows refuses to delete files that
        // are still open.
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// 2147483648 is one above the largest Int32. The row with -1 hearts also sets regen_from_ms,
    /// so that the count itself is at fault; the last row lowers a full user to 4 without setting
    /// it, and that mismatch is refused too.
    /// </summary>
    [Theory]
    [InlineData("UPDATE users SET coins = -1")]
    [InlineData("UPDATE users SET gems = -1")]
    [InlineData("UPDATE users SET hearts = 6")]
    [InlineData("UPDATE users SET hearts = -1, regen_from_ms = 0")]
    [InlineData("UPDATE users SET coins = 2147483648")]
    [InlineData("UPDATE users SET coins = 'many'")]
    [InlineData("UPDATE users SET hearts = 4")]
    public async Task The_table_itself_refuses_impossible_balances_and_hearts(string statement)
    {
        await using RunningServer server = await RunningServer.StartAsync();
        // An UPDATE on an empty table touches no row and breaks no constraint, so a user must
        // exist.
        await server.CreateUserAsync(coins: 10);
        // This connection bypasses the server's own checks. Without pooling, disposing it really
        // closes the file.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = server.Server.DatabasePath, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();

        command.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", command.ExecuteScalar());
        command.CommandText = statement;
        var failure = Assert.Throws<SqliteException>(() => command.ExecuteNonQuery());
        Assert.Equal(19, failure.SqliteErrorCode); // SQLITE_CONSTRAINT
    }

    /// <summary>
    /// Each row has one value out of range and the rest valid, so the refusal can be pinned to it;
    /// port 0 is valid.
    /// </summary>
    [Theory]
    [InlineData(-1, 30, "0.01")]
    [InlineData(65536, 30, "0.01")]
    [InlineData(0, 0, "0.01")]
    [InlineData(0, 30, "0")]
    [InlineData(0, 30, "1000001")]
    public async Task Out_of_range_options_are_refused_before_anything_starts(int port, int regenMinutes, string tokenRate)
    {
        var options = new GameServerOptions
        {
            Port = port,
            DataDir = Path.Combine(Path.GetTempPath(), "quillfen-server-tests", Guid.NewGuid().ToString("N")),
            HeartRegenMinutes = regenMinutes,
            TokenRate = decimal.Parse(tokenRate, System.Globalization.CultureInfo.InvariantCulture),
        };

        // ThrowsAnyAsync also accepts derived types such as ArgumentOutOfRangeException, which
        // ThrowsAsync would reject.
        await Assert.ThrowsAnyAsync<ArgumentException>(() => GameServer.StartAsync(options));
        Assert.False(Directory.Exists(options.DataDir));
    }

    private static Task ThrowUnexpectedly(Microsoft.AspNetCore.Http.HttpContext context) =>
        throw new InvalidOperationException("deliberate");
}
