/*
 * Covers the life of a coroutine: its first step, the waits it can yield, and the ways it can end.
 * Tests start routines on a Recorder, move time with Step or RunUntil, and judge by the returned
 * handle's IsFinished, by journal entries or by captured flags. StartCoroutine runs the routine up
 * to its first yield before returning, so work placed before that yield is visible without a
 * frame. Stopping, failure and normal completion all leave the handle finished, which is what
 * releases routines that wait on it.
 */
using System.Collections;
using Quillfen.Engine.Hosting;

namespace Quillfen.Engine.Tests.Core;

public class RoutineTests
{
    private static IEnumerator WaitThen(YieldInstruction wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_and_the_next_one_frame_later()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("a").AddComponent<Recorder>();
        var handle = r.StartCoroutine(r.Ticks(2));
        // No frame has run yet, so r.Start is missing while tick0 is already there.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.tick0" }, r.Journal);

        host.Step();
        Assert.Contains("r.tick1", r.Journal);
        // tick1 is the last tick, but the routine is still parked on the yield after it. It needs
        // one more resume to leave the loop and finish.
        Assert.False(handle.IsFinished);
        host.Step();
        Assert.True(handle.IsFinished);
        Assert.Contains("r.done", r.Journal);
    }

    /// <summary>
    /// Expected frames are seconds / (scale * 1/60): 1 / (1 * 1/60) = 60, 1 / (0.5 * 1/60) = 120
    /// and 0.5 / (1 * 1/60) = 30.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0f, 60)]
    [InlineData(0.5f, 1.0f, 120)]
    [InlineData(1.0f, 0.5f, 30)]
    public void Scaled_wait_follows_the_time_scale(float scale, float seconds, int expectedFrames)
    {
        using var host = new HeadlessHost();
        // Has to come after the host is made, because a new host sets the scale back to 1.
        Time.TimeScale = scale;
        var r = new GameObject("a").AddComponent<Recorder>();
        var done = false;
        r.StartCoroutine(WaitThen(new WaitForSeconds(seconds), () => done = true));

        var frames = host.RunUntil(() => done, "scaled wait", maxFrames: 1000, delta: 1f / 60f);

        // One extra frame is allowed, since summing 1/60 as a float can land just short of the
        // target.
        Assert.InRange(frames, expectedFrames, expectedFrames + 1);
    }

    [Fact]
    public void At_time_scale_zero_scaled_waits_never_end_and_real_time_waits_do()
    {
        using var host = new HeadlessHost();
        Time.TimeScale = 0f;
        var r = new GameObject("a").AddComponent<Recorder>();
        var scaledDone = false;
        var realDone = false;
        r.StartCoroutine(WaitThen(new WaitForSeconds(0.5f), () => scaledDone = true));
        r.StartCoroutine(WaitThen(new WaitForSecondsRealtime(0.5f), () => realDone = true));

        var frames = host.RunUntil(() => realDone, "real-time wait", maxFrames: 100);
        // Runs well past the point where the real-time wait ended, to show that the scaled wait is
        // stuck and not merely late.
        host.Step(100);

        // Half a second in 30 frames corresponds to the host's default step of about 1/60 s; the
        // time scale of 0 has no effect on it.
        Assert.InRange(frames, 30, 31);
        Assert.False(scaledDone);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.True(Time.UnscaledDeltaTime > 0f);
    }

    [Fact]
    public void Time_scale_change_applies_from_the_next_frame_and_survives_a_scene_load()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("one", () => { });
        host.Step(1, 0.1f);
        Time.TimeScale = 0.5f;
        // The current frame's delta was fixed when the frame began, so changing the scale leaves
        // it at 0.1.
        Assert.Equal(0.1f, Time.DeltaTime, 5);
        host.LoadScene("one", 0.1f);
        // The load runs in a new frame, which uses the new scale: 0.1 * 0.5 = 0.05.
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void Condition_nested_and_handle_waits()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("a").AddComponent<Recorder>();
        var gate = false;
        var log = new List<string>();

        IEnumerator Inner()
        {
            log.Add("inner-start");
            yield return null;
            log.Add("inner-end");
        }

        IEnumerator Outer()
        {
            // The condition is checked again as frames pass; the three steps below with the gate
            // closed must leave the log empty.
            yield return new WaitUntil(() => gate);
            log.Add("gate");
            // Yielding a bare enumerator runs it as a nested part of this routine, while the later
            // yield goes through a separate routine and its handle. Both must hold Outer back
            // until Inner has ended.
            yield return Inner();
            log.Add("after-nested");
            yield return r.StartCoroutine(Inner());
            log.Add("after-handle");
        }

        var handle = r.StartCoroutine(Outer());
        host.Step(3);
        Assert.Empty(log);

        gate = true;
        host.RunUntil(() => handle.IsFinished, "outer routine", maxFrames: 10);

