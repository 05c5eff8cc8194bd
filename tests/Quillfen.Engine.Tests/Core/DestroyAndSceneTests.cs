/*
 * Runs a HeadlessHost frame by frame to check when destruction, scene loads and coroutines take
 * effect. A test creates the host first, because objects, scenes and time belong to static engine
 * state that a new host resets. It then builds objects, calls Step for one frame and inspects the
 * result. Recorder components write labelled callback names into a Journal, and a test that shares
 * one list between several recorders can compare the order of callbacks across objects.
 */
using Quillfen.Engine.Hosting;

namespace Quillfen.Engine.Tests.Core;

public class DestroyAndSceneTests
{
    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_the_children()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        // Journal and Label are set in the callback given to AddComponent, which runs before
        // Awake. Set after the call, they would come too late for the first callbacks.
        parent.AddComponent<Recorder>(x => { x.Journal = journal; x.Label = "p"; });
        child.AddComponent<Recorder>(x => { x.Journal = journal; x.Label = "c"; });
        var seenAliveLater = false;
        // The first frame must run Awake, OnEnable and Start without destroying anything. The
        // journal is then cleared, so the second frame's list starts at Update.
        var armed = false;
        // This recorder keeps its own journal, so its callbacks do not show up in the compared
        // list.
        new GameObject("killer").AddComponent<Recorder>(x =>
        {
            x.OnUpdate = _ =>
            {
                if (armed)
                {
                    EngineObject.Destroy(parent);
                }
            };
            // Evaluated in the late phase of the frame in which Destroy was called: it turns true
            // if the parent still counts as alive and the child's component can still be fetched.
            // In the first frame armed is false, and so is the result.
            x.OnLate = _ => seenAliveLater = armed && parent.IsAlive() && child.GetComponent<Recorder>() is not null;
        });
        host.Step();
        journal.Clear();
        armed = true;

        host.Step();

