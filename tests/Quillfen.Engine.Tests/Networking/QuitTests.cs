/*
 * Checks that quitting the host waits for web requests still in flight, including ones sent by
 * OnApplicationQuit, but not without limit. Each test gets a fresh loopback server and host. The
 * server holds replies behind a task, so a test decides when an answer may come. No frames are run
 * after Quit returns, so what the tests then read was settled during quitting.
 */
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Networking;

namespace Quillfen.Engine.Tests.Networking;

public sealed class QuitTests : IAsyncLifetime
{
    private LoopbackServer _server = null!;
    private HeadlessHost _host = null!;

    public async Task InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync();
        _host = new HeadlessHost();
    }

    public async Task DisposeAsync()
    {
        // The host goes first, while the server its requests talk to is still up.
        _host.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void Requests_in_flight_and_those_the_quitting_step_sends_finish_before_quitting_returns()
    {
        // The earlier request is answered only once quitting has begun, so only the wait can see it done.
        var quitting = new TaskCompletionSource();
        _server.Handler = _server.HoldUntil(quitting.Task, context => LoopbackServer.Reply(context, 200, "late"));
        using var earlier = new WebRequest(_server.Url("/earlier"), "POST") { Download = new BufferedDownload() };
        earlier.SendWebRequest();
        // Runs frames until the server has the request, so that it is truly in flight when
        // quitting starts.
        HostFrames.RunUntil(_host, () => _server.Requests.Count == 1, "earlier request received");

        var sender = new GameObject("sender").AddComponent<QuitSender>(s =>
        {
            s.Url = _server.Url("/last");
            s.Quitting = quitting;
        });

        _host.Quit();

        Assert.True(earlier.IsDone);
        Assert.Equal(200, earlier.ResponseCode);
        Assert.True(sender.Request!.IsDone);
        Assert.Equal(200, sender.Request.ResponseCode);
        // The targets are sorted, so the check does not rest on arrival order.
        Assert.Equal(new[] { "/earlier", "/last" }, _server.Requests.Select(r => r.Target).Order());
        sender.Request.Dispose();
    }

    [Fact]
    public void Quitting_waits_for_a_request_that_gets_no_answer_only_up_to_its_bound()
    {
        var gate = new TaskCompletionSource();
        _server.Handler = _server.HoldUntil(gate.Task, context => LoopbackServer.Reply(context, 200, "never in time"));
        // The request's own limit of 60 seconds is meant to outlast the wait, so that it is the
        // bound of quitting that ends it, leaving the request not done.
        using var request = new WebRequest(_server.Url("/held"), "GET") { Download = new BufferedDownload(), TimeoutSeconds = 60 };
        request.SendWebRequest();
        HostFrames.RunUntil(_host, () => _server.Requests.Count == 1, "request received");

        _host.Quit();

        Assert.True(_host.Loop.HasQuit);
        Assert.False(request.IsDone);
        // Lets the held handler go on before the server is disposed.
        gate.SetResult();
    }

    /// <summary>Opens the gate and sends one request from the quitting step, as a last sync would.</summary>
    private sealed class QuitSender : Behaviour
    {
        public string Url { get; set; } = string.Empty;

        public TaskCompletionSource? Quitting { get; set; }

        public WebRequest? Request { get; private set; }

        protected internal override void OnApplicationQuit()
        {
            // Opening the gate here releases the earlier reply only once quitting has begun.
            // SetResult throws on a second call, so this handler must run once per gate.
            Quitting?.SetResult();
            Request = new WebRequest(Url, "PATCH") { Upload = new RawUpload([1, 2, 3]), Download = new BufferedDownload() };
            Request.SendWebRequest();
        }
    }
}
