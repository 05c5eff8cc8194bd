using Microsoft.Data.Sqlite;

namespace Quillfen.Server.Storage;

/// <summary>
/// Failures of the disk under the database, told apart from faults of the server itself: the
/// request could not be stored (or read), nothing of it was kept, and it may succeed later.
/// </summary>
internal static class StorageFailure
{
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;

    /// <summary>The SQLite result code and the reason for the player, when the failure (or one it wraps) is the storage's.</summary>
    public static (int Cause, string Reason)? Classify(Exception failure)
    {
        for (Exception? e = failure; e is not null; e = e.InnerException)
        {
            if (e is SqliteException sqlite)
            {
                string? reason = sqlite.SqliteErrorCode switch
                {
                    SqliteFull => "The game server's disk is full; nothing was changed. Try again later.",
                    SqliteReadOnly => "The game server's database cannot be written; nothing was changed.",
                    SqliteIoError => "The game server could not read or write its database; nothing was changed. Try again later.",
                    SqliteCantOpen => "The game server cannot open its database; nothing was changed. Try again later.",
                    _ => null,
                };
                return reason is null ? null : (sqlite.SqliteErrorCode, reason);
            }
        }

        return null;
    }
}