        Assert.True(seenAliveLater);
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        // Both answers are accepted: no component at all, or one that is marked as destroyed.
        Assert.True(child.GetComponent<Recorder>() is null || child.GetComponent<Recorder>()!.IsDestroyed);
        // The late updates still run after the Destroy call. The teardown then goes by phase,
        // parent before child: OnDisable for the whole tree first, OnDestroy for the whole tree
        // after it.
        Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, journal);

        journal.Clear();
        // One more frame shows that neither object gets another callback once it is destroyed.
        host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        using var host = new HeadlessHost();
        var obj = new GameObject("a");
        var r = obj.AddComponent<Recorder>();
        host.Step();

        EngineObject.Destroy(r);
        // A second request in the same frame must not queue a second teardown; the count of one
        // OnDestroy below depends on it.
        EngineObject.Destroy(r);
        host.Step();

        Assert.True(obj.IsAlive());
        Assert.False(r.IsAlive());
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.Equal(1, r.Journal.Count(e => e == "r.OnDestroy"));
    }

    [Fact]
    public void Destroy_from_a_destroy_hook_happens_in_the_same_flush()
    {
        using var host = new HeadlessHost();
        var second = new GameObject("second");
        var first = new GameObject("first");
        // The hook asks for another destruction while the first is being carried out. The single
        // Step below must handle both, so a flush that worked from a list fixed at its start would
        // leave the second object alive.
        first.AddComponent<Recorder>(x => x.OnDestroyed = _ => EngineObject.Destroy(second));
        EngineObject.Destroy(first);
        host.Step();
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void Scene_load_completes_in_a_later_frame_and_notifies_between_enable_and_start()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Takes the first place in the build order, so "second" gets index 1, which the
        // notification below reports.
        SceneManager.Register("first", () => { });
        SceneManager.Register("second", () =>
            new GameObject("s").AddComponent<Recorder>(x => { x.Journal = journal; x.Label = "s"; }));
        // Writes to the same journal as the recorder, which makes the position of the notification
        // among the callbacks visible.
        SceneManager.SceneLoaded += (scene, mode) => journal.Add("loaded:" + scene.Name + ":" + scene.BuildIndex + ":" + mode);

        var op = SceneManager.LoadSceneAsync("second");
        Assert.False(op.IsDone);
        // The request alone builds nothing: had the builder run, Awake and OnEnable would already
        // be in the journal.
        Assert.Empty(journal);

        host.Step();

        Assert.True(op.IsDone);
        Assert.Equal("second", SceneManager.ActiveScene.Name);
        // The scene is built, announced and given its first full frame within one Step. A
        // SceneLoaded handler therefore finds objects that are awake and enabled but not yet
        // started.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "loaded:second:1:Single", "s.Start", "s.Update", "s.LateUpdate" }, journal);
    }

    [Fact]
    public void Kept_objects_survive_loads_and_reloading_the_shown_scene_builds_it_afresh()
    {
        using var host = new HeadlessHost();
        var builds = 0;
        GameObject? sceneObject = null;
        // Each build replaces sceneObject, so the object of the first build has to be put in a
        // separate variable before the reload.
        SceneManager.Register("main", () =>
        {
            builds++;
            sceneObject = new GameObject("scene-object");
        });
        host.LoadScene("main");
        var kept = new GameObject("kept");
        var keptChild = new GameObject("kept-child");
        keptChild.Transform.SetParent(kept.Transform);
        // The call comes after the child is attached, and the mark reaches the child too, as
        // IsKept shows below.
        EngineObject.DontDestroyOnLoad(kept);
        var keptRecorder = kept.AddComponent<Recorder>();
        var firstSceneObject = sceneObject!;

        host.LoadScene("main");

        Assert.Equal(2, builds);
        Assert.False(firstSceneObject.IsAlive());
        Assert.True(sceneObject.IsAlive());
        Assert.NotSame(firstSceneObject, sceneObject);
        Assert.True(kept.IsAlive());
        Assert.True(keptChild.IsAlive());
        Assert.True(keptChild.IsKept);
        // Being alive afterwards is not enough: a missing OnDisable shows that the load did not
        // switch the object off on its way through.
        Assert.DoesNotContain("r.OnDisable", keptRecorder.Journal);
    }

    [Fact]
    public void Only_root_objects_can_be_kept()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("main", () => { });
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);

        // The call on a child is refused with one warning and marks nothing, so the load below
        // removes the child like any other object.
        EngineObject.DontDestroyOnLoad(child);
        host.LoadScene("main");

        Assert.False(child.IsAlive());
        Assert.Single(host.LogsOf(LogType.Warning));
    }

    [Fact]
    public void Routine_on_a_kept_object_waits_through_a_load()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("a", () => { });
        SceneManager.Register("b", () => _ = new GameObject("in-b"));
        var service = new GameObject("service");
        // Without this the load would destroy the service, and the routine waiting on it would
        // never reach its second half.
        EngineObject.DontDestroyOnLoad(service);
        var r = service.AddComponent<Recorder>();
        string? sceneWhenResumed = null;

        System.Collections.IEnumerator Transition()
        {
            // Loads by position: "a" was registered first and has 0, "b" has 1. The routine
            // resumes when the operation is done, and by then the active scene must already be the
            // new one.
            yield return SceneManager.LoadSceneAsync(1);
            sceneWhenResumed = SceneManager.ActiveScene.Name;
        }

        r.StartCoroutine(Transition());
        // The bound of five frames turns a routine that never resumes into a failed test instead
        // of an endless loop.
        host.RunUntil(() => sceneWhenResumed is not null, "load by position", maxFrames: 5);

        Assert.Equal("b", sceneWhenResumed);
    }

    [Fact]
    public void Unknown_scene_logs_an_error_and_does_not_hang_its_waiter()
    {
        using var host = new HeadlessHost();
        var op = SceneManager.LoadSceneAsync("nowhere");
        host.Step();
        // The operation must finish even though nothing was loaded, since a coroutine that yields
        // on it would otherwise wait forever.
        Assert.True(op.IsDone);
        Assert.Contains(host.LogsOf(LogType.Error), m => m.Contains("nowhere"));
    }

    [Fact]
    public void Templates_place_copies_and_compare_by_identity()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = new System.Numerics.Vector2(10, 0);
        var seenPosition = System.Numerics.Vector2.Zero;
        // Reads the position while the copy is being built, which proves that the placement is
        // applied before the builder runs and not after it.
        var template = new Template("coin", obj => seenPosition = obj.Transform.Position);
        // Has the same name as the template, so the inequality below can only come from identity.
        var twin = new Template("coin", _ => { });

        var copy = template.Instantiate(new System.Numerics.Vector2(3, 4), 90f, parent.Transform);

        Assert.Equal(new System.Numerics.Vector2(3, 4), seenPosition);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The given position is in world space, so the local one is the difference to the parent:
        // (3, 4) - (10, 0) = (-7, 4).
        Assert.Equal(new System.Numerics.Vector2(-7, 4), copy.Transform.LocalPosition);
        Assert.Equal(90f, copy.Transform.Rotation);
        Assert.NotEqual(template, twin);
    }

    [Fact]
    public void Statics_registered_for_reset_are_reset_by_each_new_host()
    {
        var calls = 0;
        Action reset = () => calls++;
        EngineStatics.RegisterReset(reset);
        using (new HeadlessHost())
        {
        }

        using (new HeadlessHost())
        {
            // Left at zero on purpose when this host ends; the third host must start from 1 again.
            Time.TimeScale = 0f;
        }

        using var third = new HeadlessHost();
        // Three hosts are created after the registration, so at least three resets are due. The
        // lower bound leaves room for further ones.
        Assert.True(calls >= 3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(string.Empty, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Run_until_fails_with_a_clear_message_at_its_bound()
    {
        using var host = new HeadlessHost();
        // The condition can't come true, so the run ends at its bound. The message has to carry
        // both the description and the number of frames.
        var e = Assert.Throws<HostTimeoutException>(() => host.RunUntil(() => false, "the impossible", maxFrames: 5));
        Assert.Contains("the impossible", e.Message);
        Assert.Contains("5 frames", e.Message);
    }
}
