using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Quillfen.Server.Storage;

/// <summary>
/// The only writer of the database: one thread takes the queued writes, runs each in a savepoint of
/// its own inside one transaction and commits them together, so a whole batch costs one disk flush
/// under synchronous FULL. No write is completed before its batch is committed; when the commit
/// fails, every write of the batch fails with it.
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
    private readonly Thread _thread;
    private readonly object _gate = new();
    private readonly List<PendingWrite> _queue = [];
    private bool _closing;

    /// <summary>Starts the writer thread on an open connection, which it alone uses until disposed.</summary>
    public GroupCommitWriter(SqliteConnection connection)
    {
        _connection = connection;
        _begin = new Statement(connection, "BEGIN IMMEDIATE;");
        _commit = new Statement(connection, "COMMIT;");
        _rollback = new Statement(connection, "ROLLBACK;");
        _savepoint = new Statement(connection, "SAVEPOINT write;");
        _release = new Statement(connection, "RELEASE write;");
        _rollbackToSavepoint = new Statement(connection, "ROLLBACK TO write;");
        _thread = new Thread(Run) { IsBackground = true, Name = "Quillfen store writer" };
        _thread.Start();
    }

    /// <summary>Test hook, run on the writer thread with the batch's size just before its commit; what it throws fails the commit.</summary>
    internal Action<int>? BeforeCommit { get; set; }

    /// <summary>
    /// Queues a write, which runs on the writer thread inside the batch's transaction; a refusal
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
            if (_queue.Count == 1)
            {
                Monitor.Pulse(_gate);
            }
        }

        return pending.Completion.Task;
    }

    /// <summary>Runs and commits what is queued, then stops the thread; the connection stays with its owner.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_closing)
            {
                return;
            }

            _closing = true;
            Monitor.Pulse(_gate);
        }

        _thread.Join();
        foreach (Statement statement in new[] { _begin, _commit, _rollback, _savepoint, _release, _rollbackToSavepoint })
        {
            statement.Dispose();
        }
    }

    private void Run()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        while (Take(batch))
        {
            RunBatch(batch);
            batch.Clear();
        }
    }

    /// <summary>
    /// Waits for queued writes and moves them into the batch, up to <see cref="MaxBatch"/>; false
    /// once closing with nothing left. What arrives meanwhile waits for the next batch, and so
    /// gathers while this one is flushed.
    /// </summary>
    private bool Take(List<PendingWrite> batch)
    {
        lock (_gate)
        {
            while (_queue.Count == 0)
            {
                if (_closing)
                {
                    return false;
                }

                Monitor.Wait(_gate);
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

        // Replies go out on the thread pool, never on the writer thread.
        public TaskCompletionSource<StoreResult> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public StoreResult Result { get; set; }

        public Exception? Failure { get; set; }

        public bool Canceled { get; set; }
    }
}
