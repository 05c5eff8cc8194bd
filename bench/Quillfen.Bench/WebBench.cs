/*
 * Times small GETs against an in-process loopback server, once through WebRequestor and once
 * through HttpClient, and prints the client's median latency and allocation as ratios to the plain
 * ones. Run warms up both sides, discards those figures, then alternates rounds between them.
 * Side.Measure wraps each send with timestamps and the whole batch with an allocation reading. The
 * WebRequestor path hands its reply back through static fields that the callback fills while
 * frames are stepped, so only one such request may be in flight at a time. The server runs on
 * background threads until it is disposed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using pallwick.WebRequestor;
using Quillfen.Engine.Hosting;

namespace Quillfen.Bench;

/// <summary>
/// Sequential GETs of a small JSON reply from a loopback server, through the request client
/// (frames stepped while each is in flight) and through a plain HttpClient doing the same work.
/// </summary>
public static class WebBench
{
    private const int Warmup = 300;
    private const int Rounds = 10;
    private const int PerRound = 200;
    /// <summary>
    /// Checked only between rounds, so a round under way is finished; the warm-up counts towards it
    /// too.
    /// </summary>
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// One cached delegate serves every request, so no new one adds to the measured allocation. The
    /// flag is set last because ViaClient reads the code and length once it sees it.
    /// </summary>
    private static readonly ResponseCallback OnReply = (code, result) =>
    {
        _replyCode = code;
        _replyLength = result.Length;
        _replied = true;
    };

    private static bool _replied;
    private static long _replyCode;
    private static int _replyLength;

    public static void Run()
    {
        using var server = new FixedReplyServer("{\"data\":{\"versionCode\":7,\"versionName\":\"1.0.0\"},\"message\":\"ok\"}");
        var url = server.BaseUrl + "/version";
        using var host = new HeadlessHost();
        // ViaClient passes only the path "/version", so the base URL must be set before the first
        // request.
        WebRequestor.SetBaseURL(server.BaseUrl);
        using var raw = new HttpClient(new SocketsHttpHandler { UseCookies = false });

        var client = new Side();
        var plain = new Side();
        var watch = Stopwatch.StartNew();
        // The warm-up takes JIT compilation and connection set-up out of the figures; both Reset
        // calls must come after it and before the first measured round.
        client.Measure(Warmup, () => ViaClient(host, client));
        plain.Measure(Warmup, () => ViaHttpClient(raw, url));
        client.Reset();
        plain.Reset();
        // Alternating short rounds spreads any drift in machine load over both sides. A full run
        // gives each side 10 * 200 = 2000 samples.
        for (var round = 0; round < Rounds && watch.Elapsed < TimeLimit; round++)
        {
            client.Measure(PerRound, () => ViaClient(host, client));
            plain.Measure(PerRound, () => ViaHttpClient(raw, url));
        }

        Console.WriteLine($"web: {client.Count} sequential GETs each, median latency of WebRequestor vs raw HttpClient (goal <= 1.15): {client.MedianMicroseconds / plain.MedianMicroseconds:0.00}");
        Console.WriteLine($"web: allocated bytes per GET, WebRequestor vs raw HttpClient (goal <= 1.5): {client.BytesPerRequest / plain.BytesPerRequest:0.00}");
        Console.WriteLine($"web: median latency of a raw HttpClient GET in microseconds: {plain.MedianMicroseconds:0}");
        Console.WriteLine($"web: allocated bytes per raw HttpClient GET: {plain.BytesPerRequest:0}");
        Console.WriteLine($"web: frames run while a request is in flight, fewest over all requests (goal >= 1): {client.FewestFrames}");
    }

    /// <summary>One GET through the request client; frames are stepped until the callback has run. Answers the frames stepped.</summary>
    private static int ViaClient(HeadlessHost host, Side side)
    {
        // Cleared before sending: clearing it afterwards could wipe out a reply that had already
        // arrived, and the loop would wait for a callback that is over.
        _replied = false;
        WebRequestor.Get("/version", null, OnReply);
        var frames = 0;
        while (!_replied)
        {
            host.Step();
            frames++;
        }

        Check(_replyCode, _replyLength);
        return frames;
    }

    /// <summary>
    /// Blocks on each call, then decodes and trims the body so the work includes producing text. It
    /// steps no frames, hence the 0, and Run prints no frame figure for this side.
    /// </summary>
    private static int ViaHttpClient(HttpClient client, string url)
    {
        using var response = client.GetAsync(url).GetAwaiter().GetResult();
        var body = response.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
        var text = Encoding.UTF8.GetString(body).Trim();
        Check((long)response.StatusCode, text.Length);
        return 0;
    }

    /// <summary>
    /// Throws on a failed or empty reply, which ends the bench instead of letting a bad request
    /// count as a sample.
    /// </summary>
    private static void Check(long code, int length)
    {
        if (code != 200 || length == 0)
        {
            throw new InvalidOperationException("The bench server did not answer: " + code);
        }
    }

    /// <summary>Latencies, allocation and frames of one way of sending.</summary>
    private sealed class Side
    {
        private readonly List<double> _latencies = new();
        private long _bytes;

        public int Count => _latencies.Count;

        public int FewestFrames { get; private set; } = int.MaxValue;

        public double BytesPerRequest => (double)_bytes / _latencies.Count;

        public double MedianMicroseconds
        {
            get
            {
                // Sorts a copy and takes the upper middle value when the count is even: index 1000
                // of 2000.
                var sorted = _latencies.ToArray();
                Array.Sort(sorted);
                return sorted[sorted.Length / 2];
            }
        }

        public void Measure(int count, Func<int> send)
        {
            // Both arrays are allocated before the first reading, and the list grows only after
            // the second, so this bookkeeping stays out of the byte count.
            var ticks = new long[count];
            var frames = new int[count];
            // Counts allocations of the whole process on all threads, so work a client does on
            // background threads is included, and so is anything the server threads allocate.
            var before = GC.GetTotalAllocatedBytes(precise: true);
            for (var i = 0; i < count; i++)
            {
                var start = Stopwatch.GetTimestamp();
                frames[i] = send();
                ticks[i] = Stopwatch.GetTimestamp() - start;
            }

            _bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
            for (var i = 0; i < count; i++)
            {
                // Converts timer ticks to microseconds: at a frequency of 10,000,000 per second,
                // 2,500 ticks become 250.
                _latencies.Add(ticks[i] * 1_000_000.0 / Stopwatch.Frequency);
                FewestFrames = Math.Min(FewestFrames, frames[i]);
            }
        }

        public void Reset()
        {
            _latencies.Clear();
            _bytes = 0;
            FewestFrames = int.MaxValue;
        }
    }

    /// <summary>
    /// A keep-alive HTTP/1.1 server on 127.0.0.1 that answers every request with the same bytes,
    /// allocating nothing per request, so the figures are the clients' own.
    /// </summary>
    private sealed class FixedReplyServer : IDisposable
    {
        private static readonly byte[] HeaderEnd = "\r\n\r\n"u8.ToArray();

        private readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        private readonly byte[] _reply;
        private readonly List<Socket> _connections = new();
        /// <summary>
        /// Written by the disposing thread and read by the accept and connection threads.
        /// </summary>
        private volatile bool _stopped;

        public FixedReplyServer(string json)
        {
            var body = Encoding.UTF8.GetBytes(json);
            _reply = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: " + body.Length + "\r\n\r\n").Concat(body).ToArray();
            // Port 0 lets the system pick a free port, which can be read back only after Bind.
            _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            _listener.Listen(16);
            BaseUrl = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndPoint!).Port;
            new Thread(Accept) { IsBackground = true, Name = "bench server" }.Start();
        }

        public string BaseUrl { get; }

        public void Dispose()
        {
            // The flag goes up first, then closing the sockets ends the Accept and Receive calls
            // that are blocked; their threads catch the resulting exceptions and finish.
            _stopped = true;
            _listener.Close();
            lock (_connections)
            {
                foreach (var connection in _connections)
                {
                    connection.Close();
                }
            }
        }

        private void Accept()
        {
            while (!_stopped)
            {
                Socket connection;
                try
                {
                    connection = _listener.Accept();
                }
                catch (SocketException)
                {
                    return;
                }
                catch (ObjectDisposedException)
                {
                    return;
                }

                // Sends each small reply at once instead of letting Nagle's algorithm hold it
                // back, which would distort the latencies.
                connection.NoDelay = true;
                lock (_connections)
                {
                    _connections.Add(connection);
                }

                new Thread(() => Serve(connection)) { IsBackground = true, Name = "bench connection" }.Start();
            }
        }

        private void Serve(Socket connection)
        {
            var buffer = new byte[16 * 1024];
            var filled = 0;
            try
            {
                while (!_stopped)
                {
                    // Appends after the bytes left from the last pass, so a header block split
                    // over several reads is still found. Zero bytes means the client closed its
                    // end.
                    var read = connection.Receive(buffer, filled, buffer.Length - filled, SocketFlags.None);
                    if (read == 0)
                    {
                        return;
                    }

                    filled += read;

                    // Requests without a body: one reply per header block received.
                    int end;
                    while ((end = buffer.AsSpan(0, filled).IndexOf(HeaderEnd)) >= 0)
                    {
                        connection.Send(_reply);
                        var used = end + HeaderEnd.Length;
                        // Moves the unread rest to the front; CopyTo handles the overlap. With 130
                        // bytes holding two 60-byte requests and 10 bytes of a third, two replies
                        // go out and 10 bytes stay.
                        buffer.AsSpan(used, filled - used).CopyTo(buffer);
                        filled -= used;
                    }

                    // A full buffer without a header end leaves no room to receive more, so the
                    // connection is dropped.
                    if (filled == buffer.Length)
                    {
                        return;
                    }
                }
            }
            catch (SocketException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
            finally
            {
                connection.Close();
            }
        }
    }
}
