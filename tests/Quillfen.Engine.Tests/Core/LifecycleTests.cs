/*
 * Pins down when a behaviour receives its hooks: on creation, across frames, when enabled or
 * activated, after exceptions, and on pause and quit. Each test makes its own HeadlessHost,
 * attaches Recorders that usually share one journal list, advances frames with Step and compares
 * the list with the exact expected order. Clearing the journal between steps separates one frame's
 * hooks from the next. Since expected lists are exact, an extra hook fails a test just as a
 * missing one does.
 */
namespace Quillfen.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_engine_order_across_frames()
    {
        using var host = new Quillfen.Engine.Hosting.HeadlessHost();
        var journal = new List<string>();
        var obj = new GameObject("a");
        obj.AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "a"; });
        // Checked before any Step: AddComponent itself runs Awake and OnEnable, while Start waits
        // for the first frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);

        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, journal);

        journal.Clear();
        host.Step();
        // Start is absent from the second frame because it runs once in a behaviour's life.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Init_callback_sets_fields_before_awake()
    {
        using var host = new Quillfen.Engine.Hosting.HeadlessHost();
        string? seen = null;
        new GameObject("a").AddComponent<Recorder>(r =>
        {
            r.Label = "configured";
            // The label is read inside Awake, so the assertion holds only if the init callback ran
            // first. The Recorder tests rely on this order to have Journal and Label in place for
            // the first entry.
            r.OnAwake = self => seen = self.Label;
        });
        Assert.Equal("configured", seen);
    }

    [Fact]
    public void Object_made_during_update_starts_after_the_update_pass_and_updates_next_frame()
    {
        using var host = new Quillfen.Engine.Hosting.HeadlessHost();
        var journal = new List<string>();
        var spawned = false;
        new GameObject("a").AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            r.Label = "a";
            r.OnUpdate = _ =>
            {
                // Limits the spawn to one object; without it the second frame would create another
                // b and change the expected list.
                if (spawned)
                {
                    return;
                }

                spawned = true;
                new GameObject("b").AddComponent<Recorder>(b => { b.Journal = journal; b.Label = "b"; });
            };
        });

        host.Step();
        // b is created inside a.Update, so its Awake and OnEnable appear straight after that
        // entry. Its Start runs between the update and late update passes, which gives b a
        // LateUpdate in this frame but no Update until the next.
        Assert.Equal(
            new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "b.Awake", "b.OnEnable", "b.Start", "a.LateUpdate", "b.LateUpdate" },
            journal);

        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, journal);
    }

    [Fact]
    public void Disabling_stops_updates_and_enabling_resumes_them_without_a_second_start()
    {
        using var host = new Quillfen.Engine.Hosting.HeadlessHost();
        var journal = new List<string>();
        var r = new GameObject("a").AddComponent<Recorder>(x => { x.Journal = journal; x.Label = "a"; });
        host.Step();
        journal.Clear();

        r.Enabled = false;
        host.Step();
        r.Enabled = true;
        host.Step();

        // The frame spent disabled adds nothing between OnDisable and OnEnable. Start does not
        // return after enabling, because it already ran in the first frame.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Behaviour_disabled_before_its_first_frame_starts_only_once_enabled()
    {
        using var host = new Quillfen.Engine.Hosting.HeadlessHost();
        var journal = new List<string>();
        var r = new GameObject("a").AddComponent<Recorder>(x => { x.Journal = journal; x.Label = "a"; });
        // Awake and OnEnable have already run inside AddComponent, so only the pending Start is
        // held back. Three frames pass to show that it stays pending and is not dropped.
        r.Enabled = false;
        host.Step(3);
        Assert.DoesNotContain("a.Start", journal);

        r.Enabled = true;
        host.Step();
        Assert.Equal(1, journal.Count(e => e == "a.Start"));
        Assert.Contains("a.Update", journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        using var host = new Quillfen.Engine.Hosting.HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>(x => { x.Journal = journal; x.Label = "c"; });
        host.Step();
        journal.Clear();

        parent.SetActive(false);
        // The child's own flag stays true while its effective state follows the parent. That is
        // how reactivating the parent can restore the child without a call on it.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        host.Step();
        parent.SetActive(true);

        // No Step follows SetActive(true), so OnEnable must have run inside that call. The frame
        // stepped while inactive adds no update entries.
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, journal);
    }

    [Fact]
    public void Component_on_inactive_object_awakes_at_once_and_enables_on_activation()
    {
        using var host = new Quillfen.Engine.Hosting.HeadlessHost();
        var journal = new List<string>();
        var obj = new GameObject("a");
        obj.SetActive(false);
        obj.AddComponent<Recorder>(x => { x.Journal = journal; x.Label = "a"; });
        host.Step();
        // Awake depends only on the component being added, not on the object being active.
        // OnEnable and Start both wait for activation, even though a frame has passed.
        Assert.Equal(new[] { "a.Awake" }, journal);

        obj.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Exception_in_one_behaviour_is_logged_and_the_others_still_run()
    {
        using var host = new Quillfen.Engine.Hosting.HeadlessHost();
        var journal = new List<string>();
        new GameObject("a").AddComponent<Recorder>(x =>
        {
            x.Journal = journal;
            x.Label = "a";
            // Recorder journals the hook before it invokes the callback, so a.Update is counted
            // even though the callback throws.
            x.OnUpdate = _ => throw new InvalidOperationException("boom");
            x.OnStart = _ => throw new InvalidOperationException("start boom");
        });
        new GameObject("b").AddComponent<Recorder>(x => { x.Journal = journal; x.Label = "b"; });

        host.Step(2);

        Assert.Equal(2, journal.Count(e => e == "b.Update"));
        // Two frames give two updates for a as well: neither a failed Start nor a failed Update
        // disables the behaviour.
        Assert.Equal(2, journal.Count(e => e == "a.Update"));
        var exceptions = host.Logs.Where(l => l.Type == LogType.Exception).ToList();
        // One exception comes from Start, which is not retried, and two come from Update over the
        // two frames: 1 + 2 = 3.
        Assert.Equal(3, exceptions.Count);
        Assert.All(exceptions, e => Assert.False(string.IsNullOrEmpty(e.StackTrace)));
        // Start runs before Update, so index 0 holds the Start failure and index 1 the first
        // Update failure.
        Assert.Contains("boom", exceptions[1].Message);
    }

    [Fact]
    public void Pause_and_quit_reach_every_live_behaviour_on_active_objects()
    {
        using var host = new Quillfen.Engine.Hosting.HeadlessHost();
        var journal = new List<string>();
        // AddComponent returns the component, so this disables the behaviour while its object
        // stays active. Compare h below, whose object is inactive.
        new GameObject("a").AddComponent<Recorder>(x => { x.Journal = journal; x.Label = "a"; }).Enabled = false;
        var hidden = new GameObject("h");
        hidden.AddComponent<Recorder>(x => { x.Journal = journal; x.Label = "h"; });
        hidden.SetActive(false);
        host.Step();
        journal.Clear();

        host.SetPaused(true);
        host.SetPaused(false);
        host.Quit();
        // A second Quit must not send the hook again; the expected list holds a single a.Quit.
        host.Quit();

        // Being disabled does not keep a from hearing pause and quit, but h hears nothing because
        // its object is inactive.
        Assert.Equal(new[] { "a.Pause(True)", "a.Pause(False)", "a.Quit" }, journal);
    }

    [Fact]
    public void Find_components_in_children_and_parents()
    {
        using var host = new Quillfen.Engine.Hosting.HeadlessHost();
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var deep = leaf.AddComponent<Recorder>();
        var top = root.AddComponent<Recorder>();
        // Makes leaf inactive in the hierarchy too, although its own flag is untouched. The
        // searches below differ by whether they may look at inactive objects.
        mid.SetActive(false);

        // The search starts at the object itself, so root finds its own component before the one
        // further down.
        Assert.Same(top, root.GetComponentInChildren<Recorder>());
        Assert.Same(deep, mid.GetComponentInChildren<Recorder>(includeInactive: true));
        // The only Recorder below mid sits on leaf, which is inactive through mid, so the default
        // search finds nothing.
        Assert.Null(mid.GetComponentInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Count);
        Assert.Single(root.GetComponentsInChildren<Recorder>());
        Assert.Same(deep, leaf.GetComponentInParent<Recorder>(includeInactive: true));
        // The upward search starts from an inactive object and still reaches top, because the
        // object that holds top is active.
        Assert.Same(top, mid.GetComponentInParent<Recorder>());
    }
}
