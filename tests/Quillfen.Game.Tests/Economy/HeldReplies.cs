using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Quillfen.Game.Tests.Economy;

/// <summary>
/// A scripted server handler that holds each request until the test answers it, per request
/// target in arrival order. Status 0 drops the connection without a response.
/// </summary>
public sealed class HeldReplies
{
    private readonly Dictionary<string, List<TaskCompletionSource<(int Status, string Body)>>> _slots = new();
    private readonly Dictionary<string, int> _arrived = new();
    private readonly Dictionary<string, int> _answered = new();
    private bool _released;

    public async Task Handle(HttpContext context)
    {
        var target = context.Features.Get<IHttpRequestFeature>()!.RawTarget;
        var (status, body) = await Next(_arrived, target).Task.WaitAsync(LoopbackServer.HoldLimit, context.RequestAborted);
        if (status == 0)
        {
            context.Abort();
            return;
        }

        await LoopbackServer.Reply(context, status, body);
    }

    /// <summary>Answers the oldest request to the target not yet answered (or the next to come).</summary>
    public void Answer(string target, int status, string body) => Next(_answered, target).TrySetResult((status, body));

    /// <summary>Lets every held request and any later one end at once (503), so the server can stop quickly.</summary>
    public void ReleaseAll()
    {
        lock (_slots)
        {
            _released = true;
            foreach (var slots in _slots.Values)
            {
                slots.ForEach(slot => slot.TrySetResult((503, string.Empty)));
            }
        }
    }

    private TaskCompletionSource<(int Status, string Body)> Next(Dictionary<string, int> counter, string target)
    {
        lock (_slots)
        {
            counter.TryGetValue(target, out var index);
            counter[target] = index + 1;
            if (!_slots.TryGetValue(target, out var slots))
            {
                _slots[target] = slots = new();
            }

            while (slots.Count <= index)
            {
                var slot = new TaskCompletionSource<(int, string)>(TaskCreationOptions.RunContinuationsAsynchronously);
                if (_released)
                {
                    slot.SetResult((503, string.Empty));
                }

                slots.Add(slot);
            }

            return slots[index];
        }
    }
}
