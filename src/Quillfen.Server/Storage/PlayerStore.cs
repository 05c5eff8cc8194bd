using Microsoft.Data.Sqlite;

namespace Quillfen.Server.Storage;

/// <summary>
/// The users in SQLite. Every change is one conditional statement, or several in a savepoint, run
/// one after another by the <see cref="GroupCommitWriter"/>, so parallel requests can neither
/// overdraw a balance nor lose an update; the CHECK constraints hold the same limits a second
/// time. Reads open their own (pooled) connections and see only committed changes.
/// </summary>
internal sealed class PlayerStore : IDisposable
{
    public const string FileName = "game-server.db";
    public const int HeartCoinCost = 30;
    public const int HeartGemCost = 1000;

    /// <summary>The game reads balances as 32-bit integers.</summary>
    public const long MaxBalance = int.MaxValue;

    private const int BusyTimeoutMs = 5000;
    private const string Columns = "user_id, email, display_name, coins, gems, hearts, regen_from_ms";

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
        """;

    private readonly string _connectionString;
    private readonly TimeProvider _clock;
    private readonly long _heartPeriodMs;
    private GroupCommitWriter? _writer;
    private WriterStatements? _statements;

    public PlayerStore(string databasePath, TimeProvider clock, TimeSpan heartPeriod)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = BusyTimeoutMs / 1000,
        }.ToString();
        _clock = clock;
        _heartPeriodMs = (long)heartPeriod.TotalMilliseconds;
    }

    public void Initialize()
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL;";
        string? mode = command.ExecuteScalar() as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidOperationException("The game server database could not switch to WAL journaling (got '" + mode + "').");
        }

        command.CommandText = Schema;
        command.ExecuteNonQuery();

        // Its own connection outside the pool: it lives as long as the store.
        var writerConnection = new SqliteConnection(new SqliteConnectionStringBuilder(_connectionString) { Pooling = false }.ToString());
        try
        {
            Configure(writerConnection);
        }
        catch
        {
            writerConnection.Dispose();
            throw;
        }

        _writer = new GroupCommitWriter(writerConnection);
        _statements = new WriterStatements(_writer);
    }

    /// <summary>Test hook: runs on the writer thread with each batch's size just before its commit; what it throws fails the commit.</summary>
    internal Action<int>? BeforeCommit
    {
        set => Writer.BeforeCommit = value;
    }

    public UserRecord? GetUser(string userId)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT " + Columns + " FROM users WHERE user_id = $id;";
        command.Parameters.AddWithValue("$id", userId);
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read() ? ReadUser(reader, Now()) : null;
    }

    public Task<StoreResult> CreateUserAsync(string userId, string email, string displayName, CancellationToken ct) =>
        Writer.Enqueue(() =>
        {
            SqliteCommand command = Statements.InsertUser;
            command.Parameters["$id"].Value = userId;
            command.Parameters["$email"].Value = email;
            command.Parameters["$name"].Value = displayName;
            using SqliteDataReader reader = command.ExecuteReader();
            return reader.Read()
                ? new StoreResult(StoreOutcome.Done, ReadUser(reader, Now()))
                : StoreResult.Failed(StoreOutcome.UserExists);
        }, ct);

    /// <summary>Adds a signed amount to one balance when the result stays within 0..<see cref="MaxBalance"/>.</summary>
    public Task<StoreResult> ChangeBalanceAsync(Currency currency, string userId, int amount, CancellationToken ct) =>
        Writer.Enqueue(() =>
        {
            WriterStatements statements = Statements;
            SqliteCommand command = currency == Currency.Coins ? statements.ChangeCoins : statements.ChangeGems;
            command.Parameters["$id"].Value = userId;
            command.Parameters["$amount"].Value = amount;
            using (SqliteDataReader reader = command.ExecuteReader())
            {
                if (reader.Read())
                {
                    return new StoreResult(StoreOutcome.Done, ReadUser(reader, Now()));
                }
            }

            statements.UserExists.Parameters["$id"].Value = userId;
            if (statements.UserExists.ExecuteScalar() is null)
            {
                return StoreResult.Failed(StoreOutcome.NoSuchUser);
            }

            if (amount > 0)
            {
                return StoreResult.Failed(StoreOutcome.BalanceLimit);
            }

            return StoreResult.Failed(currency == Currency.Coins ? StoreOutcome.NotEnoughCoins : StoreOutcome.NotEnoughGems);
        }, ct);

    public Task<StoreResult> UseHeartAsync(string userId, CancellationToken ct) =>
        ChangeWalletAsync(userId, ct, static (wallet, nowMs) =>
            wallet.Hearts.Hearts == 0
                ? (StoreOutcome.NotEnoughHearts, wallet)
                : (StoreOutcome.Done, wallet with { Hearts = wallet.Hearts.TakeOne(nowMs) }));

    public Task<StoreResult> AddHeartsAsync(string userId, int count, CancellationToken ct) =>
        ChangeWalletAsync(userId, ct, (wallet, nowMs) =>
            (StoreOutcome.Done, wallet with { Hearts = wallet.Hearts.Add(count, nowMs) }));

    /// <summary>Debits the heart's price in one currency and adds the heart, both or neither.</summary>
    public Task<StoreResult> BuyHeartAsync(string userId, Currency currency, CancellationToken ct) =>
        ChangeWalletAsync(userId, ct, (wallet, nowMs) =>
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
        });

    /// <summary>Lets the writer finish and commit what is queued, then closes the database.</summary>
    public void Dispose()
    {
        _writer?.Dispose();

        // Pooled connections keep the file open; let go of this database's ones so its WAL is
        // checkpointed and the folder can be removed.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private GroupCommitWriter Writer => _writer ?? throw new InvalidOperationException("The store is not initialized.");

    private WriterStatements Statements => _statements ?? throw new InvalidOperationException("The store is not initialized.");

    /// <summary>Reads the user, brings its hearts up to date and writes back what the change decides.</summary>
    private Task<StoreResult> ChangeWalletAsync(
        string userId, CancellationToken ct, Func<Wallet, long, (StoreOutcome Outcome, Wallet Wallet)> change) =>
        Writer.Enqueue(() =>
        {
            long nowMs = Now();
            UserRecord before;
            Wallet wallet;
            WriterStatements statements = Statements;
            statements.SelectUser.Parameters["$id"].Value = userId;
            using (SqliteDataReader reader = statements.SelectUser.ExecuteReader())
            {
                if (!reader.Read())
                {
                    return StoreResult.Failed(StoreOutcome.NoSuchUser);
                }

                before = ReadUser(reader, nowMs);
                wallet = new Wallet(reader.GetInt64(3), reader.GetInt64(4), ReadHearts(reader).At(nowMs, _heartPeriodMs));
            }

            (StoreOutcome outcome, Wallet after) = change(wallet, nowMs);
            if (outcome != StoreOutcome.Done)
            {
                return StoreResult.Failed(outcome);
            }

            SqliteCommand update = statements.UpdateWallet;
            update.Parameters["$id"].Value = userId;
            update.Parameters["$coins"].Value = after.Coins;
            update.Parameters["$gems"].Value = after.Gems;
            update.Parameters["$hearts"].Value = after.Hearts.Hearts;
            update.Parameters["$regen"].Value = after.Hearts.RegenFromMs is long regen ? regen : DBNull.Value;
            update.ExecuteNonQuery();
            return new StoreResult(StoreOutcome.Done, before with
            {
                Coins = after.Coins,
                Gems = after.Gems,
                Hearts = after.Hearts.Hearts,
                NextHeartAtMs = after.Hearts.NextHeartAtMs(_heartPeriodMs),
            });
        }, ct);

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        Configure(connection);
        return connection;
    }

    private static void Configure(SqliteConnection connection)
    {
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        // Per connection: every commit reaches the disk before its reply goes out.
        command.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = " + BusyTimeoutMs + ";";
        command.ExecuteNonQuery();
    }

    private long Now() => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    private static HeartState ReadHearts(SqliteDataReader reader) =>
        new(reader.GetInt32(5), reader.IsDBNull(6) ? null : reader.GetInt64(6));

    private UserRecord ReadUser(SqliteDataReader reader, long nowMs)
    {
        HeartState hearts = ReadHearts(reader).At(nowMs, _heartPeriodMs);
        return new UserRecord(
            reader.GetString(0),
            reader.GetString(1),
            reader.GetString(2),
            reader.GetInt64(3),
            reader.GetInt64(4),
            hearts.Hearts,
            hearts.NextHeartAtMs(_heartPeriodMs));
    }

    /// <summary>The writer's statements, prepared once and run on its thread only.</summary>
    private sealed class WriterStatements
    {
        public WriterStatements(GroupCommitWriter writer)
        {
            InsertUser = Prepare(writer, "INSERT INTO users (" + Columns + ") VALUES ($id, $email, $name, 0, 0, 5, NULL) "
                + "ON CONFLICT (user_id) DO NOTHING RETURNING " + Columns + ";", "$id", "$email", "$name");
            ChangeCoins = PrepareBalanceChange(writer, "coins");
            ChangeGems = PrepareBalanceChange(writer, "gems");
            UserExists = Prepare(writer, "SELECT 1 FROM users WHERE user_id = $id;", "$id");
            SelectUser = Prepare(writer, "SELECT " + Columns + " FROM users WHERE user_id = $id;", "$id");
            UpdateWallet = Prepare(
                writer,
                "UPDATE users SET coins = $coins, gems = $gems, hearts = $hearts, regen_from_ms = $regen WHERE user_id = $id;",
                "$id", "$coins", "$gems", "$hearts", "$regen");
        }

        public SqliteCommand InsertUser { get; }

        public SqliteCommand ChangeCoins { get; }

        public SqliteCommand ChangeGems { get; }

        public SqliteCommand UserExists { get; }

        public SqliteCommand SelectUser { get; }

        public SqliteCommand UpdateWallet { get; }

        private static SqliteCommand PrepareBalanceChange(GroupCommitWriter writer, string column)
        {
            SqliteCommand command = Prepare(writer, "UPDATE users SET " + column + " = " + column + " + $amount "
                + "WHERE user_id = $id AND " + column + " + $amount BETWEEN 0 AND $max RETURNING " + Columns + ";", "$id", "$amount", "$max");
            command.Parameters["$max"].Value = MaxBalance;
            return command;
        }

        private static SqliteCommand Prepare(GroupCommitWriter writer, string sql, params string[] parameters)
        {
            SqliteCommand command = writer.Prepare(sql);
            foreach (string name in parameters)
            {
                command.Parameters.Add(new SqliteParameter(name, DBNull.Value));
            }

            return command;
        }
    }
}
