using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Quillfen.Server;
using Quillfen.Server.Api;

namespace Quillfen.Bench;

/// <summary>
/// Coin changes per second through the stand-in game server against a bare endpoint on the same
/// Kestrel that reads the same body and answers the same JSON without storage. Loopback only,
/// bounded by time.
/// </summary>
public static class ServerBench
{
    // As many clients at once as a shared server meets; the store commits their changes together.
    private const int Workers = 64;
    private const int Rounds = 3;
    /// <summary>
    /// Must match the route in MapBare. Like StoredPath it has no leading slash, so it resolves
    /// below the client's base address, which ends in one.
    /// </summary>
    private const string BarePath = "bench/bare/bench/coins";
    private const string StoredPath = "user/bench/coins";
    private static readonly TimeSpan _warmUp = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan _measure = TimeSpan.FromMilliseconds(700);
    private static readonly MediaTypeHeaderValue _json = MediaTypeHeaderValue.Parse("application/json");
    /// <summary>
    /// Encoded once and shared by the workers. A credit and a debit cancel out, so the balance
    /// hardly moves however long the bench runs.
    /// </summary>
    private static readonly byte[] _credit = Encoding.UTF8.GetBytes("{\"amount\":1}");
    private static readonly byte[] _debit = Encoding.UTF8.GetBytes("{\"amount\":-1}");
    private static readonly string[] _amount = ["amount"];

    public static void Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task RunAsync()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "quillfen-server-bench-" + Guid.NewGuid().ToString("N"));
        var options = new GameServerOptions { Port = 0, DataDir = dataDir, ExtraEndpoints = MapBare };
        try
        {
            await using GameServer server = await GameServer.StartAsync(options);
            // One connection per worker, so none waits for another's; without a proxy the requests
            // go straight to loopback.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = Workers, UseProxy = false };
            using var client = new HttpClient(handler) { BaseAddress = new Uri(server.BaseUrl + "/") };
            using (HttpResponseMessage created = await client.PostAsync(
                "user", new StringContent("{\"userId\":\"bench\",\"email\":\"\",\"displayName\":\"Bench\"}", Encoding.UTF8, "application/json")))
            {
                created.EnsureSuccessStatusCode();
            }

            // Each worker starts with a credit and waits for the reply before its debit, so the
            // balance does not fall below this amount. A worker that stops after an odd count
            // leaves 1 behind, at most 64 per call of RateAsync.
            using (HttpResponseMessage funded = await SendAsync(client, "user/bench/coins", Encoding.UTF8.GetBytes("{\"amount\":1000}")))
            {
                funded.EnsureSuccessStatusCode();
            }

            await RateAsync(client, BarePath, _warmUp);
            await RateAsync(client, StoredPath, _warmUp);
            // Alternate the two and take each one's median, so a slow moment of the machine hits both.
            var bareRates = new List<double>();
            var storedRates = new List<double>();
            for (int round = 0; round < Rounds; round++)
            {
                bareRates.Add(await RateAsync(client, BarePath, _measure));
                storedRates.Add(await RateAsync(client, StoredPath, _measure));
            }

            double bare = Median(bareRates);
            double stored = Median(storedRates);

            Console.WriteLine($"server: bare endpoint, coin change replies per second ({Workers} clients): {bare:0}");
            Console.WriteLine($"server: stand-in, coin changes per second ({Workers} clients, SQLite WAL, synchronous FULL): {stored:0}");
            Console.WriteLine($"server: stand-in vs bare endpoint (goal >= 0.6): {stored / bare:0.00}");
        }
        finally
        {
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    /// <summary>The same reading and reply as the coin change, with fixed totals in place of the store.</summary>
    private static void MapBare(IEndpointRouteBuilder api)
    {
        api.MapPatch("/bench/bare/{id}/coins", async context =>
        {
            // The id is not used, but reading it is part of the work that both endpoints should
            // pay for.
            _ = UserIds.FromPath(context);
            int amount;
            using (JsonDocument body = await JsonBody.ReadAsync(context.Request, _amount, [], context.RequestAborted))
            {
                amount = JsonBody.GetInt32(body.RootElement, "amount");
            }

            // Replies 1001 to a credit and 999 to a debit. The total is passed as an argument to a
            // static lambda, so writing the reply needs no closure.
            await ApiReply.OkAsync(context, 1000L + amount, static (writer, coins) => ApiReply.WriteBalances(writer, coins, 0));
        });
    }

    /// <summary>Successful requests per second over the period, from several clients in parallel; each alternates credit and debit.</summary>
    private static async Task<double> RateAsync(HttpClient client, string path, TimeSpan period)
    {
        // One watch for all workers, so they share a deadline.
        var watch = Stopwatch.StartNew();
        int[] counts = await Task.WhenAll(Enumerable.Range(0, Workers).Select(_ => Task.Run(async () =>
        {
            int done = 0;
            // Tested before a request, not during it: one that is under way at the deadline is
            // finished and counted.
            while (watch.Elapsed < period)
            {
                using HttpResponseMessage response = await SendAsync(client, path, (done & 1) == 0 ? _credit : _debit);
                await response.Content.LoadIntoBufferAsync();
                // Ends the bench, since a quick error reply would otherwise pass for throughput.
                if (!response.IsSuccessStatusCode)
                {
                    throw new InvalidOperationException(path + " answered " + (int)response.StatusCode);
                }

                done++;
            }

            return done;
        })));
        // Divides by the time really taken, as the last replies come in after the period: 7,100
        // replies in 0.71 s make 10,000 per second.
        return counts.Sum() / watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Sorts the list in place and takes the middle value, index 1 of 3 rounds; an empty list would
    /// throw.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>
    /// A request message cannot be sent twice, so each call makes a new one. The bytes and the
    /// content type are shared between parallel requests and must not be changed.
    /// </summary>
    private static Task<HttpResponseMessage> SendAsync(HttpClient client, string path, byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = _json;
        return client.SendAsync(new HttpRequestMessage(HttpMethod.Patch, path) { Content = content });
    }
}
