using System.Collections;
using System.Runtime.CompilerServices;

namespace Quillfen.Engine;

/// <summary>
/// The handle of a resumable routine. A routine is a stack of enumerators: yielding an
/// <see cref="IEnumerator"/> runs it nested at once; yielding another routine's handle waits for
/// it to end. Other yields wait as their instruction says; anything unknown (null included) waits
/// for the next frame.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal long WaitFrame;
    private IEnumerator? _top;
    private readonly RoutineScheduler? _scheduler;
    internal WaitKind Wait;
    private double _waitUntil;
    private List<IEnumerator>? _stack;
    // The condition of an until or while wait, or the operation waited on.
    private object? _waitOn;
    private List<Coroutine>? _waiters;

    internal Coroutine(RoutineScheduler? scheduler, Behaviour? owner, IEnumerator? body)
    {
        _scheduler = scheduler;
        Owner = owner;
        _top = body;
        Wait = body is null ? WaitKind.Finished : WaitKind.NextFrame;
    }

    internal enum WaitKind
    {
        NextFrame,
        ScaledSeconds,
        RealSeconds,
        Until,
        While,
        Operation,
        Routine,

        /// <summary>Ended or stopped; never resumes.</summary>
        Finished,

        /// <summary>Inside a step of its body.</summary>
        Stepping,
    }

    internal Behaviour? Owner { get; }

    /// <summary>True once the routine has ended or was stopped.</summary>
    public bool IsFinished => Wait == WaitKind.Finished;

    /// <summary>Stops the routine; one waiting on it resumes next frame. Stopping a finished routine does nothing.</summary>
    public void Stop()
    {
        if (IsFinished)
        {
            return;
        }

        End(releaseWaitersNow: false);
    }

    /// <summary>True while the routine waits on a web request that has finished.</summary>
    internal bool WaitsOnFinishedRequest => Wait == WaitKind.Operation && _waitOn is Networking.WebRequest { IsDone: true };

    /// <summary>Whether the routine's current wait is over in the given frame.</summary>
    internal bool IsReady(long frame, double scaledTime, double realTime)
    {
        if (IsFinished || frame <= WaitFrame)
        {
            return false;
        }

        switch (Wait)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.ScaledSeconds:
                return scaledTime >= _waitUntil;
            case WaitKind.RealSeconds:
                return realTime >= _waitUntil;
            case WaitKind.Until:
            case WaitKind.While:
                bool holds;
                try
                {
                    holds = ((Func<bool>)_waitOn!)();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    End(releaseWaitersNow: false);
                    return false;
                }

                return Wait == WaitKind.Until ? holds : !holds;
            case WaitKind.Operation:
                return ((AsyncOperation)_waitOn!).IsDone;
            default:
                return false;
        }
    }

    /// <summary>Runs the routine until its next wait or its end; what a step throws is logged and ends the routine.</summary>
    internal void Step()
    {
        if (IsFinished)
        {
            return;
        }

        try
        {
            Resume(_scheduler!.Frame);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>A step threw: it is logged and the routine ends (waiters on it go on at once).</summary>
    internal void Fail(Exception error)
    {
        Log.Exception(error);
        if (IsFinished)
        {
            // Stopped by its own step before the throw.
            DisposeBodies();
        }
        else
        {
            Wait = WaitKind.NextFrame;
            End(releaseWaitersNow: true);
        }
    }

    /// <summary>
    /// Runs the routine (not finished) until its next wait or its end, without a guard of its
    /// own: the scheduler's pass catches what a step throws and hands it to <see cref="Fail"/>,
    /// so the common resume sets up no handler. While the body runs the routine's wait reads
    /// <see cref="WaitKind.Stepping"/>; a step that throws leaves it so, which is how the pass
    /// finds the routine that failed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Resume(long frame)
    {
        // The common case first: the body yields null and waits one more frame.
        var current = _top!;
        Wait = WaitKind.Stepping;
        var moved = current.MoveNext();
        if (moved && Wait == WaitKind.Stepping && current.Current is null)
        {
            WaitFrame = frame;
            Wait = WaitKind.NextFrame;
            return;
        }

        Continue(current, moved);
    }

    /// <summary>Goes on from a step of <paramref name="current"/> that did not simply yield null.</summary>
    private void Continue(IEnumerator current, bool moved)
    {
        var scheduler = _scheduler!;
        while (true)
        {
            if (IsFinished)
            {
                // The step stopped its own routine; its enumerators can be released now.
                DisposeBodies();
                return;
            }

            // Out of the body; the wait is set below.
            Wait = WaitKind.NextFrame;
            if (!moved)
            {
                if (_stack is not { Count: > 0 })
                {
                    End(releaseWaitersNow: true);
                    return;
                }

                _top = _stack[^1];
                _stack.RemoveAt(_stack.Count - 1);
            }
            else if (!Await(scheduler, current))
            {
                return;
            }

            current = _top!;
            Wait = WaitKind.Stepping;
            moved = current.MoveNext();
        }
    }

    /// <summary>Takes up what the step yielded; true when the routine goes on at once with its next step.</summary>
    private bool Await(RoutineScheduler scheduler, IEnumerator current)
    {
        WaitFrame = scheduler.Frame;
        _waitOn = null;
        switch (current.Current)
        {
            case null:
                Wait = WaitKind.NextFrame;
                return false;
            case IEnumerator nested:
                (_stack ??= new List<IEnumerator>()).Add(current);
                _top = nested;
                return true;
            case Coroutine other:
                if (other.IsFinished || other == this)
                {
                    return true;
                }

                Wait = WaitKind.Routine;
                (other._waiters ??= new List<Coroutine>()).Add(this);
                return false;
            case WaitForSeconds seconds:
                Wait = WaitKind.ScaledSeconds;
                _waitUntil = scheduler.ScaledTime + seconds.Seconds;
                return false;
            case WaitForSecondsRealtime real:
                Wait = WaitKind.RealSeconds;
                _waitUntil = scheduler.RealTime + real.Seconds;
                return false;
            case WaitUntil until:
                Wait = WaitKind.Until;
                _waitOn = until.Condition;
                return false;
            case WaitWhile whileCondition:
                Wait = WaitKind.While;
                _waitOn = whileCondition.Condition;
                return false;
            case AsyncOperation operation:
                Wait = WaitKind.Operation;
                _waitOn = operation;
                return false;
            default:
                Wait = WaitKind.NextFrame;
                return false;
        }
    }

    /// <summary>Runs the finally blocks of a routine that ended before its body did.</summary>
    private void DisposeBodies()
    {
        var top = _top;
        var stack = _stack;
        _top = null;
        _stack = null;
        DisposeBody(top);
        if (stack is null)
        {
            return;
        }

        for (var i = stack.Count - 1; i >= 0; i--)
        {
            DisposeBody(stack[i]);
        }
    }

    private static void DisposeBody(IEnumerator? body)
    {
        if (body is not IDisposable disposable)
        {
            return;
        }

        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void End(bool releaseWaitersNow)
    {
        var midStep = Wait == WaitKind.Stepping;
        Wait = WaitKind.Finished;
        if (_scheduler is not null)
        {
            _scheduler.AnyFinished = true;
        }

        if (!midStep)
        {
            // Stopped from inside its own step: the step's end releases the bodies.
            DisposeBodies();
        }

        _waitOn = null;
        Owner?.Routines?.Remove(this);
        var waiters = _waiters;
        _waiters = null;
        if (waiters is null)
        {
            return;
        }

        foreach (var waiter in waiters)
        {
            if (waiter.IsFinished || waiter.Wait != WaitKind.Routine)
            {
                continue;
            }

            if (releaseWaitersNow)
            {
                waiter.Step();
            }
            else
            {
                waiter.Wait = WaitKind.NextFrame;
                waiter.WaitFrame = _scheduler!.Frame;
            }
        }
    }
}
