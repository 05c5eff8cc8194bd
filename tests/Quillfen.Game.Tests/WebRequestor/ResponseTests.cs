/*
 * Pins down what a WebRequestor caller gets in its callback: the status with the trimmed body, or
 * code 0 with empty text when no usable reply came. The tests start requests against the scripted
 * Server, step frames on Host and read Replies, which Record fills. Callbacks run only in frames,
 * while time-outs follow RequestClock, so a test controls delivery and expiry separately. Further
 * cases cover a scene change during a request, a callback that throws and a header that is refused
 * before anything is sent.
 */
using Quillfen.Engine;

namespace Quillfen.Game.Tests.WebRequestor;

using pallwick.WebRequestor;

public sealed class ResponseTests : WebTestBed
{
    /// <summary>
    /// Only the ends are trimmed: the second case keeps the blanks inside " b ". A body of nothing
    /// but whitespace becomes empty text, not null, and error statuses deliver their body in the
    /// same way as a 200.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"a\":1}\n", "{\"a\":1}")]
    [InlineData(200, " \r\n\t{\"a\": \" b \"}  \r\n", "{\"a\": \" b \"}")]
    [InlineData(200, " \n\t ", "")]
    [InlineData(200, "", "")]
    [InlineData(404, "{\"message\":\"No such user.\"}\n", "{\"message\":\"No such user.\"}")]
    [InlineData(500, "  Internal error  ", "Internal error")]
    [InlineData(409, "", "")]
    public void The_callback_gets_the_status_and_the_body_trimmed(int status, string body, string expected)
    {
        Server.Handler = context => LoopbackServer.Reply(context, status, body, "application/json");
        WebRequestor.SetBaseURL(Server.BaseUrl);

        WebRequestor.Get("/x", null, Record);
        WaitForReplies();

        Assert.Equal(((long)status, expected), Replies.Single());
    }

