/*
 * Covers the life of an engine run: what a new HeadlessHost resets, which host may be stepped when
 * two exist, what fails without a host, and how focus suspends the loop. Engine state is static,
 * so starting a host replaces the state of the one before, and the tests observe this through
 * Time, Preferences, SceneManager and the journals of Recorder components. The two nested holders
 * register static resets and write to a shared list that shows the order they ran in.
 */
using Quillfen.Engine.Hosting;

namespace Quillfen.Engine.Tests.Core;

public class AppRunTests
{
    /// <summary>
    /// Static because the reset callbacks are static. They add entries only while the flag is set,
    /// so a reset run by another test's host leaves the list alone.
    /// </summary>
    private static readonly List<string> _resetOrder = new();
    private static bool _recordResets;

    [Fact]
    public void A_second_host_keeps_nothing_of_the_first()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillfen-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var raised = 0;
            using (var first = new HeadlessHost(folder))
            {
                SceneManager.Register("one", () => { });
                SceneManager.SceneLoaded += (_, _) => raised++;
                Time.TimeScale = 0.25f;
                // Set but not explicitly saved, so the second host must not find it although it
                // opens the same folder.
                Preferences.SetString("unsaved", "kept only until the run ends");
                first.LoadScene("one");
            }

            using var second = new HeadlessHost(folder);
            SceneManager.Register("one", () => { });
            second.LoadScene("one");

            // The handler was added during the first run; a count still at 1 after the second load
            // shows that the subscription did not survive.
            Assert.Equal(1, raised);
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(Preferences.HasKey("unsaved"));
            // Counts only the frame from the second host's own LoadScene.
            Assert.Equal(1, Time.FrameCount);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Game_resets_run_after_the_engine_statics_in_a_fixed_order()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillfen-test-" + Guid.NewGuid().ToString("N"));
        // Registered in the opposite order of their names.
        EngineStatics.RegisterReset(SecondHolder.Reset);
        EngineStatics.RegisterReset(FirstHolder.Reset);
        // Must be set before the host is created, since the resets run during its construction.
        _recordResets = true;
        try
        {
            using var host = new HeadlessHost(folder, seed: 7);
            // FirstHolder runs first although it was registered last. Both entries contain this
            // host's folder, so the engine's own statics were already set up when the game resets
            // ran.
            Assert.Equal(new[] { "first saw " + folder, "second saw " + folder }, _resetOrder);
        }
        finally
        {
            _recordResets = false;
            _resetOrder.Clear();
        }
    }

    [Fact]
    public void Stepping_a_host_after_a_newer_one_started_fails_and_the_newer_one_runs_alone()
    {
        using var first = new HeadlessHost();
        var old = new GameObject("old").AddComponent<Recorder>();
        first.Step();

        // Constructing this host makes it the current one, although the first has not been
        // disposed.
        using var second = new HeadlessHost();
        var fresh = new GameObject("new").AddComponent<Recorder>();
        var e = Assert.Throws<InvalidOperationException>(() => first.Step());
        Assert.Contains("newer host", e.Message);
        Assert.Throws<InvalidOperationException>(() => first.Quit());

        second.Step();
        Assert.Equal(1, Time.FrameCount);
        Assert.Contains("r.Update", fresh.Journal);
        // The single update comes from the step taken before the second host started; neither the
        // refused step nor the second host's step reached the old object.
        Assert.Single(old.Journal, "r.Update");
    }

    [Fact]
    public void Touching_the_engine_with_no_host_running_fails_with_a_clear_message()
    {
        // Starting and disposing a host leaves none running, whatever ran before this test.
        new HeadlessHost().Dispose();

        var e = Assert.Throws<InvalidOperationException>(() => new GameObject("orphan"));
        Assert.Contains("No engine host is running", e.Message);
        Assert.Throws<InvalidOperationException>(() => SceneManager.LoadSceneAsync("any"));
    }

    [Fact]
    public void Adding_a_component_to_a_destroyed_object_throws()
    {
        using var host = new HeadlessHost();
        var obj = new GameObject("gone");
        EngineObject.Destroy(obj);
        host.Step();

        var e = Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Recorder>());
        Assert.Contains("'gone'", e.Message);
        // The refused call must not leave a half-added component on the object.
        Assert.Empty(obj.Components);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Losing_the_focus_pauses_the_app_unless_it_runs_in_the_background(bool runInBackground, bool pauses)
    {
        using var host = new HeadlessHost();
        Application.RunInBackground = runInBackground;
        var r = new GameObject("a").AddComponent<Recorder>();
        // Focus has to be gained first: losing it pauses only an app that once had it.
        host.SetFocused(true);
        host.Step();
        r.Journal.Clear();

        host.SetFocused(false);
        host.Step(3);
        // A copy, because the journal goes on growing after the focus returns.
        var whileAway = r.Journal.ToList();
        host.SetFocused(true);
        host.Step();

        if (pauses)
        {
            Assert.Equal(new[] { "r.Pause(True)" }, whileAway);
            // The resume message comes before the first update of the same step, so components
            // hear of it before they run again.
            Assert.Equal(new[] { "r.Pause(True)", "r.Pause(False)", "r.Update", "r.LateUpdate" }, r.Journal);
            // One frame before the loss and one after the return; the three steps while suspended
            // do not count.
            Assert.Equal(2, Time.FrameCount);
        }
        else
        {
            Assert.Equal(3, whileAway.Count(e => e == "r.Update"));
            Assert.DoesNotContain(r.Journal, e => e.StartsWith("r.Pause", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_window_that_never_had_the_focus_does_not_pause_the_app()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("a").AddComponent<Recorder>();

        host.SetFocused(false);
        host.Step(2);

        Assert.False(host.Loop.IsSuspended);
        Assert.Equal(2, r.Journal.Count(e => e == "r.Update"));
    }

    private static class FirstHolder
    {
        public static void Reset()
        {
            if (_recordResets)
            {
                // Recording the path shows whether the engine's statics were ready when this reset
                // ran.
                _resetOrder.Add("first saw " + Application.PersistentDataPath);
            }
        }
    }

    private static class SecondHolder
    {
        public static void Reset()
        {
            if (_recordResets)
            {
                _resetOrder.Add("second saw " + Application.PersistentDataPath);
            }
        }
    }
}
