using System.Collections;
using System.Runtime.InteropServices;

namespace Quillfen.Engine;

/// <summary>Keeps every running routine and resumes those whose wait is over, in start order.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Coroutine> _routines = new();

    // Routines started while the pass walks the list wait here, so the list never changes under the walk.
    private readonly List<Coroutine> _startedDuringPass = new();
    private bool _resuming;

    internal long Frame { get; set; }

    internal double ScaledTime { get; set; }

    internal double RealTime { get; set; }

    /// <summary>Set when a routine ends, so the pass knows to drop finished ones.</summary>
    internal bool AnyFinished { get; set; }

    internal int Count => _routines.Count + _startedDuringPass.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator body)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error("Routine could not start: the object '" + owner.Name + "' is inactive.");
            return new Coroutine(null, null, null);
        }

        var routine = new Coroutine(this, owner, body);
        (owner.Routines ??= new List<Coroutine>()).Add(routine);
        (_resuming ? _startedDuringPass : _routines).Add(routine);
        routine.Step();
        return routine;
    }

    internal static void StopAll(Behaviour owner)
    {
        var list = owner.Routines;
        if (list is null)
        {
            return;
        }

        // Stop() removes the routine from the owner's list.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count)
            {
                list[i].Stop();
            }
        }
    }

    /// <summary>Resumes routines that were waiting before this pass; routines started during it wait for the next frame.</summary>
    internal void ResumeReady()
    {
        // The try sits outside the hot loop: a throwing step ends its own routine and the pass
        // goes on with the next one.
        _resuming = true;
        var from = 0;
        try
        {
            while (from < _routines.Count)
            {
                try
                {
                    ResumeFrom(from);
                    from = _routines.Count;
                }
                catch (Exception e)
                {
                    // The failed routine is the one left inside its step.
                    var failed = IndexOfStepping(from);
                    if (failed < 0)
                    {
                        Log.Exception(e);
                        break;
                    }

                    _routines[failed].Fail(e);
                    from = failed + 1;
                }
            }
        }
        finally
        {
            _resuming = false;
        }

        EndPass();
    }

    /// <summary>
    /// Resumes only the routines whose web request has finished, outside any frame: quitting
    /// delivers replies this way while it waits, so what their callbacks send goes out too.
    /// </summary>
    internal void ResumeFinishedRequests()
    {
        _resuming = true;
        try
        {
            for (var i = 0; i < _routines.Count; i++)
            {
                var routine = _routines[i];
                if (!routine.WaitsOnFinishedRequest)
                {
                    continue;
                }

                try
                {
                    routine.Resume(Frame);
                }
                catch (Exception e)
                {
                    routine.Fail(e);
                }
            }
        }
        finally
        {
            _resuming = false;
        }

        EndPass();
    }

    /// <summary>Joins the routines started during the pass, then drops every finished one.</summary>
    private void EndPass()
    {
        // Joined first, so one that ended in its first step is dropped with the rest.
        if (_startedDuringPass.Count > 0)
        {
            _routines.AddRange(_startedDuringPass);
            _startedDuringPass.Clear();
        }

        if (AnyFinished)
        {
            AnyFinished = false;
            _routines.RemoveAll(static r => r.IsFinished);
        }
    }

    /// <summary>Resumes the ready routines from index <paramref name="from"/> on.</summary>
    private void ResumeFrom(int from)
    {
        // Nothing is added to or removed from the list during the pass, so the span stays valid.
        var routines = CollectionsMarshal.AsSpan(_routines);
        var frame = Frame;
        for (var i = from; i < routines.Length; i++)
        {
            var routine = routines[i];
            if (routine.Wait == Coroutine.WaitKind.NextFrame)
            {
                if (routine.WaitFrame < frame)
                {
                    routine.Resume(frame);
                }
            }
            else if (routine.IsReady(frame, ScaledTime, RealTime))
            {
                routine.Resume(frame);
            }
        }
    }

    private int IndexOfStepping(int from)
    {
        for (var i = from; i < _routines.Count; i++)
        {
            if (_routines[i].Wait == Coroutine.WaitKind.Stepping)
            {
                return i;
            }
        }

        return -1;
    }
}
