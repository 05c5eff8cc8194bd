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

        var routineRatio = Ratio(EngineRoutines, StateMachines);
        Console.WriteLine($"engine: {Count} routines resumed per frame, engine vs state machines (goal <= 2): {routineRatio:0.00}");

        var bytes = SteadyStateAllocation();
        Console.WriteLine($"engine: managed bytes allocated per steady-state frame over {Frames} frames (goal 0): {bytes:0.##}");
    }

    private static double Ratio(Func<double> engine, Func<double> baseline)
    {
        // Warm both paths, then take the median of several rounds each.
        engine();
        baseline();
        var e = new List<double>();
        var b = new List<double>();
        for (var i = 0; i < 7; i++)
        {
            e.Add(engine());
            b.Add(baseline());
        }

        e.Sort();
        b.Sort();
        return e[e.Count / 2] / b[b.Count / 2];
    }

    private static double EngineUpdates()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < Count; i++)
        {
            new GameObject("m").AddComponent<Mover>().Speed = i;
        }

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

        host.Step(60, Delta);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames, Delta);
        var after = GC.GetAllocatedBytesForCurrentThread();
        return (after - before) / (double)Frames;
    }

    private static IEnumerator Tick(Counter counter)
    {
        while (true)
        {
            counter.Value++;
            yield return null;
        }
    }

    private static readonly WaitForSeconds _half = new(0.5f);

    private static IEnumerator Waits()
    {
        while (true)
        {
            yield return _half;
        }
    }

    private sealed class Counter
    {
        public long Value;
    }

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
        private int _waitFrame = -1;

        public TickMachine(Counter counter) => _counter = counter;

        public void Resume(int frame)
        {
            if (frame <= _waitFrame)
            {
                return;
            }

            switch (_state)
            {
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