    /// <summary>Reply length and whether it is announced (Content-Length) or streamed without one.</summary>
    [Theory]
    [InlineData(1024 * 1024, true, 200)]
    [InlineData(1024 * 1024 + 1, true, 0)]
    [InlineData(1024 * 1024 + 1, false, 0)]
    [InlineData(64 * 1024 * 1024, false, 0)]
    public void A_reply_past_one_MiB_fails_as_no_response_with_the_reason_logged_and_the_callback_runs(int length, bool announced, long expected)
    {
        Server.Handler = async context =>
        {
            context.Response.StatusCode = 200;
            if (announced)
            {
                // An announced length lets the client refuse from the header alone. Without it the
                // excess can be found only by counting while reading, so both ways need a case.
                context.Response.ContentLength = length;
            }

            var chunk = new byte[64 * 1024];
            // Spaces trim to empty text, so the accepted reply of exactly 1048576 bytes and the
            // refused ones all expect "" and differ only in their code.
            Array.Fill(chunk, (byte)' ');
            try
            {
                for (var sent = 0; sent < length; sent += chunk.Length)
                {
                    // The last chunk is cut to fit: 1048577 bytes go out as sixteen chunks of
                    // 65536 and one of a single byte, which matches the announced length.
                    await context.Response.Body.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, length - sent)), context.RequestAborted);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException)
            {
                // The client stopped reading.
            }
        };

        WebRequestor.Get(Server.Url("/big"), null, Record);
        WaitForReplies();

        Assert.Equal((expected, ""), Replies.Single());
        var warnings = Host.LogsOf(LogType.Warning).Where(w => w.StartsWith("[WebRequestor] GET ", StringComparison.Ordinal)).ToList();
        if (expected == 0)
        {
            Assert.Equal("[WebRequestor] GET " + Server.Url("/big") + " failed: The reply is larger than 1048576 bytes; it was not read.", Assert.Single(warnings));
        }
        else
        {
            Assert.Empty(warnings);
        }
    }

    [Fact]
    public void An_unreachable_server_and_a_time_out_both_call_back_with_0_and_empty_text()
    {
        var gate = new TaskCompletionSource();
        Server.Handler = Server.HoldUntil(gate.Task, context => LoopbackServer.Reply(context, 200, "too late"));
        // The time-out has to be set first, because a request keeps the settings it started with.
        WebRequestor.SetTimeoutSeconds(1);

        WebRequestor.Post("http://127.0.0.1:" + LoopbackServer.UnusedPort() + "/down", "{}", Record);
        WebRequestor.Get(Server.Url("/slow"), null, Record);
        // The clock may move only once the slow request is at the server; time advanced earlier
        // might not count towards its time-out.
        WaitForRequests();
        RequestClock.Advance(TimeSpan.FromSeconds(1));
        WaitForReplies(2);

        Assert.Equal(new[] { (0L, ""), (0L, "") }, Replies);
        // Releases the held handler so that it does not stay blocked while the server shuts down.
        gate.SetResult();
    }

    [Fact]
    public void The_callback_never_runs_inside_the_starting_call_and_runs_once_after_it()
    {
        // No address: this one is finished before the call returns.
        WebRequestor.Get("/no-base-url", null, Record);
        WebRequestor.Get(Server.Url("/quick"), null, Record);
        Assert.Empty(Replies);

        // Without frames the finished replies wait.
        Assert.True(SpinWait.SpinUntil(() => Server.Requests.Count == 1, LoopbackServer.HoldLimit));
        // Real time passes here but no frame does, which shows that a finished reply is not
        // delivered from a background thread.
        Thread.Sleep(100);
        Assert.Empty(Replies);

        WaitForReplies(2);
        // Extra frames would reveal a callback that runs twice.
        HostFrames.Run(Host, 5);
        Assert.Equal(new[] { (0L, ""), (200L, "ok") }, Replies);
    }

    [Fact]
    public void A_request_started_in_one_scene_calls_back_after_the_app_moved_to_another()
    {
        var gate = new TaskCompletionSource();
        Server.Handler = Server.HoldUntil(gate.Task, context => LoopbackServer.Reply(context, 200, "for the old scene"));
        SceneManager.Register("asking", () => _ = new GameObject("asker"));
        SceneManager.Register("next", () => _ = new GameObject("other"));
        Host.LoadScene("asking");
        WebRequestor.SetBaseURL(Server.BaseUrl);
        WebRequestor.Get("/held", null, Record);
        WaitForRequests();

        // The gate is still closed, so the reply can arrive only after "next" is active; the
        // callback must not depend on the scene that asked.
        Host.LoadScene("next");
        Assert.Equal("next", SceneManager.ActiveScene.Name);
        gate.SetResult();
        WaitForReplies();

        Assert.Equal((200L, "for the old scene"), Replies.Single());
    }

    [Fact]
    public void A_callback_that_throws_is_logged_once_and_the_client_goes_on()
    {
        WebRequestor.SetBaseURL(Server.BaseUrl);
        var calls = 0;
        WebRequestor.Get("/a", null, (_, _) =>
        {
            calls++;
            throw new InvalidOperationException("handler broke");
        });
        // The throwing callback records nothing in Replies, so the wait is on its own counter. The
        // frames after it would show a retried call as a count of 2.
        HostFrames.RunUntil(Host, () => calls == 1, "throwing callback");
        HostFrames.Run(Host, 5);

        var received = GetAndReceive("/b");

        Assert.Equal(1, calls);
        Assert.Single(Host.LogsOf(LogType.Exception), m => m.Contains("handler broke"));
        Assert.Equal("/b", received.Target);
    }

    /// <summary>
    /// The cases are a name with a space, a value whose line break would begin a second header, and
    /// Content-Length, which describes the body and is not free to set.
    /// </summary>
    [Theory]
    [InlineData("Bad Header", "x")]
    [InlineData("X-Split", "one\r\nX-Injected: two")]
    [InlineData("Content-Length", "3")]
    public void A_default_header_the_client_refuses_gives_an_error_in_the_log_and_no_callback(string name, string value)
    {
        WebRequestor.SetBaseURL(Server.BaseUrl);
        WebRequestor.AddDefaultRequestHeaders(name, value);

        WebRequestor.Get("/never", null, Record);

        // Checked without running a frame, so the refusal must be logged during the Get call
        // itself.
        Assert.Single(Host.LogsOf(LogType.Exception), m => m.Contains(nameof(ArgumentException)));
        Assert.DoesNotContain(Host.Logs, l => l.Message.Contains("X-Injected"));
        // Nothing is expected to happen, so a fixed number of frames stands in for a condition to
        // wait on.
        HostFrames.Run(Host, 20);
        Assert.Empty(Replies);
        Assert.Empty(Server.Requests);
    }
}
