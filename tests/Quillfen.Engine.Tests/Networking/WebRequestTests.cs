/*
 * Runs WebRequest against a real loopback server while a HeadlessHost supplies the frames. A
 * typical test sets the server's handler, sends, steps frames through Complete or HostFrames until
 * the request is done, and then compares both ends. Time-outs run on a manual clock, so they fire
 * only when a test advances it. Tests of cancelling, quitting and time-outs use handlers that hold
 * the reply, so the request is certain to be in flight at the moment under test.
 */
using System.Collections;
using System.Text;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Networking;

namespace Quillfen.Engine.Tests.Networking;

/// <summary>
/// xunit creates a new instance for each test case, so server, host and clock start fresh and
/// request counts begin at zero.
/// </summary>
public sealed class WebRequestTests : IAsyncLifetime
{
    private LoopbackServer _server = null!;
    private HeadlessHost _host = null!;

    // Request time-outs follow this clock, which moves only when a test says so.
    private readonly ManualClock _clock = new(DateTimeOffset.UnixEpoch);

    public async Task InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync();
        _host = new HeadlessHost(requestClock: _clock);
    }

    public async Task DisposeAsync()
    {
        // The host goes first, while the server its requests talk to is still there. A test may
        // have replaced the host, so this disposes the current one.
        _host.Dispose();
        await _server.DisposeAsync();
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("PATCH")]
    [InlineData("DELETE")]
    [InlineData("PURGE")]
    public void Method_headers_and_upload_reach_the_server_as_set(string method)
    {
        // The ä takes two bytes in UTF-8, so these 7 characters make 8 bytes and a body measured
        // in characters would be cut short.
        var body = Encoding.UTF8.GetBytes("{\"ä\":1}");
        using var request = new WebRequest(_server.Url("/things/7?x=1"), method)
        {
            Upload = new RawUpload(body) { ContentType = "application/json" },
            Download = new BufferedDownload(),
        };
        request.SetRequestHeader("X-One", "1");
        request.SetRequestHeader("Authorization", "token-a");

        Complete(request.SendWebRequest());

        var received = Assert.Single(_server.Requests);
        Assert.Equal(method, received.Method);
        Assert.Equal("/things/7?x=1", received.Target);
        Assert.Equal("1", received.Header("X-One"));
        Assert.Equal("token-a", received.Header("Authorization"));
        Assert.Equal("application/json", received.Header("Content-Type"));
        Assert.Equal(body, received.Body);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("ok", request.Download!.Text);
        Assert.Null(request.Error);
    }

    /// <summary>
    /// An HTTP token allows neither spaces nor line breaks and cannot be empty. The constructor
    /// itself must throw, before anything is sent.
    /// </summary>
    [Theory]
    [InlineData("GE T")]
    [InlineData("GET\r\n")]
    [InlineData("")]
    public void A_method_name_that_is_no_http_token_is_refused(string method) =>
        Assert.ThrowsAny<ArgumentException>(() => new WebRequest(_server.Url("/"), method));

    [Fact]
    public void Setting_a_header_again_replaces_it_whatever_the_case_of_its_name()
    {
        using var request = new WebRequest(_server.Url("/"), "GET");
        request.SetRequestHeader("X-Token", "first");
        request.SetRequestHeader("x-token", "second");

        Complete(request.SendWebRequest());

        // Exactly one value may arrive; joining or listing both would fail here.
        Assert.Equal(new[] { "second" }, _server.Requests[0].Headers["X-Token"]);
    }

    [Fact]
    public void A_content_type_header_wins_over_the_upload_and_travels_on_a_request_without_one()
    {
        using var post = new WebRequest(_server.Url("/post"), "POST") { Upload = new RawUpload([1, 2]) { ContentType = "application/json" } };
        post.SetRequestHeader("Content-Type", "text/plain");
        using var get = new WebRequest(_server.Url("/get"), "GET");
        get.SetRequestHeader("Content-Type", "application/json");
        using var bare = new WebRequest(_server.Url("/bare"), "PUT") { Upload = new RawUpload([]) };

        // All three are sent before any is waited for, so they can arrive in any order and are
        // looked up by path below.
        Complete(post.SendWebRequest(), get.SendWebRequest(), bare.SendWebRequest());

        Assert.Equal("text/plain", Received("/post").Header("Content-Type"));
        Assert.Equal("application/json", Received("/get").Header("Content-Type"));
        Assert.Empty(Received("/get").Body);
        Assert.Null(Received("/bare").Header("Content-Type"));
        // An empty upload is still a body: its length is sent as 0, while no content type is made
        // up for it.
        Assert.Equal("0", Received("/bare").Header("Content-Length"));
    }

    /// <summary>
    /// Covers bad names, values with control or non-ASCII characters, and the two headers that
    /// describe how the body is framed, one of them in lower case.
    /// </summary>
    [Theory]
    [InlineData("Bad Name", "v")]
    [InlineData("", "v")]
    [InlineData("X-Colon:", "v")]
    [InlineData("X-Ok", "line\r\nX-Injected: 1")]
    [InlineData("X-Ok", "nul\0")]
    [InlineData("X-Ok", "naïve")]
    [InlineData("Content-Length", "5")]
    [InlineData("transfer-encoding", "chunked")]
    public void A_header_the_client_cannot_send_is_refused_when_it_is_set(string name, string value)
    {
        using var request = new WebRequest(_server.Url("/"), "GET");

        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
        // A refused header must not be stored either, or it would still go out with the request.
        Assert.Null(request.GetRequestHeader(name));
    }

    [Fact]
    public void The_buffered_download_keeps_bytes_and_text_and_drops_a_byte_order_mark()
    {
        // Puts the three-byte UTF-8 mark before the text. Data must keep those bytes, while Text
        // must start at the G.
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("Grüße ✓")).ToArray();
        _server.Handler = context => LoopbackServer.Reply(context, 200, bytes);
        using var request = new WebRequest(_server.Url("/"), "GET") { Download = new BufferedDownload() };

        Complete(request.SendWebRequest());

        Assert.Equal(bytes, request.Download!.Data);
        Assert.Equal("Grüße ✓", request.Download.Text);
    }

    [Fact]
    public void The_texture_download_decodes_an_image_and_leaves_no_texture_for_other_bytes()
    {
        var png = TestImages.Png(3, 2);
        _server.Handler = context => context.Request.Path == "/png"
            ? LoopbackServer.Reply(context, 200, png)
            : LoopbackServer.Reply(context, 200, "not an image");
        using var image = new WebRequest(_server.Url("/png"), "GET") { Download = new TextureDownload() };
        using var text = new WebRequest(_server.Url("/text"), "GET") { Download = new TextureDownload() };

        Complete(image.SendWebRequest(), text.SendWebRequest());

        var texture = ((TextureDownload)image.Download!).Texture;
        Assert.NotNull(texture);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        // The encoded bytes stay available next to the decoded texture.
        Assert.Equal(png, image.Download.Data);
        Assert.Equal(200, text.ResponseCode);
        // Undecodable bytes leave the texture null although the status is 200, so callers must
        // check the texture as well as the response code.
        Assert.Null(((TextureDownload)text.Download!).Texture);
    }

    [Theory]
    [InlineData(404, "{\"error\":\"missing\"}")]
    [InlineData(500, "boom")]
    [InlineData(204, "")]
    public void Error_statuses_are_responses_with_their_body(int status, string body)
    {
        _server.Handler = context => LoopbackServer.Reply(context, status, body);
        using var request = new WebRequest(_server.Url("/"), "GET") { Download = new BufferedDownload() };

        Complete(request.SendWebRequest());

        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(body, request.Download!.Text);
        // Error stays null for a 404 or 500, because the server did answer; callers have to look
        // at ResponseCode to tell failure from success.
        Assert.Null(request.Error);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("aborted")]
    [InlineData("/relative/only")]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/file")]
    public void No_response_gives_code_0_an_empty_body_and_an_error_without_throwing(string kind)
    {
        // Only the "aborted" case reaches this handler, which drops the connection without a
        // reply.
        _server.Handler = context =>
        {
            context.Abort();
            return Task.CompletedTask;
        };
        // The last three cases are used as the address as they stand. They must be accepted by the
        // constructor and fail through Error, like a network failure.
        var url = kind switch
        {
            "refused" => "http://127.0.0.1:" + LoopbackServer.UnusedPort() + "/",
            "aborted" => _server.Url("/"),
            _ => kind,
        };
        using var request = new WebRequest(url, "GET") { Download = new BufferedDownload() };

        Complete(request.SendWebRequest());

        Assert.Equal(0, request.ResponseCode);
        Assert.Equal(string.Empty, request.Download!.Text);
        Assert.Empty(request.Download.Data);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public async Task A_request_that_outlasts_its_time_out_ends_with_code_0_and_the_server_sees_it_go()
    {
        // The gate is never opened, so only the time-out can end this request.
        var gate = new TaskCompletionSource();
        _server.Handler = _server.HoldUntil(gate.Task, context => LoopbackServer.Reply(context, 200, "late"));
        using var request = new WebRequest(_server.Url("/slow"), "GET") { Download = new BufferedDownload(), TimeoutSeconds = 1 };

        request.SendWebRequest();
        // The clock moves only once the server has the request; otherwise the time-out could
        // strike before there was a connection for the server to see closing.
        HostFrames.RunUntil(_host, () => _server.Requests.Count == 1, "request received");
        // 0.9 s is short of the 1 s limit, and the frames give a premature time-out the chance to
        // show. The further 0.1 s reaches the limit exactly.
        _clock.Advance(TimeSpan.FromSeconds(0.9));
        HostFrames.Run(_host, 5);
        Assert.False(request.IsDone);
        _clock.Advance(TimeSpan.FromSeconds(0.1));
        Complete(request);

        Assert.Equal(0, request.ResponseCode);
        Assert.Equal(string.Empty, request.Download!.Text);
        await _server.ClientGone.Task.WaitAsync(LoopbackServer.HoldLimit);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_time_out_of_0_or_less_still_lets_a_reply_arrive(int seconds)
    {
        // The clock stands still here, so this rules out a limit that counts as already expired:
        // such a request would end with code 0 instead of 200.
        using var request = new WebRequest(_server.Url("/"), "GET") { Download = new BufferedDownload(), TimeoutSeconds = seconds };

        Complete(request.SendWebRequest());

        Assert.Equal(200, request.ResponseCode);
    }

    [Fact]
    public void Frames_keep_running_while_a_request_is_in_flight_and_a_routine_resumes_on_the_main_thread_after_it()
    {
        var gate = new TaskCompletionSource();
        _server.Handler = _server.HoldUntil(gate.Task, context => LoopbackServer.Reply(context, 200, "done"));
        var runner = new GameObject("runner").AddComponent<Runner>();
        var request = new WebRequest(_server.Url("/"), "GET") { Download = new BufferedDownload() };
        var mainThread = Environment.CurrentManagedThreadId;
        // -1 marks "not resumed yet" and is checked while the reply is held, before the gate
        // opens.
        long resumedFrame = -1;
        var resumedThread = -1;
        runner.StartCoroutine(Await(request, () =>
        {
            resumedFrame = Time.FrameCount;
            resumedThread = Environment.CurrentManagedThreadId;
        }));

        HostFrames.RunUntil(_host, () => _server.Requests.Count == 1, "request received");
        // Ten frames pass with the reply held, which shows that waiting for the network does not
        // block the loop.
        HostFrames.Run(_host, 10);
        Assert.False(request.IsDone);
        Assert.Equal(-1, resumedFrame);

        gate.SetResult();
        HostFrames.RunUntil(_host, () => resumedFrame > 0, "routine resumed");
        Assert.Equal(mainThread, resumedThread);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("done", request.Download!.Text);
        request.Dispose();
    }

    [Fact]
    public async Task Disposing_a_request_in_flight_cancels_it()
    {
        var request = SendHeldRequest();

        request.Dispose();

        await _server.ClientGone.Task.WaitAsync(LoopbackServer.HoldLimit);
        // Completion is waited for by stepping frames, even though the request has already been
        // disposed.
        HostFrames.RunUntil(_host, () => request.IsDone, "cancelled request done");
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public async Task A_new_app_run_cancels_the_requests_the_previous_run_left_in_flight()
    {
        var request = SendHeldRequest();

        // The request itself is not disposed here, so the cancellation has to come from ending one
        // host and starting the next.
        _host.Dispose();
        _host = new HeadlessHost();

        await _server.ClientGone.Task.WaitAsync(LoopbackServer.HoldLimit);
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        using var request = new WebRequest(_server.Url("/"), "GET");
        request.SendWebRequest();

        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
        // The two refused calls must not disturb the first send, which still runs to its end.
        Complete(request);
    }

    [Fact]
    public void Requests_in_flight_and_those_the_quitting_step_sends_finish_before_quitting_returns()
    {
        // The earlier request is answered only once quitting has begun, so only the wait can see it done.
        var quitting = new TaskCompletionSource();
        _server.Handler = _server.HoldUntil(quitting.Task, context => LoopbackServer.Reply(context, 200, "late"));
        using var earlier = new WebRequest(_server.Url("/earlier"), "POST") { Download = new BufferedDownload() };
        earlier.SendWebRequest();
        HostFrames.RunUntil(_host, () => _server.Requests.Count == 1, "earlier request received");
        // The initialiser hands over the address and the gate, so both are set before quitting
        // calls the component.
        var sender = new GameObject("sender").AddComponent<QuitSender>(s =>
        {
            s.Url = _server.Url("/last");
            s.Quitting = quitting;
        });

        _host.Quit();

        // No frame is stepped after Quit, so both requests must have finished inside it.
        Assert.True(earlier.IsDone);
        Assert.Equal(200, earlier.ResponseCode);
        Assert.True(sender.Request!.IsDone);
        Assert.Equal(200, sender.Request.ResponseCode);
        // Sorted, so the check does not depend on the order of arrival.
        Assert.Equal(new[] { "/earlier", "/last" }, _server.Requests.Select(r => r.Target).Order());
        sender.Request.Dispose();
    }

    [Fact]
    public void Quitting_waits_for_a_request_that_gets_no_answer_only_up_to_its_bound()
    {
        var request = SendHeldRequest();

        _host.Quit();

        Assert.True(_host.Loop.HasQuit);
        // The reply never comes, so a wait without a bound would hang in Quit; the request is
        // still open when it returns.
        Assert.False(request.IsDone);
        request.Dispose();
    }

    /// <summary>A GET whose reply the server holds; answered once it has arrived there.</summary>
    private WebRequest SendHeldRequest()
    {
        // Nobody keeps this completion source, so the reply is never released; the request can end
        // only by disposal, cancellation or time-out. The caller owns the returned request.
        _server.Handler = _server.HoldUntil(new TaskCompletionSource().Task, context => LoopbackServer.Reply(context, 200, "late"));
        var request = new WebRequest(_server.Url("/"), "GET") { Download = new BufferedDownload() };
        request.SendWebRequest();
        // Expects a server that has had no request yet, as the count must be exactly 1.
        HostFrames.RunUntil(_host, () => _server.Requests.Count == 1, "request received");
        return request;
    }

    [Fact]
    public async Task Connections_held_for_a_server_still_starting_wait_for_it_and_then_reach_it()
    {
        var port = LoopbackServer.UnusedPort();
        var started = new TaskCompletionSource();
        // The hold is static and affects connections outside this test, so the finally block must
        // replace it with a completed task.
        WebConnections.HoldUntil(started.Task);
        try
        {
            // The 10 seconds are on the manual clock, which this test never advances, so the real
            // wait below cannot trigger the time-out.
            using var request = new WebRequest("http://127.0.0.1:" + port + "/version", "GET") { Download = new BufferedDownload(), TimeoutSeconds = 10 };
            request.SendWebRequest();

            // Nothing listens yet: a connection now would be refused at once.
            Thread.Sleep(300);
            HostFrames.Run(_host, 3);
            Assert.False(request.IsDone);

            var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
            // The listener must be listening before the hold is released, or the waiting
            // connection would be refused.
            listener.Start();
            var answered = AnswerOnce(listener);
            started.SetResult();
            Complete(request);
            // Awaited so that a failure while answering fails the test.
            await answered;

            Assert.Equal((200, "ok"), (request.ResponseCode, request.Download!.Text));
        }
        finally
        {
            WebConnections.HoldUntil(Task.CompletedTask);
        }
    }

    [Fact]
    public void A_connection_held_for_a_start_that_never_ends_still_times_out()
    {
        WebConnections.HoldUntil(new TaskCompletionSource().Task);
        try
        {
            using var request = new WebRequest(_server.Url("/"), "GET") { Download = new BufferedDownload(), TimeoutSeconds = 1 };
            request.SendWebRequest();
            HostFrames.Run(_host, 3);
            Assert.False(request.IsDone);
            // The time-out also counts while the connection is held, so the full second ends the
            // request although it never left.
            _clock.Advance(TimeSpan.FromSeconds(1));
            Complete(request);

            Assert.Equal(0, request.ResponseCode);
            // The server was running all along; an empty list proves that the hold kept the
            // request back.
            Assert.Empty(_server.Requests);
        }
        finally
        {
            WebConnections.HoldUntil(Task.CompletedTask);
        }
    }

    /// <summary>
    /// Plays a minimal HTTP server for one connection, then stops listening whatever the outcome.
    /// </summary>
    private static async Task AnswerOnce(System.Net.Sockets.TcpListener listener)
    {
        try
        {
            using var client = await listener.AcceptTcpClientAsync().WaitAsync(LoopbackServer.HoldLimit);
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var seen = string.Empty;
            // A read may deliver any part of the request, so the text is gathered until the blank
            // line that ends the headers. A read of 0 means the client closed first, and there is
            // nobody to answer.
            while (!seen.Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var read = await stream.ReadAsync(buffer);
                if (read == 0)
                {
                    return;
                }

                seen += Encoding.ASCII.GetString(buffer, 0, read);
            }

            // The declared length of 2 matches "ok"; a larger number would leave the client
            // waiting for more.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"));
        }
        finally
        {
            listener.Stop();
        }
    }

    private static IEnumerator Await(WebRequest request, Action then)
    {
        // The routine is suspended on the sent request, so the callback runs only once it is done.
        yield return request.SendWebRequest();
        then();
    }

    /// <summary>
    /// Steps host frames until every request given is done, whether it succeeded or failed, so
    /// callers check the outcome themselves.
    /// </summary>
    private void Complete(params WebRequest[] requests) =>
        HostFrames.RunUntil(_host, () => requests.All(r => r.IsDone), "requests done");

    /// <summary>
    /// Throws unless exactly one request came for the path, so a lost or repeated request fails the
    /// test too.
    /// </summary>
    private ReceivedRequest Received(string path) => _server.Requests.Single(r => r.Target == path);

    /// <summary>
    /// Has no behaviour of its own; it is there because a coroutine needs a component to start it.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    /// <summary>Opens the gate and sends one request from the quitting step, as a last sync would.</summary>
    private sealed class QuitSender : Behaviour
    {
        public string Url { get; set; } = string.Empty;

        public TaskCompletionSource? Quitting { get; set; }

        public WebRequest? Request { get; private set; }

        protected internal override void OnApplicationQuit()
        {
            // Released before the new request is sent, because the server's handler holds both
            // replies behind this gate.
            Quitting?.SetResult();
            // Kept in a property so that the test can inspect it after quitting and dispose it.
            Request = new WebRequest(Url, "PATCH") { Upload = new RawUpload([1, 2, 3]), Download = new BufferedDownload() };
            Request.SendWebRequest();
        }
    }
}
