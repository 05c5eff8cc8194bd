namespace Quillfen.Engine.Networking;

/// <summary>
/// The one HTTP client of the process, and the cancellation of the current app run: a new run
/// cancels what the previous run left in flight, so nothing of it completes into the new one.
/// It also knows which requests are in flight, so that quitting can let them finish.
/// </summary>
internal static class WebTransport
{
    private static readonly HashSet<Task> _inFlight = new();
    private static CancellationTokenSource _run = new();

    static WebTransport()
    {
        Client = new HttpClient(new SocketsHttpHandler
        {
            // Each request is its own: no cookies carried from one to the next.
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectCallback = ConnectAsync,
        })
        {
            // Every request carries its own time-out.
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    internal static HttpClient Client { get; }

    /// <summary>Until this task ends, new connections wait for it (see <see cref="WebConnections.HoldUntil"/>).</summary>
    internal static Task? ConnectGate { get; set; }

    internal static CancellationToken RunToken => _run.Token;

    /// <summary>The clock request time-outs run on in this app run.</summary>
    internal static TimeProvider Clock { get; private set; } = TimeProvider.System;

    /// <summary>Counts a sent request as in flight until its task has finished.</summary>
    internal static void Track(Task request)
    {
        lock (_inFlight)
        {
            _inFlight.Add(request);
        }

        request.ContinueWith(
            static finished =>
            {
                lock (_inFlight)
                {
                    _inFlight.Remove(finished);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>
    /// Blocks until one of the requests in flight finishes or the limit has passed; false at once
    /// when none is in flight.
    /// </summary>
    internal static bool WaitForAnyInFlight(TimeSpan limit)
    {
        Task[] pending;
        lock (_inFlight)
        {
            pending = _inFlight.ToArray();
        }

        if (pending.Length == 0)
        {
            return false;
        }

        Task.WaitAny(pending, limit);
        return true;
    }

    /// <summary>A new app run: what the previous run left in flight is cancelled.</summary>
    internal static void NewRun(TimeProvider? clock)
    {
        Clock = clock ?? TimeProvider.System;
        var previous = _run;
        _run = new CancellationTokenSource();
        previous.Cancel();
    }

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        if (ConnectGate is { IsCompleted: false } gate)
        {
            // The request's own time-out bounds the wait; how the awaited start ended is not this connection's business.
            try
            {
                await gate.WaitAsync(cancel).ConfigureAwait(false);
            }
            catch (Exception) when (!cancel.IsCancellationRequested)
            {
            }
        }

        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, cancel).ConfigureAwait(false);
            return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
