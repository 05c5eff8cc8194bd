using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Quillfen.Server.Storage;

/// <summary>
/// The users in SQLite. Every change is one conditional statement, or a read and a write, in a
/// savepoint of its own; the <see cref="GroupCommitWriter"/> runs them one after another, so
/// parallel requests can neither overdraw a balance nor lose an update, and the CHECK constraints
/// hold the same limits a second time. Reads open their own (pooled) connections and see only
/// committed changes.
/// </summary>
internal sealed class PlayerStore : IDisposable
{
    public const string FileName = "game-server.db";
    public const int HeartCoinCost = 30;
    public const int HeartGemCost = 1000;

    /// <summary>The game reads balances as 32-bit integers.</summary>
    public const long MaxBalance = int.MaxValue;

    private const int BusyTimeoutMs = 5000;
    private const int WriterCheckpointPages = 100;
    private const string Columns = "user_id, email, display_name, coins, gems, hearts, regen_from_ms";
    private const string SelectUserSql = "SELECT " + Columns + " FROM users WHERE user_id = ?1;";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS users (
            user_id TEXT NOT NULL PRIMARY KEY CHECK (length(user_id) BETWEEN 1 AND 128),
            email TEXT NOT NULL,
            display_name TEXT NOT NULL,
            coins INTEGER NOT NULL CHECK (coins BETWEEN 0 AND 2147483647),
            gems INTEGER NOT NULL CHECK (gems BETWEEN 0 AND 2147483647),
            hearts INTEGER NOT NULL CHECK (hearts BETWEEN 0 AND 5),
            regen_from_ms INTEGER,
            CHECK ((hearts = 5) = (regen_from_ms IS NULL))
        ) STRICT;
        CREATE TABLE IF NOT EXISTS idempotency (
            key TEXT NOT NULL PRIMARY KEY,
            request TEXT NOT NULL,
            status INTEGER NOT NULL,
            body BLOB NOT NULL,
            created_ms INTEGER NOT NULL
        ) STRICT;
        CREATE INDEX IF NOT EXISTS idempotency_created ON idempotency (created_ms);
        """;

    /// <summary>How long the first reply to a change with an idempotency key is kept.</summary>
    public static readonly TimeSpan KeyLifetime = TimeSpan.FromHours(24);

    private const long PurgeEveryMs = 60 * 60 * 1000;

    private readonly string _connectionString;
    private readonly string _databasePath;
    private readonly TimeProvider _clock;
    private readonly long _heartPeriodMs;
    private SqliteConnection? _writerConnection;
    private WriterStatements? _statements;
    private GroupCommitWriter? _writer;
    private long _lastPurgeMs;

    public PlayerStore(string databasePath, TimeProvider clock, TimeSpan heartPeriod)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = BusyTimeoutMs / 1000,
        }.ToString();
        _databasePath = databasePath;
        _clock = clock;
        _heartPeriodMs = (long)heartPeriod.TotalMilliseconds;
    }

    /// <summary>Test hook: the writer runs it with each batch's size just before its commit; what it throws fails the commit.</summary>
    internal Action<int>? BeforeCommit
    {
        set => Writer.BeforeCommit = value;
    }

    private GroupCommitWriter Writer => _writer ?? throw new InvalidOperationException("The store is not initialized.");

    private WriterStatements Statements => _statements ?? throw new InvalidOperationException("The store is not initialized.");

    public void Initialize()
    {
        using (SqliteConnection connection = Open())
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA journal_mode = WAL;";
            string? mode = command.ExecuteScalar() as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException("The game server database could not switch to WAL journaling (got '" + mode + "').");
            }

            command.CommandText = Schema;
            command.ExecuteNonQuery();

            // SQLite opens a file it may not write read-only without a word; every change would then fail.
            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new InvalidOperationException("The game server database " + _databasePath + " cannot be written (the file is read-only).");
            }
        }

        // Outside the pool: it lives as long as the store. A small WAL is soon reused from its start,
        // and a commit that overwrites the file flushes faster than one that makes it grow.
        _writerConnection = new SqliteConnection(new SqliteConnectionStringBuilder(_connectionString) { Pooling = false }.ToString());
        Configure(_writerConnection, "PRAGMA wal_autocheckpoint = " + WriterCheckpointPages + ";");
        _statements = new WriterStatements(_writerConnection);
        _writer = new GroupCommitWriter(_writerConnection);
    }

    public UserRecord? GetUser(string userId)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = SelectUserSql;
        command.Parameters.AddWithValue("?1", userId);
        using SqliteDataReader reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        return ToRecord(
            reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetInt64(4),
            new HeartState(reader.GetInt32(5), reader.IsDBNull(6) ? null : reader.GetInt64(6)), Now());
    }

    public Task<StoreResult> CreateUserAsync(string userId, string email, string displayName, CancellationToken ct) =>
        Writer.Enqueue(() =>
        {
            WriterStatements statements = Statements;
            statements.InsertUser.Bind(1, userId).Bind(2, email).Bind(3, displayName).Execute();
            return statements.InsertUser.Changes == 1
                ? new StoreResult(StoreOutcome.Done, SelectUser(userId))
                : StoreResult.Failed(StoreOutcome.UserExists);
        }, ct);

    /// <summary>Adds a signed amount to one balance when the result stays within 0..<see cref="MaxBalance"/>.</summary>
    public Task<StoreResult> ChangeBalanceAsync(Currency currency, string userId, int amount, CancellationToken ct, OnceKey? once = null) =>
        EnqueueChange(() =>
        {
            WriterStatements statements = Statements;
            Statement change = currency == Currency.Coins ? statements.ChangeCoins : statements.ChangeGems;
            change.Bind(1, userId).Bind(2, amount).Execute();
            bool changed = change.Changes == 1;
            UserRecord? user = SelectUser(userId);
            if (changed)
            {
                return new StoreResult(StoreOutcome.Done, user);
            }

            if (user is null)
            {
                return StoreResult.Failed(StoreOutcome.NoSuchUser);
            }

            if (amount > 0)
            {
                return StoreResult.Failed(StoreOutcome.BalanceLimit);
            }

            return StoreResult.Failed(currency == Currency.Coins ? StoreOutcome.NotEnoughCoins : StoreOutcome.NotEnoughGems);
        }, once, ct);

    public Task<StoreResult> UseHeartAsync(string userId, CancellationToken ct, OnceKey? once = null) =>
        ChangeWalletAsync(userId, static (wallet, nowMs) =>
            wallet.Hearts.Hearts == 0
                ? (StoreOutcome.NotEnoughHearts, wallet)
                : (StoreOutcome.Done, wallet with { Hearts = wallet.Hearts.TakeOne(nowMs) }), once, ct);

    public Task<StoreResult> AddHeartsAsync(string userId, int count, CancellationToken ct, OnceKey? once = null) =>
        ChangeWalletAsync(userId, (wallet, nowMs) =>
            (StoreOutcome.Done, wallet with { Hearts = wallet.Hearts.Add(count, nowMs) }), once, ct);

    /// <summary>Debits the heart's price in one currency and adds the heart, both or neither.</summary>
    public Task<StoreResult> BuyHeartAsync(string userId, Currency currency, CancellationToken ct, OnceKey? once = null) =>
        ChangeWalletAsync(userId, (wallet, nowMs) =>
        {
            if (wallet.Hearts.Hearts >= HeartState.MaxHearts)
            {
                return (StoreOutcome.HeartsFull, wallet);
            }

            HeartState hearts = wallet.Hearts.Add(1, nowMs);
            if (currency == Currency.Coins)
            {
                return wallet.Coins < HeartCoinCost
                    ? (StoreOutcome.NotEnoughCoins, wallet)
                    : (StoreOutcome.Done, wallet with { Coins = wallet.Coins - HeartCoinCost, Hearts = hearts });
            }

            return wallet.Gems < HeartGemCost
                ? (StoreOutcome.NotEnoughGems, wallet)
                : (StoreOutcome.Done, wallet with { Gems = wallet.Gems - HeartGemCost, Hearts = hearts });
        }, once, ct);

    /// <summary>Lets the writer finish and commit what is queued, then closes the database.</summary>
    public void Dispose()
    {
        _writer?.Dispose();
        _statements?.Dispose();
        _writerConnection?.Dispose();

        // Pooled connections keep the file open; let go of this database's ones so its WAL is
        // checkpointed and the folder can be removed.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private static void Configure(SqliteConnection connection, string morePragmas = "")
    {
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        // Per connection: every commit reaches the disk before its reply goes out.
        command.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = " + BusyTimeoutMs + ";" + morePragmas;
        command.ExecuteNonQuery();
    }

    /// <summary>Reads the user, brings its hearts up to date and writes back what the change decides.</summary>
    private Task<StoreResult> ChangeWalletAsync(
        string userId, Func<Wallet, long, (StoreOutcome Outcome, Wallet Wallet)> change, OnceKey? once, CancellationToken ct) =>
        EnqueueChange(() =>
        {
            long nowMs = Now();
            WriterStatements statements = Statements;
            Statement select = statements.SelectUser.Bind(1, userId);
            UserRecord before;
            Wallet wallet;
            try
            {
                if (!select.Step())
                {
                    return StoreResult.Failed(StoreOutcome.NoSuchUser);
                }

                HeartState stored = ReadHearts(select);
                before = ToRecord(select.GetString(0), select.GetString(1), select.GetString(2), select.GetInt64(3), select.GetInt64(4), stored, nowMs);
                wallet = new Wallet(before.Coins, before.Gems, stored.At(nowMs, _heartPeriodMs));
            }
            finally
            {
                select.Reset();
            }

            (StoreOutcome outcome, Wallet after) = change(wallet, nowMs);
            if (outcome != StoreOutcome.Done)
            {
                return StoreResult.Failed(outcome);
            }

            statements.UpdateWallet
                .Bind(1, userId)
                .Bind(2, after.Coins)
                .Bind(3, after.Gems)
                .Bind(4, after.Hearts.Hearts)
                .Bind(5, after.Hearts.RegenFromMs)
                .Execute();
            return new StoreResult(StoreOutcome.Done, before with
            {
                Coins = after.Coins,
                Gems = after.Gems,
                Hearts = after.Hearts.Hearts,
                NextHeartAtMs = after.Hearts.NextHeartAtMs(_heartPeriodMs),
            });
        }, once, ct);

    /// <summary>Queues a change; with a key, in the same savepoint as the reply kept under it.</summary>
    private Task<StoreResult> EnqueueChange(Func<StoreResult> change, OnceKey? once, CancellationToken ct) =>
        Writer.Enqueue(once is null ? change : () => ChangeOnce(change, once), ct);

    /// <summary>
    /// A key seen before answers its first reply again without changing anything, or turns the
    /// request down when it asked for something else. A change made now keeps its reply under the
    /// key; a refusal changed nothing and keeps none, so its repeat is judged afresh.
    /// </summary>
    private StoreResult ChangeOnce(Func<StoreResult> change, OnceKey once)
    {
        WriterStatements statements = Statements;
        Statement find = statements.FindKey.Bind(1, once.Key);
        try
        {
            if (find.Step())
            {
                return find.GetString(0) == once.Request
                    ? new StoreResult(StoreOutcome.Done, null, new StoredReply((int)find.GetInt64(1), find.GetBlob(2)))
                    : StoreResult.Failed(StoreOutcome.KeyReused);
            }
        }
        finally
        {
            find.Reset();
        }

        StoreResult result = change();
        if (result.Outcome != StoreOutcome.Done || result.User is not { } user)
        {
            return result;
        }

        long nowMs = Now();
        StoredReply reply = once.Render(user);
        statements.InsertKey.Bind(1, once.Key).Bind(2, once.Request).Bind(3, reply.Status).Bind(4, reply.Body).Bind(5, nowMs).Execute();
        if (nowMs - _lastPurgeMs >= PurgeEveryMs || nowMs < _lastPurgeMs)
        {
            _lastPurgeMs = nowMs;
            statements.PurgeKeys.Bind(1, nowMs - (long)KeyLifetime.TotalMilliseconds).Execute();
        }

        return result with { Reply = reply };
    }

    /// <summary>The user as the writer's transaction sees it; for the writer only.</summary>
    private UserRecord? SelectUser(string userId)
    {
        Statement select = Statements.SelectUser.Bind(1, userId);
        try
        {
            return select.Step()
                ? ToRecord(select.GetString(0), select.GetString(1), select.GetString(2), select.GetInt64(3), select.GetInt64(4), ReadHearts(select), Now())
                : null;
        }
        finally
        {
            select.Reset();
        }
    }

    private static HeartState ReadHearts(Statement row) =>
        new((int)row.GetInt64(5), row.IsNull(6) ? null : row.GetInt64(6));

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        Configure(connection);
        return connection;
    }

    private long Now() => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>A stored user as the replies show it, its hearts brought up to <paramref name="nowMs"/>.</summary>
    private UserRecord ToRecord(string userId, string email, string displayName, long coins, long gems, HeartState stored, long nowMs)
    {
        HeartState hearts = stored.At(nowMs, _heartPeriodMs);
        return new UserRecord(userId, email, displayName, coins, gems, hearts.Hearts, hearts.NextHeartAtMs(_heartPeriodMs));
    }

    /// <summary>The writer's statements, prepared once and run by the writer only.</summary>
    private sealed class WriterStatements(SqliteConnection connection) : IDisposable
    {
        public Statement InsertUser { get; } = new(connection, "INSERT INTO users (" + Columns + ") VALUES (?1, ?2, ?3, 0, 0, 5, NULL) "
            + "ON CONFLICT (user_id) DO NOTHING;");

        public Statement ChangeCoins { get; } = BalanceChange(connection, "coins");

        public Statement ChangeGems { get; } = BalanceChange(connection, "gems");

        public Statement SelectUser { get; } = new(connection, SelectUserSql);

        public Statement UpdateWallet { get; } = new(connection, "UPDATE users SET coins = ?2, gems = ?3, hearts = ?4, regen_from_ms = ?5 WHERE user_id = ?1;");

        public Statement FindKey { get; } = new(connection, "SELECT request, status, body FROM idempotency WHERE key = ?1;");

        public Statement InsertKey { get; } = new(connection, "INSERT INTO idempotency (key, request, status, body, created_ms) VALUES (?1, ?2, ?3, ?4, ?5);");

        public Statement PurgeKeys { get; } = new(connection, "DELETE FROM idempotency WHERE created_ms < ?1;");

        public void Dispose()
        {
            foreach (Statement statement in new[] { InsertUser, ChangeCoins, ChangeGems, SelectUser, UpdateWallet, FindKey, InsertKey, PurgeKeys })
            {
                statement.Dispose();
            }
        }

        // One conditional statement: the balance changes only when it stays in range.
        private static Statement BalanceChange(SqliteConnection connection, string column) =>
            new Statement(connection, "UPDATE users SET " + column + " = " + column + " + ?2 "
                + "WHERE user_id = ?1 AND " + column + " + ?2 BETWEEN 0 AND ?3;").Bind(3, MaxBalance);
    }
}
