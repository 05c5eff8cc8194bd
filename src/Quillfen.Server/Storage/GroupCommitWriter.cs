using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Quillfen.Server.Storage;

/// <summary>
/// The only writer of the database: one connection on one thread takes every queued write, runs
/// each inside one transaction and commits them together, so a whole batch costs one disk flush
/// under synchronous FULL. No operation is completed before its batch is committed; when the
/// commit fails, every operation of the batch fails with it.
/// </summary>
internal sealed class GroupCommitWriter : IDisposable
{
    /// <summary>Keeps one transaction, and the wait of its first request, short.</summary>
    public const int MaxBatch = 256;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _begin;
    private readonly SqliteCommand _commit;
    private readonly SqliteCommand _rollback;
    private readonly SqliteCommand _savepoint;
    private readonly SqliteCommand _release;
    private readonly SqliteCommand _rollbackToSavepoint;
    private readonly Thread _thread;
    private readonly object _gate = new();
    private List<PendingWrite> _queue = [];
    private List<PendingWrite> _spare = [];
    private bool _closing;

    /// <summary>Takes an open connection and owns it from now on.</summary>
    public GroupCommitWriter(SqliteConnection connection)
    {
        _connection = connection;
        _begin = Prepare("BEGIN IMMEDIATE;");
        _commit = Prepare("COMMIT;");
        _rollback = Prepare("ROLLBACK;");
        _savepoint = Prepare("SAVEPOINT operation;");
        _release = Prepare("RELEASE operation;");
        _rollbackToSavepoint = Prepare("ROLLBACK TO operation;");
        _thread = new Thread(Run) { IsBackground = true, Name = "Quillfen store writer" };
        _thread.Start();
    }

    /// <summary>
    /// Test hook, run on the writer thread with the batch's size just before its commit; what it
    /// throws fails the commit.
    /// </summary>
    internal Action<int>? BeforeCommit { get; set; }

    /// <summary>Makes a command on the writer's connection; run it only inside an operation.</summary>
    public SqliteCommand Prepare(string sql)
    {
        SqliteCommand command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    /// <summary>
    /// Queues an operation, which runs on the writer thread inside the batch's transaction, in a
    /// savepoint of its own. The task ends once its batch is committed, or fails when the batch does.
    /// </summary>
    public Task<StoreResult> Enqueue(Func<StoreResult> operation, CancellationToken ct)
    {
        var write = new PendingWrite(operation, ct);
        lock (_gate)
        {
            if (_closing)
            {
                return Task.FromException<StoreResult>(new ObjectDisposedException(nameof(GroupCommitWriter)));
            }

            _queue.Add(write);
            if (_queue.Count == 1)
            {
                Monitor.Pulse(_gate);
            }
        }

        return write.Completion.Task;
    }

    /// <summary>Runs what is queued, commits it, and closes the connection.</summary>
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
        _connection.Dispose();
    }

    /// <summary>Runs one operation in its own savepoint, so that a refusal or failure undoes only its own changes.</summary>
    private StoreResult RunInSavepoint(Func<StoreResult> operation)
    {
        _savepoint.ExecuteNonQuery();
        StoreResult result;
        try
        {
            result = operation();
        }
        catch
        {
            EndSavepoint(undo: true);
            throw;
        }

        if (result.Outcome == StoreOutcome.Done)
        {
            EndSavepoint(undo: false);
        }
        else
        {
            EndSavepoint(undo: true);
        }

        return result;
    }

    private void EndSavepoint(bool undo)
    {
        try
        {
            if (undo)
            {
                _rollbackToSavepoint.ExecuteNonQuery();
            }

            _release.ExecuteNonQuery();
        }
        catch (Exception failure)
        {
            // What the operation did may still be in the transaction: the batch must not commit.
            throw new BatchLostException(failure);
        }
    }

    private void Run()
    {
        while (TakeBatch() is { } batch)
        {
            RunBatch(batch);
            batch.Clear();
            _spare = batch;
        }
    }

    /// <summary>Waits for work and takes all of it up to <see cref="MaxBatch"/>; null once closing with nothing left.</summary>
    private List<PendingWrite>? TakeBatch()
    {
        lock (_gate)
        {
            while (_queue.Count == 0)
            {
                if (_closing)
                {
                    return null;
                }

                Monitor.Wait(_gate);
            }

            if (_queue.Count <= MaxBatch)
            {
                List<PendingWrite> batch = _queue;
                _queue = _spare;
                return batch;
            }

            List<PendingWrite> first = _queue.GetRange(0, MaxBatch);
            _queue.RemoveRange(0, MaxBatch);
            return first;
        }
    }

    private void RunBatch(List<PendingWrite> batch)
    {
        try
        {
            _begin.ExecuteNonQuery();
            foreach (PendingWrite write in batch)
            {
                if (write.Cancellation.IsCancellationRequested)
                {
                    write.Canceled = true;
                    continue;
                }

                try
                {
                    write.Result = RunInSavepoint(write.Operation);
                }
                catch (Exception failure) when (failure is not BatchLostException && InTransaction())
                {
                    // Its savepoint is undone; the batch goes on without it.
                    write.Failure = failure;
                }
            }

            BeforeCommit?.Invoke(batch.Count);
            _commit.ExecuteNonQuery();
        }
        catch (Exception failure)
        {
            RollBack();
            foreach (PendingWrite write in batch)
            {
                write.Completion.TrySetException(failure);
            }

            return;
        }

        foreach (PendingWrite write in batch)
        {
            if (write.Canceled)
            {
                write.Completion.TrySetCanceled(write.Cancellation);
            }
            else if (write.Failure is { } failure)
            {
                write.Completion.TrySetException(failure);
            }
            else
            {
                write.Completion.TrySetResult(write.Result);
            }
        }
    }

    /// <summary>False when SQLite has rolled the whole transaction back on its own (a full disk, an I/O error).</summary>
    private bool InTransaction() => raw.sqlite3_get_autocommit(_connection.Handle) == 0;

    private void RollBack()
    {
        if (!InTransaction())
        {
            return;
        }

        try
        {
            _rollback.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // Nothing of the batch has been acknowledged; the next BEGIN reports a connection that stays broken.
        }
    }

    private sealed class BatchLostException(Exception cause)
        : Exception("An operation's savepoint could not be ended; its batch is abandoned.", cause);

    private sealed class PendingWrite(Func<StoreResult> operation, CancellationToken cancellation)
    {
        public Func<StoreResult> Operation { get; } = operation;

        public CancellationToken Cancellation { get; } = cancellation;

        // Replies go out on the thread pool, never on the writer thread.
        public TaskCompletionSource<StoreResult> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public StoreResult Result { get; set; }

        public Exception? Failure { get; set; }

        public bool Canceled { get; set; }
    }
}
