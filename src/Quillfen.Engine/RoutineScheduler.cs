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

    internal void StopAll(Behaviour owner)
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
        var next = 0;
        var anyFinished = false;
        try
        {
            while (next < _routines.Count)
            {
                try
                {
                    anyFinished |= ResumeFrom(ref next);
                }
                catch (Exception e)
                {
                    _routines[next].Fail(e);
                    anyFinished = true;
                    next++;
                }
            }
        }
        finally
        {
            _resuming = false;
        }

        if (anyFinished)
        {
            _routines.RemoveAll(static r => r.IsFinished);
        }

        if (_startedDuringPass.Count > 0)
        {
            _routines.AddRange(_startedDuringPass);
            _startedDuringPass.Clear();
        }
    }

    /// <summary>Resumes the ready routines from <paramref name="next"/> on; answers whether any has finished.</summary>
    private bool ResumeFrom(ref int next)
    {
        // Nothing is added to or removed from the list during the pass, so the span stays valid.
        var routines = CollectionsMarshal.AsSpan(_routines);
        var frame = Frame;
        var anyFinished = false;
        var i = next;
        for (; i < routines.Length; i++)
        {
            var routine = routines[i];
            if (routine.Wait == Coroutine.WaitKind.NextFrame)
            {
                if (routine.WaitFrame < frame && !routine.IsFinished)
                {
                    // Where to go on from if this step throws.
                    next = i;
                    routine.Resume();
                }
            }
            else if (routine.IsReady(frame, ScaledTime, RealTime))
            {
                next = i;
                routine.Resume();
            }

            anyFinished |= routine.IsFinished;
        }

        next = i;
        return anyFinished;
    }

    internal void Clear() => _routines.Clear();
}