        Assert.Equal(new[] { "gate", "inner-start", "inner-end", "after-nested", "inner-start", "inner-end", "after-handle" }, log);
    }

    [Fact]
    public void Disabling_keeps_routines_running_but_deactivating_or_destroying_stops_them()
    {
        using var host = new HeadlessHost();
        var disabled = new GameObject("d").AddComponent<Recorder>(x => x.Label = "d");
        var deactivated = new GameObject("x").AddComponent<Recorder>(x => x.Label = "x");
        var destroyed = new GameObject("k").AddComponent<Recorder>(x => x.Label = "k");
        var a = disabled.StartCoroutine(disabled.Ticks(3));
        var b = deactivated.StartCoroutine(deactivated.Ticks(3));
        var c = destroyed.StartCoroutine(destroyed.Ticks(3));

        // These three act at different moments: disabling has no effect on routines,
        // SetActive(false) stops them at once, and Destroy waits for the end of the next frame.
        disabled.Enabled = false;
        deactivated.GameObject.SetActive(false);
        EngineObject.Destroy(destroyed.GameObject);
        // Ticks(3) needs three resumes to reach done, so five frames are enough for the disabled
        // behaviour's routine.
        host.Step(5);

        Assert.True(a.IsFinished);
        Assert.Contains("d.done", disabled.Journal);
        Assert.True(b.IsFinished);
        Assert.DoesNotContain("x.tick1", deactivated.Journal);
        Assert.True(c.IsFinished);
        // Checks tick2 and not tick1, because the object lives until the end of the first frame
        // and its routine may still resume once in it.
        Assert.DoesNotContain("k.tick2", destroyed.Journal);

        // Reactivation does not revive a stopped routine.
        deactivated.GameObject.SetActive(true);
        host.Step(3);
        Assert.DoesNotContain("x.tick1", deactivated.Journal);
    }

    [Fact]
    public void Stopping_by_handle_and_stopping_a_finished_routine()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("a").AddComponent<Recorder>();
        var running = r.StartCoroutine(r.Ticks(5));
        // With a count of 0 there is no yield, so the routine is finished by the time
        // StartCoroutine returns.
        var finished = r.StartCoroutine(r.Ticks(0));
        Assert.True(finished.IsFinished);

        // Stopping a finished routine and passing null must both be harmless; only the call for
        // the running routine changes anything.
        r.StopCoroutine(finished);
        r.StopCoroutine(running);
        r.StopCoroutine(null);
        host.Step(3);

        Assert.True(running.IsFinished);
        Assert.DoesNotContain("r.tick1", r.Journal);
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_an_error_and_runs_nothing()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("sleepy").AddComponent<Recorder>();
        r.GameObject.SetActive(false);

        var handle = r.StartCoroutine(r.Ticks(2));

        // The caller still gets a usable handle, already finished, so code that waits on it does
        // not hang. The error names the object.
        Assert.True(handle.IsFinished);
        Assert.DoesNotContain("r.tick0", r.Journal);
        Assert.Contains(host.LogsOf(LogType.Error), m => m.Contains("sleepy"));
    }

    [Fact]
    public void Exception_in_a_routine_ends_it_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("a").AddComponent<Recorder>();

        IEnumerator Faulty()
        {
            // Puts the throw into a frame's resume pass and not into the StartCoroutine call.
            yield return null;
            throw new InvalidOperationException("routine boom");
        }

        var faulty = r.StartCoroutine(Faulty());
        // Started after the faulty routine, so it comes later in the same pass and would miss its
        // resume if the exception broke the pass off.
        var healthy = r.StartCoroutine(r.Ticks(2));
        host.Step(3);

        Assert.True(faulty.IsFinished);
        Assert.True(healthy.IsFinished);
        Assert.Contains(host.Logs, l => l.Type == LogType.Exception && l.Message.Contains("routine boom"));
    }

    [Fact]
    public void Routine_waiting_on_a_stopped_routine_resumes_next_frame()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("a").AddComponent<Recorder>();
        var resumed = false;
        // A hundred ticks cannot run out in the two frames stepped here, so the waiter can resume
        // only because inner was stopped.
        var inner = r.StartCoroutine(r.Ticks(100));

        IEnumerator Waiter()
        {
            yield return inner;
            resumed = true;
        }

        r.StartCoroutine(Waiter());
        // Lets a frame pass with the waiter parked on a live routine before that routine is
        // stopped.
        host.Step();
        r.StopCoroutine(inner);
        host.Step();

        Assert.True(resumed);
    }

    [Fact]
    public void A_routine_stopped_early_runs_its_finally_blocks_once()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("a").AddComponent<Recorder>();
        // The blocks add 1, 10 and 100, so each decimal digit counts the runs of one block. A sum
        // of 111 means that each ran exactly once; a repeat of the nested block would give 112.
        var released = 0;

        IEnumerator Inner()
        {
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                released++;
            }
        }

        IEnumerator Outer()
        {
            try
            {
                // Stopping the outer routine must also release the enumerator nested in it, or the
                // 1 from Inner would be missing.
                yield return Inner();
            }
            finally
            {
                released += 10;
            }
        }

        IEnumerator StopsItself(Func<Coroutine> self)
        {
            try
            {
                // The first step runs before StartCoroutine has returned, when own is still null.
                // Waiting one frame makes the handle available to self().
                yield return null;
                // Stops the routine from within its own step, while its enumerator is still
                // executing. The finally block has to run once all the same.
                self().Stop();
                yield return null;
            }
            finally
            {
                released += 100;
            }
        }

        r.StartCoroutine(Outer());
        Coroutine? own = null;
        own = r.StartCoroutine(StopsItself(() => own!));
        host.Step(2);
        // Ends Outer, which would otherwise loop forever. Destruction is deferred, so the Step
        // below is needed before the finally blocks have run.
        EngineObject.Destroy(r.GameObject);
        host.Step();

        Assert.Equal(111, released);
    }
}
