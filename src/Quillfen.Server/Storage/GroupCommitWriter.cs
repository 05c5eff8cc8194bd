using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Quillfen.Server.Storage;

/// <summary>
/// The only writer of the database: one long-lived task takes the queued writes, runs each in a
/// savepoint of its own inside one transaction and commits them together, so a whole batch costs
/// one disk flush under synchronous FULL. No write is completed before its batch is committed; when
/// the commit fails, every write of the batch fails with it.
/// </summary>
internal sealed class GroupCommitWriter : IDisposable
{
    /// <summary>Keeps one transaction, and the wait of its first request, short.</summary>
    private const int MaxBatch = 256;

    private readonly SqliteConnection _connection;
    private readonly Statement _begin;
    private readonly Statement _commit;
    private readonly Statement _rollback;
    private readonly Statement _savepoint;
    private readonly Statement _release;
    private readonly Statement _rollbackToSavepoint;
    private readonly object _gate = new();
    private readonly List<PendingWrite> _queue = [];
    private readonly SemaphoreSlim _wake = new(0);
    private readonly Task _loop;
    private bool _idle;
    private bool _closing;

    /// <summary>Starts the writer on an open connection, which it alone uses until disposed.</summary>
    public GroupCommitWriter(SqliteConnection connection)
    {
        _connection = connection;
        _begin = new Statement(connection, "BEGIN IMMEDIATE;");
        _commit = new Statement(connection, "COMMIT;");
        _rollback = new Statement(connection, "ROLLBACK;");
        _savepoint = new Statement(connection, "SAVEPOINT write;");
        _release = new Statement(connection, "RELEASE write;");
        _rollbackToSavepoint = new Statement(connection, "ROLLBACK TO write;");
        // On the thread pool rather than a thread of its own: a pool thread that is busy anyway
        // picks it up far sooner than a sleeping thread wakes on a loaded machine. It blocks one
        // pool thread only while a batch runs.
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Test hook, run by the writer with the batch's size just before its commit; what it throws fails the commit.</summary>
    internal Action<int>? BeforeCommit { get; set; }

    /// <summary>
    /// Queues a write, which the writer runs inside the batch's transaction; a refusal
    /// (any outcome but done) or an exception undoes what it changed. The task ends once its batch
    /// is committed, or fails when the batch does.
    /// </summary>
    public Task<StoreResult> Enqueue(Func<StoreResult> write, CancellationToken ct)
    {
        var pending = new PendingWrite(write, ct);
        lock (_gate)
        {
            if (_closing)
            {
                return Task.FromException<StoreResult>(new ObjectDisposedException(nameof(GroupCommitWriter)));
            }

            _queue.Add(pending);
            WakeIfIdle();
        }

        return pending.Completion.Task;
    }

    /// <summary>Runs and commits what is queued, then stops; the connection stays with its owner.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_closing)
            {
                return;
            }

            _closing = true;
            WakeIfIdle();
        }

        _loop.GetAwaiter().GetResult();
        _wake.Dispose();
        foreach (Statement statement in new[] { _begin, _commit, _rollback, _savepoint, _release, _rollbackToSavepoint })
        {
            statement.Dispose();
        }
    }

    private void WakeIfIdle()
    {
        if (_idle)
        {
            _idle = false;
            _wake.Release();
        }
    }

    private async Task RunAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        while (true)
        {
            switch (Take(batch))
            {
                case null:
                    return;
                case false:
                    await _wake.WaitAsync().ConfigureAwait(false);
                    break;
                case true:
                    RunBatch(batch);
                    batch.Clear();
                    break;
            }
        }
    }

    /// <summary>
    /// Moves queued writes into the batch, up to <see cref="MaxBatch"/>. False when there are none
    /// (the writer then waits to be woken), null once closing with nothing left. What arrives
    /// meanwhile waits for the next batch, and so gathers while this one is flushed.
    /// </summary>
    private bool? Take(List<PendingWrite> batch)
    {
        lock (_gate)
        {
            if (_queue.Count == 0)
            {
                _idle = !_closing;
                return _closing ? null : false;
            }

            int count = Math.Min(_queue.Count, MaxBatch);
            batch.AddRange(count == _queue.Count ? _queue : _queue.GetRange(0, count));
            _queue.RemoveRange(0, count);
            return true;
        }
    }

    private void RunBatch(List<PendingWrite> batch)
    {
        try
        {
            _begin.Execute();
            foreach (PendingWrite pending in batch)
            {
                Run(pending);
            }

            BeforeCommit?.Invoke(batch.Count);
            _commit.Execute();
        }
        catch (Exception failure)
        {
            RollBack();
            foreach (PendingWrite pending in batch)
            {
                pending.Completion.TrySetException(failure);
            }

            return;
        }

        foreach (PendingWrite pending in batch)
        {
            if (pending.Canceled)
            {
                pending.Completion.TrySetCanceled(pending.Cancellation);
            }
            else if (pending.Failure is { } failure)
            {
                pending.Completion.TrySetException(failure);
            }
            else
            {
                pending.Completion.TrySetResult(pending.Result);
            }
        }
    }

    /// <summary>Runs one write in its own savepoint, so that a refusal or failure undoes only its own changes.</summary>
    private void Run(PendingWrite pending)
    {
        if (pending.Cancellation.IsCancellationRequested)
        {
            pending.Canceled = true;
            return;
        }

        _savepoint.Execute();
        try
        {
            pending.Result = pending.Write();
        }
        catch (Exception failure)
        {
            pending.Failure = failure;
        }

        EndSavepoint(undo: pending.Failure is not null || pending.Result.Outcome != StoreOutcome.Done);
    }

    private void EndSavepoint(bool undo)
    {
        try
        {
            if (undo)
            {
                _rollbackToSavepoint.Execute();
            }

            _release.Execute();
        }
        catch (Exception failure)
        {
            // What the write did may still be in the transaction (or SQLite has rolled all of it
            // back): the batch must not commit.
            throw new BatchAbandonedException(failure);
        }
    }

    private void RollBack()
    {
        // SQLite rolls the whole transaction back by itself after some failures (a full disk, an I/O error).
        if (raw.sqlite3_get_autocommit(_connection.Handle) != 0)
        {
            return;
        }

        try
        {
            _rollback.Execute();
        }
        catch (SqliteException)
        {
            // Nothing of the batch has been acknowledged; a connection that stays broken fails the next BEGIN.
        }
    }

    private sealed class BatchAbandonedException(Exception cause)
        : Exception("A write's savepoint could not be ended; its batch is abandoned.", cause);

    private sealed class PendingWrite(Func<StoreResult> write, CancellationToken cancellation)
    {
        public Func<StoreResult> Write { get; } = write;

        public CancellationToken Cancellation { get; } = cancellation;

        // Replies go out on their own, never inside the writer's loop.
        public TaskCompletionSource<StoreResult> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public StoreResult Result { get; set; }

        public Exception? Failure { get; set; }

        public bool Canceled { get; set; }
    }
}
