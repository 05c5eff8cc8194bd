namespace Quillfen.Engine;

/// <summary>
/// Coalesces the game's saves of its preferences: a save asked for is written at the end of the
/// frame, at most one write a second (and at once at a scene change and at quit), by a worker
/// thread, so a run never waits on the disk. What a write did is logged on the main thread, once
/// per write, naming the keys it saved.
/// </summary>
internal sealed class PreferenceSaver
{
    /// <summary>At most one write per this many real seconds while saves keep coming.</summary>
    internal const double MinSecondsBetweenWrites = 1.0;

    private readonly PreferenceStore _store;
    private readonly object _gate = new();
    private readonly List<Outcome> _finished = new();
    private Task _writing = Task.CompletedTask;
    private bool _requested;

    // A write failed: the next scene change or quit tries again even if nothing asks for a save,
    // while the frames do not retry every second into a log of errors.
    private bool _retry;
    private double _lastWriteAt = double.NegativeInfinity;
    private string? _lastFailure;

    internal PreferenceSaver(PreferenceStore store) => _store = store;

    internal PreferenceStore Store => _store;

    /// <summary>Counts writes started and write outcomes logged: the frames that do a save's work.</summary>
    internal int Activity { get; private set; }

    /// <summary>True while a save was asked for and not yet handed to the worker.</summary>
    internal bool IsPending => _requested;

    /// <summary>A save is wanted; it is written by <see cref="WriteIfDue"/> or <see cref="WriteNow"/>.</summary>
    internal void Request() => _requested = true;

    /// <summary>End of a frame: hands the store to the worker when a save is pending and the last write is a second old.</summary>
    internal void WriteIfDue(double realTime)
    {
        ReportFinished();
        if (_requested && realTime - _lastWriteAt >= MinSecondsBetweenWrites)
        {
            _lastWriteAt = realTime;
            StartWrite();
        }
    }

    /// <summary>Hands a pending save to the worker at once (a scene change); the frame does not wait for it.</summary>
    internal void WriteNow(double realTime)
    {
        ReportFinished();
        if (_requested || _retry)
        {
            _lastWriteAt = realTime;
            StartWrite();
        }
    }

    /// <summary>Writes what is pending and waits until every write has reached the disk (quit, end of a run).</summary>
    internal void Flush()
    {
        ReportFinished();
        if (_requested || _retry)
        {
            StartWrite();
        }

        WaitForWrites();
    }

    /// <summary>Writes a save that was asked for, not one only being tried again, and waits (a store being replaced).</summary>
    internal void FlushRequested()
    {
        _retry = false;
        Flush();
        _retry = false;
    }

    /// <summary>Waits for the writes handed to the worker and logs what they did.</summary>
    internal void WaitForWrites()
    {
        Task writing;
        lock (_gate)
        {
            writing = _writing;
        }

        writing.Wait();
        ReportFinished();
    }

    private void StartWrite()
    {
        _requested = false;
        _retry = false;
        if (_store.Path is null)
        {
            return;
        }

        // The snapshot is taken here, on the main thread; the worker only writes its bytes.
        Activity++;
        var snapshot = _store.TakeSnapshot();
        lock (_gate)
        {
            _writing = _writing.ContinueWith(_ => Write(snapshot), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    private void Write(PreferenceStore.Snapshot snapshot)
    {
        var failure = _store.WriteSnapshot(snapshot);
        lock (_gate)
        {
            _finished.Add(new Outcome(snapshot, failure));
        }
    }

    private string Describe(PreferenceStore.Snapshot snapshot) =>
        "[Preferences] Saved " + System.IO.Path.GetFileName(_store.Path) + ": "
        + (snapshot.ChangedKeys.Count == 0 ? "no changes" : string.Join(", ", snapshot.ChangedKeys.Select(LogText.Escape))) + ".";

    /// <summary>Logs the writes that ended; a failed one is asked for again, with its keys, for the next write.</summary>
    private void ReportFinished()
    {
        Outcome[] finished;
        lock (_gate)
        {
            if (_finished.Count == 0)
            {
                return;
            }

            finished = _finished.ToArray();
            _finished.Clear();
        }

        Activity++;

        foreach (var outcome in finished)
        {
            if (outcome.Failure is null)
            {
                _lastFailure = null;
                Log.Info(Describe(outcome.Snapshot));
            }
            else
            {
                // A folder that keeps refusing is said once, not at every write.
                if (outcome.Failure != _lastFailure)
                {
                    Log.Error(outcome.Failure);
                    _lastFailure = outcome.Failure;
                }

                _store.MarkChanged(outcome.Snapshot.ChangedKeys);
                _retry = true;
            }
        }
    }

    private readonly record struct Outcome(PreferenceStore.Snapshot Snapshot, string? Failure);
}
