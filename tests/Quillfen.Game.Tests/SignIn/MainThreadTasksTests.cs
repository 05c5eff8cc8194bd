/*
 * Tests ContinueWithOnMainThread, which holds a task's continuation until the host steps a frame
 * and then runs it on the stepping thread. One test mixes finished, cancelled and background tasks
 * to check order and thread, the other lets a continuation throw.
 */
using Quillfen.Engine.Hosting;
using Quillfen.Game.Platform;

namespace Quillfen.Game.Tests.SignIn;

public sealed class MainThreadTasksTests
{
    [Fact]
    public void Continuations_run_on_the_main_thread_in_a_later_frame_in_the_order_given()
    {
        using var host = new HeadlessHost();
        // The thread that steps the frames is the main thread.
        var mainThread = Environment.CurrentManagedThreadId;
        var calls = new List<string>();
        var threads = new List<int>();
        // Without this option SetResult could run the awaiting code inline on the test's thread,
        // and the task would no longer finish in the background.
        var gate = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var background = Task.Run(async () => await gate.Task);

        Task.CompletedTask.ContinueWithOnMainThread(_ =>
        {
            calls.Add("done");
            threads.Add(Environment.CurrentManagedThreadId);
        });
        background.ContinueWithOnMainThread(t =>
        {
            calls.Add("background " + t.Result);
            threads.Add(Environment.CurrentManagedThreadId);
        });
        Task.FromCanceled<int>(new CancellationToken(true)).ContinueWithOnMainThread(t => calls.Add("cancelled " + t.IsCanceled));
        // Even tasks that are already finished must not run their continuation inside the call.
        Assert.Empty(calls);

        host.Step();
        // The background task was registered second but is still held at the gate, so it doesn't
        // hold up the cancelled one.
        Assert.Equal(new[] { "done", "cancelled True" }, calls);

        gate.SetResult(7);
        HostFrames.RunUntil(host, () => calls.Count == 3, "the background continuation");

        Assert.Equal("background 7", calls[2]);
        Assert.All(threads, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void A_failing_continuation_is_logged_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        var ran = false;
        // Registered first, so the second continuation runs only if the exception is caught on the
        // way.
        Task.CompletedTask.ContinueWithOnMainThread(_ => throw new InvalidOperationException("broken continuation"));
        Task.CompletedTask.ContinueWithOnMainThread(_ => ran = true);

        host.Step();

        Assert.True(ran);
        Assert.Contains(host.Logs, l => l.Message.Contains("broken continuation", StringComparison.Ordinal));
    }
}
