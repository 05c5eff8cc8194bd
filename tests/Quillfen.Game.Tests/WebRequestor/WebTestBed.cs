using Quillfen.Engine.Hosting;

namespace Quillfen.Game.Tests.WebRequestor;

using pallwick.WebRequestor;

/// <summary>A fresh app run and a scripted loopback server for each test, with a reply recorder.</summary>
public abstract class WebTestBed : IAsyncLifetime
{
    protected LoopbackServer Server { get; private set; } = null!;

    protected HeadlessHost Host { get; private set; } = null!;

    /// <summary>The clock the run's request time-outs follow: it moves only when a test says so.</summary>
    protected ManualClock RequestClock { get; } = new(DateTimeOffset.UnixEpoch);

    protected List<(long Code, string Result)> Replies { get; } = new();

    public async Task InitializeAsync()
    {
        Server = await LoopbackServer.StartAsync();
        Host = new HeadlessHost(requestClock: RequestClock);
    }

    public virtual async Task DisposeAsync()
    {
        Host.Dispose();
        await Server.DisposeAsync();
    }

    protected void Record(long code, string result) => Replies.Add((code, result));

    /// <summary>Runs frames until <paramref name="count"/> replies have arrived.</summary>
    protected void WaitForReplies(int count = 1) =>
        HostFrames.RunUntil(Host, () => Replies.Count >= count, count + " replies");

    protected void WaitForRequests(int count = 1) =>
        HostFrames.RunUntil(Host, () => Server.Requests.Count >= count, count + " requests at the server");

    /// <summary>A GET of the path on the scripted server, waited on; the request as received.</summary>
    protected ReceivedRequest GetAndReceive(string url, OrderedDictionary<string, string>? query = null)
    {
        var before = Server.Requests.Count;
        var replies = Replies.Count;
        WebRequestor.Get(url, query, Record);
        WaitForReplies(replies + 1);
        Assert.Equal(before + 1, Server.Requests.Count);
        return Server.Requests[^1];
    }
}
