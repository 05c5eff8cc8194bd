using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Quillfen.Server.Storage;

/// <summary>
/// A statement prepared once on the writer's connection and run through SQLite's own interface:
/// on the writer's path the ADO.NET layer costs several times what the statement does. Parameters
/// and columns count from 1 and 0, as in SQLite; bound values stay until bound again.
/// </summary>
internal sealed class Statement : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _handle;

    public Statement(SqliteConnection connection, string sql)
    {
        _db = connection.Handle ?? throw new InvalidOperationException("The connection is not open.");
        int rc = raw.sqlite3_prepare_v2(_db, sql, out _handle);
        if (rc != raw.SQLITE_OK)
        {
            throw Failure(rc);
        }
    }

    /// <summary>Rows changed by the last statement that ran on this connection.</summary>
    public int Changes => raw.sqlite3_changes(_db);

    public Statement Bind(int index, string value) => Checked(raw.sqlite3_bind_text(_handle, index, value));

    public Statement Bind(int index, long value) => Checked(raw.sqlite3_bind_int64(_handle, index, value));

    public Statement Bind(int index, byte[] value) => Checked(raw.sqlite3_bind_blob(_handle, index, value));

    public Statement Bind(int index, long? value) =>
        value is long number ? Bind(index, number) : Checked(raw.sqlite3_bind_null(_handle, index));

    /// <summary>Runs it to its end, for statements without rows.</summary>
    public void Execute()
    {
        try
        {
            Step();
        }
        finally
        {
            Reset();
        }
    }

    /// <summary>Runs it to its first row; false when it has none. <see cref="Reset"/> it when done reading.</summary>
    public bool Step()
    {
        int rc = raw.sqlite3_step(_handle);
        return rc switch
        {
            raw.SQLITE_ROW => true,
            raw.SQLITE_DONE => false,
            _ => throw Failure(rc),
        };
    }

    public void Reset() => raw.sqlite3_reset(_handle);

    public long GetInt64(int column) => raw.sqlite3_column_int64(_handle, column);

    public string GetString(int column) => raw.sqlite3_column_text(_handle, column).utf8_to_string();

    public byte[] GetBlob(int column) => raw.sqlite3_column_blob(_handle, column).ToArray();

    public bool IsNull(int column) => raw.sqlite3_column_type(_handle, column) == raw.SQLITE_NULL;

    public void Dispose() => _handle.Dispose();

    private Statement Checked(int rc) => rc == raw.SQLITE_OK ? this : throw Failure(rc);

    // The same exception the ADO.NET layer throws, so busy and constraint failures are told apart as before.
    private SqliteException Failure(int rc) =>
        new(raw.sqlite3_errmsg(_db).utf8_to_string(), rc, raw.sqlite3_extended_errcode(_db));
}
