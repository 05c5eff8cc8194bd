using System.Collections;

namespace Quillfen.Engine;

/// <summary>
/// The handle of a resumable routine. A routine is a stack of enumerators: yielding an
/// <see cref="IEnumerator"/> runs it nested at once; yielding another routine's handle waits for
/// it to end. Other yields wait as their instruction says; anything unknown (null included) waits
/// for the next frame.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly RoutineScheduler? _scheduler;
    private IEnumerator? _top;
    private List<IEnumerator>? _stack;
    internal WaitKind Wait;
    internal long WaitFrame;
    private double _waitUntil;
    private Func<bool>? _condition;
    private AsyncOperation? _operation;
    private List<Coroutine>? _waiters;
    private bool _stepping;

    internal Coroutine(RoutineScheduler? scheduler, Behaviour? owner, IEnumerator? body)
    {
        _scheduler = scheduler;
        Owner = owner;
        _top = body;
        IsFinished = body is null;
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
    }

    internal Behaviour? Owner { get; }

    /// <summary>True once the routine has ended or was stopped.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Stops the routine; one waiting on it resumes next frame. Stopping a finished routine does nothing.</summary>
    public void Stop()
    {
        if (IsFinished)
        {
            return;
        }

        End(releaseWaitersNow: false);
    }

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
                    holds = _condition!();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    End(releaseWaitersNow: false);
                    return false;
                }

                return Wait == WaitKind.Until ? holds : !holds;
            case WaitKind.Operation:
                return _operation!.IsDone;
            default:
                return false;
        }
    }

    /// <summary>Runs the routine until its next wait or its end; what a step throws is logged and ends the routine.</summary>
    internal void Step()
    {
        try
        {
            Resume();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>A step threw: it is logged and the routine ends (waiters on it go on at once).</summary>
    internal void Fail(Exception error)
    {
        _stepping = false;
        Log.Exception(error);
        if (IsFinished)
        {
            // Stopped by its own step before the throw.
            DisposeBodies();
        }
        else
        {
            End(releaseWaitersNow: true);
        }
    }

    /// <summary>
    /// Runs the routine until its next wait or its end, without a guard of its own: the
    /// scheduler's pass catches what a step throws and hands it to <see cref="Fail"/>, so the
    /// common resume sets up no handler.
    /// </summary>
    internal void Resume()
    {
        var scheduler = _scheduler!;
        while (!IsFinished)
        {
            var current = _top!;
            _stepping = true;
            var moved = current.MoveNext();
            _stepping = false;

            if (IsFinished)
            {
                // The step stopped its own routine; its enumerators can be released now.
                DisposeBodies();
                return;
            }

            if (!moved)
            {
                if (_stack is { Count: > 0 })
                {
                    _top = _stack[^1];
                    _stack.RemoveAt(_stack.Count - 1);
                    continue;
                }

                End(releaseWaitersNow: true);
                return;
            }

            WaitFrame = scheduler.Frame;
            var yielded = current.Current;
            if (yielded is null)
            {
                // The common case: one frame.
                Wait = WaitKind.NextFrame;
                return;
            }

            _condition = null;
            _operation = null;
            switch (yielded)
            {
                case IEnumerator nested:
                    (_stack ??= new List<IEnumerator>()).Add(current);
                    _top = nested;
                    continue;
                case Coroutine other:
                    if (other.IsFinished || other == this)
                    {
                        continue;
                    }

                    Wait = WaitKind.Routine;
                    (other._waiters ??= new List<Coroutine>()).Add(this);
                    return;
                case WaitForSeconds seconds:
                    Wait = WaitKind.ScaledSeconds;
                    _waitUntil = scheduler.ScaledTime + seconds.Seconds;
                    return;
                case WaitForSecondsRealtime real:
                    Wait = WaitKind.RealSeconds;
                    _waitUntil = scheduler.RealTime + real.Seconds;
                    return;
                case WaitUntil until:
                    Wait = WaitKind.Until;
                    _condition = until.Condition;
                    return;
                case WaitWhile whileCondition:
                    Wait = WaitKind.While;
                    _condition = whileCondition.Condition;
                    return;
                case AsyncOperation operation:
                    Wait = WaitKind.Operation;
                    _operation = operation;
                    return;
                default:
                    Wait = WaitKind.NextFrame;
                    return;
            }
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
        IsFinished = true;
        if (!_stepping)
        {
            DisposeBodies();
        }

        _condition = null;
        _operation = null;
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
