using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Quillfen.TestSupport.Networking;

/// <summary>
/// A loopback proxy in front of a real server that plays a bad network for chosen requests: it
/// can hold a request before passing it on, hold a reply the server has already made until the
/// test lets it go, or lose a reply (the server's whole reply is awaited, so the change is
/// committed, and the client's connection is then aborted). Everything else passes through
/// unchanged, the Idempotency-Key header included.
/// </summary>
public sealed class ServerProxy : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _target;
    private readonly HttpClient _client = new(new SocketsHttpHandler { UseCookies = false }) { Timeout = TimeSpan.FromSeconds(30) };
    private readonly ConcurrentQueue<(string Method, string Path, string? Key, int Status, string Body)> _forwarded = new();
    private readonly TaskCompletionSource _holdArrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _replyHeld = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _replyRelease = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Lock _holdLock = new();
    private int _toLose;
    private string _losePath = string.Empty;
    private int _stopped;
    private string _holdPath = string.Empty;
    private Task _holdUntil = Task.CompletedTask;
    private (string Method, string PathEnd, string BodyPart)? _replyToHold;

    private ServerProxy(WebApplication app, string target)
    {
        _app = app;
        _target = target.TrimEnd('/');
    }

    /// <summary>The proxy's address with the target's base path, for example "http://127.0.0.1:5123/quillfen/v1".</summary>
    public string BaseUrl { get; private set; } = string.Empty;

    /// <summary>Every request passed on: method, path, its Idempotency-Key (or null), the server's status and the request's body.</summary>
    public IReadOnlyList<(string Method, string Path, string? Key, int Status, string Body)> Forwarded => _forwarded.ToArray();

    /// <summary>True once the request whose reply is held has been carried out by the server; its reply waits.</summary>
    public bool HoldingReply => _replyHeld.Task.IsCompleted;

    /// <summary>Starts a proxy for <paramref name="targetBaseUrl"/> (scheme, host, port and base path).</summary>
    public static async Task<ServerProxy> StartAsync(string targetBaseUrl)
    {
        var target = new Uri(targetBaseUrl);
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var proxy = new ServerProxy(app, target.GetLeftPart(UriPartial.Authority));
        app.Run(proxy.ForwardAsync);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        proxy.BaseUrl = "http://127.0.0.1:" + new Uri(address).Port + target.AbsolutePath.TrimEnd('/');
        return proxy;
    }

    /// <summary>Loses the replies of the next <paramref name="count"/> requests whose path ends with <paramref name="pathEnd"/>.</summary>
    public void LoseNext(string pathEnd, int count = 1)
    {
        _losePath = pathEnd;
        Volatile.Write(ref _toLose, count);
    }

    /// <summary>
    /// Holds the next request whose path ends with <paramref name="pathEnd"/> before passing it on,
    /// until <paramref name="until"/> completes; the returned task completes once it has arrived.
    /// </summary>
    public Task HoldNext(string pathEnd, Task until)
    {
        _holdUntil = until;
        _holdPath = pathEnd;
        return _holdArrived.Task;
    }

    /// <summary>
    /// Passes on the next request with this method whose path ends so and whose body holds the
    /// given text, but holds its reply back until <see cref="ReleaseReply"/>.
    /// </summary>
    public void HoldReply(string method, string pathEnd, string bodyPart = "")
    {
        lock (_holdLock)
        {
            _replyToHold = (method, pathEnd, bodyPart);
        }
    }

    public void ReleaseReply() => _replyRelease.TrySetResult();

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        ReleaseReply();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _client.Dispose();
    }

    private async Task ForwardAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? string.Empty;
        var body = new MemoryStream();
        await request.Body.CopyToAsync(body);
        var bodyText = System.Text.Encoding.UTF8.GetString(body.ToArray());
        if (_holdPath.Length > 0 && path.EndsWith(_holdPath, StringComparison.Ordinal))
        {
            _holdPath = string.Empty;
            _holdArrived.TrySetResult();
            await _holdUntil.WaitAsync(LoopbackServer.HoldLimit);
        }

        bool holdReply;
        lock (_holdLock)
        {
            holdReply = _replyToHold is { } h && h.Method == request.Method && path.EndsWith(h.PathEnd, StringComparison.Ordinal) && bodyText.Contains(h.BodyPart, StringComparison.Ordinal);
            if (holdReply)
            {
                _replyToHold = null;
            }
        }

        using var forward = new HttpRequestMessage(new HttpMethod(request.Method), _target + request.Path + request.QueryString);
        if (body.Length > 0 || request.ContentLength is not null)
        {
            forward.Content = new ByteArrayContent(body.ToArray());
        }

        foreach (var (name, values) in request.Headers)
        {
            if (name.Equals("Host", StringComparison.OrdinalIgnoreCase) || name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            if (!forward.Headers.TryAddWithoutValidation(name, values.ToArray()))
            {
                forward.Content ??= new ByteArrayContent([]);
                forward.Content.Headers.TryAddWithoutValidation(name, values.ToArray());
            }
        }

        using var response = await _client.SendAsync(forward, HttpCompletionOption.ResponseContentRead);
        var reply = await response.Content.ReadAsByteArrayAsync();
        string? key = request.Headers.TryGetValue("Idempotency-Key", out var keys) ? keys.ToString() : null;
        _forwarded.Enqueue((request.Method, path, key, (int)response.StatusCode, bodyText));

        if (path.EndsWith(_losePath, StringComparison.Ordinal) && _losePath.Length > 0 && Interlocked.Decrement(ref _toLose) >= 0)
        {
            // The server has answered, so the change is made; the client never hears of it.
            context.Abort();
            return;
        }

        if (holdReply)
        {
            // The change is made at the server; the client hears of it only when the test says so.
            _replyHeld.TrySetResult();
            await _replyRelease.Task.WaitAsync(LoopbackServer.HoldLimit);
        }

        context.Response.StatusCode = (int)response.StatusCode;
        if (response.Content.Headers.ContentType is { } contentType)
        {
            context.Response.ContentType = contentType.ToString();
        }

        await context.Response.Body.WriteAsync(reply);
    }
}
