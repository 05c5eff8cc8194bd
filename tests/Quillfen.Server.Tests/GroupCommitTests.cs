/*
 * Checks how writes queued together share one commit, through a real store on a temporary database
 * and, in the last test, a bare writer on its own connection. CommitHook is the shared tool: it
 * blocks the first batch and signals _firstBatchAtCommit, the test then queues its writes without
 * awaiting them, and setting _releaseFirstBatch lets them run as the second batch. The order
 * matters: wait for the signal before queuing and release before awaiting, or the batches mix or
 * the test hangs. _batchSizes records what the hook saw.
 */
using Microsoft.Data.Sqlite;
using Quillfen.Server.Storage;

namespace Quillfen.Server.Tests;

/// <summary>
/// The store and its writer, driven directly: the commit hook holds the first batch at its commit,
/// so the writes queued meanwhile make up the next batch together.
/// </summary>
public sealed class GroupCommitTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "quillfen-server-tests", Guid.NewGuid().ToString("N"));
    private readonly List<int> _batchSizes = [];
    /// <summary>
    /// Asynchronous continuations keep SetResult from running the waiting test on the thread inside
    /// the hook, which has yet to block there.
    /// </summary>
    private readonly TaskCompletionSource _firstBatchAtCommit = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ManualResetEventSlim _releaseFirstBatch = new();
    /// <summary>
    /// Not readonly, because the disposing test closes the store and puts a reopened one here for
    /// Dispose to close.
    /// </summary>
    private PlayerStore _store;

    public GroupCommitTests()
    {
        Directory.CreateDirectory(_dataDir);
        _store = Open();
    }

    private string DatabasePath => Path.Combine(_dataDir, PlayerStore.FileName);

    [Fact]
    public async Task A_refused_write_in_a_batch_gets_its_own_refusal_and_the_others_commit()
    {
        string id = await CreateAsync(coins: 100);
        Task<StoreResult> held = await HoldFirstBatchAsync(id);

        // The tasks are collected, not awaited: the writer is still held, so awaiting one here
        // would hang. The held credit makes the balance 101 before the first of them runs.
        Task<StoreResult>[] batch =
        [
            _store.ChangeBalanceAsync(Currency.Coins, id, -30, default),
            _store.ChangeBalanceAsync(Currency.Coins, id, -100, default),
            _store.UseHeartAsync(id, default),
            _store.ChangeBalanceAsync(Currency.Gems, id, 5, default),
            _store.BuyHeartAsync(id, Currency.Gems, default),
            _store.ChangeBalanceAsync(Currency.Coins, "nobody", 1, default),
            _store.BuyHeartAsync(id, Currency.Coins, default),
        ];
        _releaseFirstBatch.Set();
        StoreResult[] results = await Task.WhenAll(batch);

        Assert.Equal(StoreOutcome.Done, (await held).Outcome);
        // Refused writes count towards the batch size too: one held write, then seven.
        Assert.Equal(new[] { 1, batch.Length }, BatchSizes());
        Assert.Equal(
            [StoreOutcome.Done, StoreOutcome.NotEnoughCoins, StoreOutcome.Done, StoreOutcome.Done, StoreOutcome.NotEnoughGems, StoreOutcome.NoSuchUser, StoreOutcome.Done],
            results.Select(r => r.Outcome));
        // Each reply shows the state its own write left, later writes of the batch building on it.
        Assert.Equal((71L, 0L, 5), (results[0].User!.Coins, results[0].User!.Gems, results[0].User!.Hearts));
        // Coins are still 71, so the refused -100 between the two writes left no trace: 101 - 30 =
        // 71, and the used heart takes 5 to 4.
        Assert.Equal((71L, 0L, 4), (results[2].User!.Coins, results[2].User!.Gems, results[2].User!.Hearts));
        // The heart costs 30 coins, 71 - 30 = 41, and brings hearts from 4 back to 5. The 5 gems
        // remain because the purchase in gems was refused.
        Assert.Equal((41L, 5L, 5), (results[6].User!.Coins, results[6].User!.Gems, results[6].User!.Hearts));
        Assert.Equal(results[6].User, _store.GetUser(id));
    }

    [Fact]
    public async Task A_failed_commit_fails_every_write_of_its_batch_and_the_writer_goes_on()
    {
        string id = await CreateAsync(coins: 100);
        var crash = new IOException("Simulated loss of the disk at commit.");
        Task<StoreResult> held = await HoldFirstBatchAsync(id, failSecondBatch: crash);

        // The -1000 would be refused on its own, yet it must report the crash as well, since no
        // outcome of this batch was ever committed.
        Task<StoreResult>[] batch =
        [
            _store.ChangeBalanceAsync(Currency.Coins, id, -30, default),
            _store.ChangeBalanceAsync(Currency.Coins, id, -1000, default),
            _store.UseHeartAsync(id, default),
            _store.CreateUserAsync("fresh-" + id, string.Empty, "Player", default),
        ];
        _releaseFirstBatch.Set();

        Assert.Equal(StoreOutcome.Done, (await held).Outcome);
        foreach (Task<StoreResult> write in batch)
        {
            Assert.Same(crash, await Assert.ThrowsAsync<IOException>(() => write));
        }

        // The hook notes the size before it throws, so the failed batch is listed.
        Assert.Equal(new[] { 1, batch.Length }, BatchSizes());
        UserRecord user = _store.GetUser(id)!;
        // Only the held credit lasted: 100 + 1 = 101 coins, with the -30 and the used heart rolled
        // back.
        Assert.Equal((101L, 5), (user.Coins, user.Hearts));
        Assert.Null(_store.GetUser("fresh-" + id));

        // This is the third batch, which the hook lets through: 101 - 1 = 100.
        StoreResult after = await _store.ChangeBalanceAsync(Currency.Coins, id, -1, default);
        Assert.Equal((StoreOutcome.Done, 100L), (after.Outcome, after.User!.Coins));
    }

    [Fact]
    public async Task Disposing_commits_what_is_queued_before_it_closes_and_then_refuses_writes()
    {
        string id = await CreateAsync(coins: 100);
        // The local keeps the polling lambda on this store even after _store is replaced below.
        PlayerStore store = _store;
        // The held batch waits until the store refuses new writes, that is until disposing has begun.
        Task<StoreResult> held = await HoldFirstBatchAsync(id, releaseWhen: () => store.ChangeBalanceAsync(Currency.Coins, "nobody", 1, default).IsFaulted);
        // The polls sent before disposing begins are queued as well. They name an unknown user and
        // so change nothing, but they make the batch size unpredictable, which is why it isn't
        // asserted here.
        Task<StoreResult>[] queued =
        [
            _store.ChangeBalanceAsync(Currency.Coins, id, 20, default),
            _store.ChangeBalanceAsync(Currency.Gems, id, 3, default),
        ];

        _store.Dispose();

        // Checked before any await, so Dispose itself must have waited for the commits.
        Assert.All(queued.Append(held), write => Assert.True(write.IsCompletedSuccessfully));
        Assert.All(await Task.WhenAll(queued.Append(held)), result => Assert.Equal(StoreOutcome.Done, result.Outcome));
        await Assert.ThrowsAsync<ObjectDisposedException>(() => store.UseHeartAsync(id, default));
        _store = Open();
        UserRecord user = _store.GetUser(id)!;
        // Read through a reopened store, so the values come from the file: 100 + 1 + 20 = 121
        // coins and 3 gems.
        Assert.Equal((121L, 3L), (user.Coins, user.Gems));
    }

    [Fact]
    public async Task A_write_that_throws_or_refuses_undoes_only_its_own_changes()
    {
        // Without pooling, disposing the connection closes the database file, so that the folder
        // can be deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_dataDir, "writer.db"), Pooling = false }.ToString());
        connection.Open();
        using (SqliteCommand create = connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE numbers (n INTEGER NOT NULL);";
            create.ExecuteNonQuery();
        }

        using var insert = new Statement(connection, "INSERT INTO numbers (n) VALUES (?1);");
        // Inserts the row whatever the outcome, so a refusal also has a change to undo.
        StoreResult Insert(long n, StoreOutcome outcome)
        {
            insert.Bind(1, n).Execute();
            return StoreResult.Failed(outcome);
        }

        var failure = new InvalidOperationException("The write broke after its insert.");
        using var writer = new GroupCommitWriter(connection);
        writer.BeforeCommit = CommitHook();
        Task<StoreResult> held = writer.Enqueue(() => Insert(0, StoreOutcome.Done), default);
        await _firstBatchAtCommit.Task;

        Task<StoreResult>[] batch =
        [
            writer.Enqueue(() => Insert(1, StoreOutcome.Done), default),
            writer.Enqueue(
                () =>
                {
                    Insert(2, StoreOutcome.Done);
                    throw failure;
                },
                default),
            writer.Enqueue(() => Insert(3, StoreOutcome.NotEnoughCoins), default),
            writer.Enqueue(() => Insert(4, StoreOutcome.Done), default),
        ];
        _releaseFirstBatch.Set();

        Assert.Equal(StoreOutcome.Done, (await held).Outcome);
        Assert.Equal(StoreOutcome.Done, (await batch[0]).Outcome);
        Assert.Same(failure, await Assert.ThrowsAsync<InvalidOperationException>(() => batch[1]));
        Assert.Equal(StoreOutcome.NotEnoughCoins, (await batch[2]).Outcome);
        Assert.Equal(StoreOutcome.Done, (await batch[3]).Outcome);
        Assert.Equal(new[] { 1, batch.Length }, BatchSizes());
        // The writer is finished before the test uses its connection to read. The using disposes
        // it again at the end, so Dispose has to accept a second call.
        writer.Dispose();
        using SqliteCommand read = connection.CreateCommand();
        read.CommandText = "SELECT group_concat(n, ',') FROM (SELECT n FROM numbers ORDER BY n);";
        // 2 went with the exception and 3 with the refusal, while their neighbours 1 and 4 were
        // committed in the same batch.
        Assert.Equal("0,1,4", read.ExecuteScalar());
    }

    public void Dispose()
    {
        // Comes first, for a test that failed before releasing: disposing the store waits for the
        // held batch. The event is disposed only after the store, as the hook may still be waiting
        // on it, and the folder goes last, once the database is closed.
        _releaseFirstBatch.Set();
        _store.Dispose();
        _releaseFirstBatch.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    private PlayerStore Open()
    {
        // Nothing here moves the clock, so hearts change only through writes.
        var store = new PlayerStore(DatabasePath, new ManualClock(RunningServer.Start), TimeSpan.FromMinutes(30));
        store.Initialize();
        return store;
    }

    /// <summary>
    /// Runs before the hook is installed, so neither of its two writes shows up in the batch sizes.
    /// </summary>
    private async Task<string> CreateAsync(int coins)
    {
        string id = "u-" + Guid.NewGuid().ToString("N");
        Assert.Equal(StoreOutcome.Done, (await _store.CreateUserAsync(id, string.Empty, "Player", default)).Outcome);
        Assert.Equal(StoreOutcome.Done, (await _store.ChangeBalanceAsync(Currency.Coins, id, coins, default)).Outcome);
        return id;
    }

    /// <summary>Queues a one-coin credit as a batch of its own and returns once the writer is held at its commit (see <see cref="CommitHook"/>).</summary>
    private async Task<Task<StoreResult>> HoldFirstBatchAsync(string id, Exception? failSecondBatch = null, Func<bool>? releaseWhen = null)
    {
        _store.BeforeCommit = CommitHook(failSecondBatch, releaseWhen);
        Task<StoreResult> held = _store.ChangeBalanceAsync(Currency.Coins, id, 1, default);
        await _firstBatchAtCommit.Task;
        // The nested task lets the caller await the hold alone and get back the write, still
        // pending.
        return held;
    }

    /// <summary>
    /// Notes each batch's size; holds the first at its commit until <see cref="_releaseFirstBatch"/>
    /// is set or <paramref name="releaseWhen"/> holds, and fails the second with <paramref name="failSecondBatch"/> when given.
    /// </summary>
    private Action<int> CommitHook(Exception? failSecondBatch = null, Func<bool>? releaseWhen = null) =>
        size =>
        {
            int batch;
            // The hook runs on the writer's side while the test may be reading the list. The count
            // after adding is the batch's number, starting at 1.
            lock (_batchSizes)
            {
                _batchSizes.Add(size);
                batch = _batchSizes.Count;
            }

            if (batch == 1)
            {
                _firstBatchAtCommit.SetResult();
                if (releaseWhen is null)
                {
                    _releaseFirstBatch.Wait();
                }

                // Polls rather than waits on an event, because the condition is the store's own
                // state, which signals nothing to the test.
                while (releaseWhen is not null && !releaseWhen())
                {
                    Thread.Sleep(1);
                }
            }
            else if (batch == 2 && failSecondBatch is not null)
            {
                throw failSecondBatch;
            }
        };

    private int[] BatchSizes()
    {
        lock (_batchSizes)
        {
            // Copies under the lock, so the caller compares a snapshot.
            return [.. _batchSizes];
        }
    }
}
