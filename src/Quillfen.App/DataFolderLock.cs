namespace Quillfen.App;

/// <summary>
/// One game per data folder: an operating-system lock on a file in the folder, held while the
/// app runs. The system drops it with the process, so a crash leaves no stale lock behind.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    internal const string FileName = "quillfen.lock";

    private const int SharingViolation = 32;
    private const int LockViolation = 33;

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>
    /// Takes the folder's lock; null when another run holds it. A folder where the lock file
    /// cannot be made at all (read-only) is used without the lock, with a warning in the log.
    /// </summary>
    internal static DataFolderLock? TryTake(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        FileStream? stream = null;
        try
        {
            stream = new FileStream(path, options);

            // A record lock as well: it holds even where the whole-file lock of the open is turned off.
            if (!OperatingSystem.IsMacOS())
            {
                stream.Lock(0, 1);
            }

            return new DataFolderLock(stream);
        }
        catch (IOException e) when (IsHeld(e))
        {
            stream?.Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            // Before the run's log exists; and a folder this broken would not take a log file either.
            Console.Error.WriteLine("Quillfen: the data folder's lock " + path + " cannot be taken (" + e.Message + "); a second game on this folder will not be stopped.");
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => _stream?.Dispose();

    private static bool IsHeld(IOException e)
    {
        var code = e.HResult & 0xFFFF;
        return code is SharingViolation or LockViolation || e.GetType() == typeof(IOException) && e.Message.Contains("used by another process", StringComparison.Ordinal);
    }
}
