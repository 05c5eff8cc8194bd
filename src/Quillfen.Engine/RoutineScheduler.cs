using System.Collections;

namespace Quillfen.Engine;

/// <summary>Keeps every running routine and resumes those whose wait is over, in start order.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Coroutine> _routines = new();

    internal long Frame { get; set; }

    internal double ScaledTime { get; set; }

    internal double RealTime { get; set; }

    internal int Count => _routines.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator body)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error("Routine could not start: the object '" + owner.Name + "' is inactive.");
            return new Coroutine(null, null, null);
        }

        var routine = new Coroutine(this, owner, body);
        (owner.Routines ??= new List<Coroutine>()).Add(routine);
        _routines.Add(routine);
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
        // An index walk over the routines there at the start: steps may start new routines,
        // which are appended after `count` and first resume in the next pass.
        var routines = _routines;
        var count = routines.Count;
        var frame = Frame;
        var anyFinished = false;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (routine.Wait == Coroutine.WaitKind.NextFrame)
            {
                if (routine.WaitFrame < frame && !routine.IsFinished)
                {
                    routine.Step();
                }
            }
            else if (routine.IsReady(frame, ScaledTime, RealTime))
            {
                routine.Step();
            }

            anyFinished |= routine.IsFinished;
        }

        if (anyFinished)
        {
            _routines.RemoveAll(static r => r.IsFinished);
        }
    }

    internal void Clear() => _routines.Clear();
}
