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
/// A loopback proxy in front of a real server that can lose replies: a request it is told to
/// lose is forwarded, the server's whole reply is awaited (the change is committed by then), and
/// the client's connection is then aborted, so the client sees no response at all. Everything
/// else passes through unchanged, the Idempotency-Key header included.
/// </summary>
public sealed class LostReplyProxy : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _target;
    private readonly HttpClient _client = new(new SocketsHttpHandler { UseCookies = false }) { Timeout = TimeSpan.FromSeconds(30) };
    private readonly ConcurrentQueue<(string Method, string Path, string? Key, int Status, string Body)> _forwarded = new();
    private readonly TaskCompletionSource _holdArrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _toLose;
    private string _losePath = string.Empty;
    private int _stopped;
    private string _holdPath = string.Empty;
    private Task _holdUntil = Task.CompletedTask;

    private LostReplyProxy(WebApplication app, string target)
    {
        _app = app;
        _target = target.TrimEnd('/');
    }

    /// <summary>The proxy's address with the target's base path, for example "http://127.0.0.1:5123/quillfen/v1".</summary>
    public string BaseUrl { get; private set; } = string.Empty;

    /// <summary>Every request passed on: method, path, its Idempotency-Key (or null), the server's status and the request's body.</summary>
    public IReadOnlyList<(string Method, string Path, string? Key, int Status, string Body)> Forwarded => _forwarded.ToArray();

    /// <summary>Starts a proxy for <paramref name="targetBaseUrl"/> (scheme, host, port and base path).</summary>
    public static async Task<LostReplyProxy> StartAsync(string targetBaseUrl)
    {
        var target = new Uri(targetBaseUrl);
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var proxy = new LostReplyProxy(app, target.GetLeftPart(UriPartial.Authority));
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

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        await _app.StopAsync();
        await _app.DisposeAsync();
        _client.Dispose();
    }

    private async Task ForwardAsync(HttpContext context)
    {
        var request = context.Request;
        var body = new MemoryStream();
        await request.Body.CopyToAsync(body);
        if (_holdPath.Length > 0 && request.Path.Value?.EndsWith(_holdPath, StringComparison.Ordinal) == true)
        {
            _holdPath = string.Empty;
            _holdArrived.TrySetResult();
            await _holdUntil.WaitAsync(LoopbackServer.HoldLimit);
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
        _forwarded.Enqueue((request.Method, request.Path.Value ?? string.Empty, key, (int)response.StatusCode, System.Text.Encoding.UTF8.GetString(body.ToArray())));

        if (request.Path.Value?.EndsWith(_losePath, StringComparison.Ordinal) == true && _losePath.Length > 0 && Interlocked.Decrement(ref _toLose) >= 0)
        {
            // The server has answered, so the change is made; the client never hears of it.
            context.Abort();
            return;
        }

        context.Response.StatusCode = (int)response.StatusCode;
        if (response.Content.Headers.ContentType is { } contentType)
        {
            context.Response.ContentType = contentType.ToString();
        }

        await context.Response.Body.WriteAsync(reply);
    }
}
