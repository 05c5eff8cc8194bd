/*
 * Checks the rules a UiEvent keeps while it calls its listeners: changes made during a run wait
 * for the next one, an exception in one listener does not stop the rest, and removal takes out a
 * single entry. The tests use the event alone, without any widget.
 */
using Quillfen.Engine.Hosting;
using Quillfen.Engine.UI;

namespace Quillfen.Engine.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void Listeners_changed_during_a_run_take_effect_from_the_next_run()
    {
        using var host = new HeadlessHost();
        var click = new UiEvent();
        var calls = new List<string>();
        click.AddListener(() =>
        {
            calls.Add("first");
            click.RemoveAllListeners();
            click.AddListener(() => calls.Add("replacement"));
        });
        click.AddListener(() => calls.Add("second"));

        click.Invoke();
        // The first run still reaches "second" although the first listener has removed it. This
        // second run then finds only the replacement.
        click.Invoke();

        Assert.Equal(new[] { "first", "second", "replacement" }, calls);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        var click = new UiEvent();
        var ran = false;
        click.AddListener(static () => throw new InvalidOperationException("broken handler"));
        click.AddListener(() => ran = true);

        click.Invoke();

        Assert.True(ran);
        // Invoke does not pass the exception on; it ends up in the log that the host collects.
        Assert.Contains(host.LogsOf(LogType.Exception), static m => m.Contains("broken handler"));
    }

    [Fact]
    public void Remove_listener_takes_out_one_matching_listener()
    {
        var count = 0;
        Action add = () => count++;
        var click = new UiEvent();
        click.AddListener(add);
        click.AddListener(add);

        // The same delegate was added twice and is held twice, so one removal leaves one call.
        // Removing a listener that was never added does nothing.
        click.RemoveListener(add);
        click.RemoveListener(() => { });
        click.Invoke();

        Assert.Equal((1, 1), (count, click.ListenerCount));
    }
}
