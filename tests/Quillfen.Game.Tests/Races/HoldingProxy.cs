using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Quillfen.Game.Tests.Races;

/// <summary>
/// A loopback server in front of the stand-in server: every request goes through to it. One
/// chosen request is carried out there at once, as a slow network does it, but its reply is held
/// back until the test lets it go, so the player can press something else meanwhile.
/// </summary>
internal sealed class HoldingProxy : IAsyncDisposable
{
    private readonly LoopbackServer _front;
    private readonly RunningServer _back;
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _arrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Dictionary<string, int> _seen = new();
    private (string Method, string TargetEnd, string BodyPart)? _hold;
    private bool _taken;

    private HoldingProxy(LoopbackServer front, RunningServer back)
    {
        _front = front;
        _back = back;
        front.Handler = Forward;
    }

    public string BaseUrl => _front.BaseUrl;

    /// <summary>True once the held request has been carried out by the server; its reply waits.</summary>
    public bool Holding => _arrived.Task.IsCompleted;

    /// <summary>True once the held reply has been written back.</summary>
    public bool Delivered { get; private set; }

    public static async Task<HoldingProxy> StartAsync(RunningServer back) => new(await LoopbackServer.StartAsync(), back);

    /// <summary>Holds the reply to the next request with this method whose target ends so and whose body holds the given text.</summary>
    public void Hold(string method, string targetEnd, string bodyPart = "")
    {
        lock (_seen)
        {
            _hold = (method, targetEnd, bodyPart);
        }
    }

    public void Release() => _release.TrySetResult();

    public async ValueTask DisposeAsync()
    {
        Release();
        await _front.DisposeAsync();
    }

    private async Task Forward(HttpContext context)
    {
        var method = context.Request.Method;
        var target = context.Features.Get<IHttpRequestFeature>()!.RawTarget;
        var body = BodyOf(method, target);
        bool held;
        lock (_seen)
        {
            held = !_taken && _hold is { } h && h.Method == method && target.EndsWith(h.TargetEnd, StringComparison.Ordinal) && body.Contains(h.BodyPart, StringComparison.Ordinal);
            _taken |= held;
        }

        using var request = new HttpRequestMessage(new HttpMethod(method), _back.Server.BaseUrl + target);
        if (method != "GET")
        {
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json");
        }

        using var response = await _back.Client.SendAsync(request);
        var reply = await response.Content.ReadAsByteArrayAsync();
        if (held)
        {
            _arrived.TrySetResult();
            await _release.Task.WaitAsync(LoopbackServer.HoldLimit);
        }

        await LoopbackServer.Reply(context, (int)response.StatusCode, reply);
        if (held)
        {
            Delivered = true;
        }
    }

    /// <summary>The body the front server recorded for this request: the n-th request of its kind gets the n-th record.</summary>
    private string BodyOf(string method, string target)
    {
        var key = method + " " + target;
        int index;
        lock (_seen)
        {
            _seen.TryGetValue(key, out index);
            _seen[key] = index + 1;
        }

        var record = _front.Requests.Where(r => r.Method == method && r.Target == target).ElementAt(index);
        return Encoding.UTF8.GetString(record.Body);
    }
}
