namespace Quillfen.Engine.Networking;

/// <summary>
/// The one HTTP client of the process, and the cancellation of the current app run: a new run
/// cancels what the previous run left in flight, so nothing of it completes into the new one.
/// </summary>
internal static class WebTransport
{
    private static CancellationTokenSource _run = new();

    static WebTransport()
    {
        Client = new HttpClient(new SocketsHttpHandler
        {
            // Each request is its own: no cookies carried from one to the next.
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        })
        {
            // Every request carries its own time-out.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        EngineStatics.RegisterReset(NewRun);
    }

    internal static HttpClient Client { get; }

    internal static CancellationToken RunToken => _run.Token;

    private static void NewRun()
    {
        var previous = _run;
        _run = new CancellationTokenSource();
        previous.Cancel();
    }
}
