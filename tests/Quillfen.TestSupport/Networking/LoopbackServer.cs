using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Quillfen.TestSupport.Networking;

/// <summary>
/// A scripted HTTP server on 127.0.0.1 and a free port: records every request it receives, then
/// answers it with <see cref="Handler"/> (200 "ok" unless a test sets another).
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    /// <summary>The longest a held reply waits for its gate, so no test can hang on the server.</summary>
    public static readonly TimeSpan HoldLimit = TimeSpan.FromSeconds(20);

    private readonly WebApplication _app;
    private readonly ConcurrentQueue<ReceivedRequest> _requests = new();
    private int _stopped;

    private LoopbackServer(WebApplication app) => _app = app;

    public Func<HttpContext, Task> Handler { get; set; } = context => Reply(context, 200, "ok");

    public string BaseUrl { get; private set; } = string.Empty;

    public int Port { get; private set; }

    public IReadOnlyList<ReceivedRequest> Requests => _requests.ToArray();

    /// <summary>Set when a request's connection is aborted by the client while its reply is held.</summary>
    public TaskCompletionSource ClientGone { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new LoopbackServer(app);
        app.Run(server.HandleAsync);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        server.BaseUrl = "http://127.0.0.1:" + server.Port;
        return server;
    }

    /// <summary>A loopback port that nothing listens on (bound, then released).</summary>
    public static int UnusedPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public static async Task Reply(HttpContext context, int status, string body, string? contentType = null)
    {
        context.Response.StatusCode = status;
        if (contentType is not null)
        {
            context.Response.ContentType = contentType;
        }

        await context.Response.WriteAsync(body);
    }

    public static async Task Reply(HttpContext context, int status, byte[] body)
    {
        context.Response.StatusCode = status;
        await context.Response.Body.WriteAsync(body);
    }

    /// <summary>Holds the reply until <paramref name="gate"/> opens (at most <see cref="HoldLimit"/>), then runs <paramref name="then"/>.</summary>
    public Func<HttpContext, Task> HoldUntil(Task gate, Func<HttpContext, Task> then) => async context =>
    {
        try
        {
            await gate.WaitAsync(HoldLimit, context.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            ClientGone.TrySetResult();
            return;
        }
        catch (TimeoutException)
        {
        }

        await then(context);
    };

    public string Url(string pathAndQuery) => BaseUrl + pathAndQuery;

    public string Url() => BaseUrl;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private async Task HandleAsync(HttpContext context)
    {
        var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body);
        var headers = new Dictionary<string, string[]>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in context.Request.Headers)
        {
            headers[name] = values.ToArray()!;
        }

        var target = context.Features.Get<IHttpRequestFeature>()!.RawTarget;
        _requests.Enqueue(new ReceivedRequest(context.Request.Method, target, headers, body.ToArray()));
        await Handler(context);
    }
}
