/*
 * Measures what the engine adds to component updates and coroutine resumes by timing each workload
 * twice, once through a HeadlessHost and once as a plain loop. Run drives it all: Times warms and
 * interleaves two workload methods, each of which builds its own objects, starts the clock after
 * that and returns elapsed milliseconds. The ratios hold only while both sides do equal work, so
 * the timed pairs share Count, Frames and Delta. The last figure is not a time but the bytes
 * allocated on the calling thread per frame once the host has settled.
 */
using System.Collections;
using System.Diagnostics;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;

namespace Quillfen.Bench;

/// <summary>Per-frame cost of behaviours and routines through the engine against plain loops doing the same work.</summary>
public static class EngineBench
{
    private const int Count = 10_000;
    private const int Frames = 600;
    private const float Delta = 1f / 60f;

    public static void Run()
    {
        var behaviourRatio = Ratio(EngineUpdates, PlainUpdates);
        Console.WriteLine($"engine: {Count} behaviour updates per frame, engine vs plain loop (goal <= 3): {behaviourRatio:0.00}");

        var (engineRoutines, machines) = Times(EngineRoutines, StateMachines);
        // Turns the milliseconds of a whole round into nanoseconds per resume: 1e6 ns per ms over
        // 10,000 × 600 = 6,000,000 resumes, so a round of 60 ms prints 10.0.
        var perResume = 1e6 / ((double)Count * Frames);
        Console.WriteLine($"engine: one routine resume through the engine, ns: {engineRoutines * perResume:0.0}");
        Console.WriteLine($"engine: one resume of a hand-written resumable behind an interface, ns: {machines * perResume:0.0}");
        Console.WriteLine($"engine: {Count} routines resumed per frame, engine vs hand-written resumables (goal <= 2): {engineRoutines / machines:0.00}");

        var bytes = SteadyStateAllocation();
        Console.WriteLine($"engine: managed bytes allocated per steady-state frame over {Frames} frames (goal 0): {bytes:0.##}");
    }

    private static double Ratio(Func<double> engine, Func<double> baseline)
    {
        var (e, b) = Times(engine, baseline);
        return e / b;
    }

    /// <summary>
    /// Milliseconds of each side: both warmed, then rounds taken in turn and the fastest round
    /// of each kept, as other work on the machine only ever adds time.
    /// </summary>
    private static (double Engine, double Baseline) Times(Func<double> engine, Func<double> baseline)
    {
        engine();
        baseline();
        var e = double.MaxValue;
        var b = double.MaxValue;
        for (var i = 0; i < 9; i++)
        {
            e = Math.Min(e, engine());
            b = Math.Min(b, baseline());
        }

        return (e, b);
    }

    private static double EngineUpdates()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < Count; i++)
        {
            new GameObject("m").AddComponent<Mover>().Speed = i;
        }

        // One step before the clock starts keeps first-frame work for the new components out of
        // the timed frames.
        host.Step();
        var watch = Stopwatch.StartNew();
        host.Step(Frames, Delta);
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double PlainUpdates()
    {
        // The same objects the engine updates, so both sides touch the same memory.
        using var host = new HeadlessHost();
        var movers = new Mover[Count];
        for (var i = 0; i < Count; i++)
        {
            movers[i] = new GameObject("m").AddComponent<Mover>();
            movers[i].Speed = i;
        }

        var watch = Stopwatch.StartNew();
        for (var f = 0; f < Frames; f++)
        {
            var dt = Delta;
            for (var i = 0; i < movers.Length; i++)
            {
                var m = movers[i];
                // The same arithmetic as Mover.Update; change one with the other, or the ratio
                // compares different work.
                m.Position += m.Speed * dt;
            }
        }

        return watch.Elapsed.TotalMilliseconds;
    }

    private static double EngineRoutines()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Idle>();
        var counter = new Counter();
        for (var i = 0; i < Count; i++)
        {
            // Each call makes its own enumerator, but they share one counter, just as the machines
            // in StateMachines do.
            owner.StartCoroutine(Tick(counter));
        }

        host.Step();
        var watch = Stopwatch.StartNew();
        host.Step(Frames, Delta);
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double StateMachines()
    {
        var counter = new Counter();
        // Hand-written resumables kept in a list and resumed through an interface, as a game
        // without routines would do it.
        var machines = new IResumable[Count];
        for (var i = 0; i < Count; i++)
        {
            machines[i] = new TickMachine(counter);
        }

        var watch = Stopwatch.StartNew();
        for (var f = 0; f < Frames; f++)
        {
            for (var i = 0; i < machines.Length; i++)
            {
                // The frame number must rise with each pass, since TickMachine ignores a frame it
                // has already handled.
                machines[i].Resume(f);
            }
        }

        return watch.Elapsed.TotalMilliseconds;
    }

    private static double SteadyStateAllocation()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Idle>();
        var counter = new Counter();
        for (var i = 0; i < 1000; i++)
        {
            new GameObject("m").AddComponent<Mover>().Speed = i;
            owner.StartCoroutine(Tick(counter));
            owner.StartCoroutine(Waits());
        }

        // Sixty frames, one simulated second, pass uncounted so that start-up allocations stay out
        // of the figure; that is also long enough for the half-second waits to come round.
        host.Step(60, Delta);
        // This counter grows with allocations on the current thread and is not lowered by a
        // collection, so the difference is what the frames allocated here, not what survived.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames, Delta);
        var after = GC.GetAllocatedBytesForCurrentThread();
        return (after - before) / (double)Frames;
    }

    /// <summary>
    /// Never ends, so the number of live routines stays constant during a measurement; each resume
    /// costs one increment.
    /// </summary>
    private static IEnumerator Tick(Counter counter)
    {
        while (true)
        {
            counter.Value++;
            yield return null;
        }
    }

    /// <summary>
    /// One instance shared by the Waits routines: a new one per yield would itself show up in the
    /// allocation figure.
    /// </summary>
    private static readonly WaitForSeconds _half = new(0.5f);

    private static IEnumerator Waits()
    {
        while (true)
        {
            yield return _half;
        }
    }

    /// <summary>
    /// A class, because iterators cannot take ref parameters and the increments must reach one
    /// shared value.
    /// </summary>
    private sealed class Counter
    {
        public long Value;
    }

    /// <summary>
    /// Adds no Update of its own, so as owner of the routines it brings no other work into the
    /// measurement.
    /// </summary>
    private sealed class Idle : Behaviour
    {
    }

    private sealed class Mover : Behaviour
    {
        public float Position;
        public float Speed;

        protected internal override void Update() => Position += Speed * Time.DeltaTime;
    }

    private interface IResumable
    {
        void Resume(int frame);
    }

    private sealed class TickMachine : IResumable
    {
        private readonly Counter _counter;
        private int _state;
        /// <summary>
        /// Starts below the first frame number, 0, so the first resume is not skipped.
        /// </summary>
        private int _waitFrame = -1;

        public TickMachine(Counter counter) => _counter = counter;

        public void Resume(int frame)
        {
            // Plays the part of "yield return null": after running in frame 5, _waitFrame is 5 and
            // the next increment comes with frame 6.
            if (frame <= _waitFrame)
            {
                return;
            }

            switch (_state)
            {
                // Both states share a body, as the first entry into Tick and its later resumes do
                // the same increment.
                case 0:
                case 1:
                    _counter.Value++;
                    _state = 1;
                    _waitFrame = frame;
                    break;
            }
        }
    }
}
