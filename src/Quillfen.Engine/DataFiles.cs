using System.Globalization;
using System.Runtime.InteropServices;

namespace Quillfen.Engine;

/// <summary>
/// How the game writes the files it keeps in the data folder: whole or not at all, readable by
/// the user only, and a damaged file kept aside under a new name instead of overwritten.
/// </summary>
public static class DataFiles
{
    /// <summary>Added to a damaged file's name, followed by a UTC time stamp.</summary>
    public const string BrokenInfix = ".broken-";

    private const string TempSuffix = ".tmp";

    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private const UnixFileMode OthersBits = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Temporary files this old are left-overs of a run that ended mid-write.</summary>
    private static readonly TimeSpan _staleTemporary = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="content"/>: written under a unique
    /// temporary name beside it, flushed to disk, then renamed over it. Readers see the old file
    /// or the new one, never half of one, and two writers at once each land whole. The new file is
    /// owner-only on Unix, so an older, wider file is tightened by its next write.
    /// </summary>
    /// <exception cref="IOException">The file cannot be written; the old one is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file is not ours to write.</exception>
    public static void WriteWhole(string path, ReadOnlySpan<byte> content) => Write(path, content, overwrite: true);

    /// <summary>
    /// Creates <paramref name="path"/> with <paramref name="content"/> unless it exists, as
    /// <see cref="WriteWhole"/> does; when two runs race, one file wins and both read it.
    /// </summary>
    /// <returns>True when this call made the file, false when it was there already.</returns>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is not ours to write.</exception>
    public static bool CreateNew(string path, ReadOnlySpan<byte> content) => Write(path, content, overwrite: false);

    /// <summary>
    /// Moves a damaged file (or a folder standing where a file belongs) to
    /// <c>NAME.broken-STAMP</c> beside it, so nothing in it is lost and the name is free again.
    /// </summary>
    /// <returns>Where it was moved.</returns>
    /// <exception cref="IOException">It cannot be moved.</exception>
    /// <exception cref="UnauthorizedAccessException">It cannot be moved.</exception>
    public static string MoveAside(string path)
    {
        var aside = FreeAsideName(path);
        if (Directory.Exists(path))
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside);
        }

        return aside;
    }

    /// <summary>Copies a file that is about to be replaced in part to <c>NAME.broken-STAMP</c>, keeping the original as it was.</summary>
    /// <returns>Where the copy is.</returns>
    /// <exception cref="IOException">It cannot be copied.</exception>
    /// <exception cref="UnauthorizedAccessException">It cannot be copied.</exception>
    public static string CopyAside(string path)
    {
        var aside = FreeAsideName(path);
        File.Copy(path, aside);
        return aside;
    }

    /// <summary>Takes group and other permissions off a file on Unix; nothing elsewhere.</summary>
    /// <exception cref="IOException">The mode cannot be read or changed.</exception>
    /// <exception cref="UnauthorizedAccessException">The file is not ours.</exception>
    public static void TightenToOwner(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var mode = File.GetUnixFileMode(path);
        if ((mode & OthersBits) != 0)
        {
            File.SetUnixFileMode(path, mode & ~OthersBits);
        }
    }

    /// <summary>Creates a folder (and its parents) readable by the user only on Unix; an existing one is left as it is.</summary>
    /// <exception cref="IOException">It cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">It cannot be created.</exception>
    public static void CreateOwnerOnlyFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, OwnerOnlyFolder);
        }
    }

    /// <summary>Takes group and other permissions off a folder on Unix; nothing elsewhere.</summary>
    /// <exception cref="IOException">The mode cannot be read or changed.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is not ours.</exception>
    public static void TightenFolderToOwner(string path)
    {
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & OthersBits) != 0)
        {
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) & ~OthersBits);
        }
    }

    /// <summary>Deletes temporary files of <paramref name="path"/> that a run ending mid-write left behind.</summary>
    public static void RemoveStaleTemporaries(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            {
                return;
            }

            foreach (var file in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".*" + TempSuffix))
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > _staleTemporary)
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A left-over temporary file is harmless: nothing reads it.
        }
    }

    private static bool Write(string path, ReadOnlySpan<byte> content, bool overwrite)
    {
        var temporary = path + "." + Guid.NewGuid().ToString("N") + TempSuffix;
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnlyFile;
        }

        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            if (overwrite)
            {
                File.Move(temporary, path, overwrite: true);
                return true;
            }

            return MoveIfAbsent(temporary, path);
        }
        finally
        {
            DeleteQuietly(temporary);
        }
    }

    /// <summary>Renames unless the target exists, in one step: of two racing callers exactly one wins.</summary>
    private static bool MoveIfAbsent(string source, string target)
    {
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsBrowser())
        {
            // A hard link fails when the name is taken, atomically; a rename without
            // replacing is not atomic on every Unix file system .NET supports.
            if (NativeFiles.Link(source, target) == 0)
            {
                return true;
            }

            var error = Marshal.GetLastPInvokeError();
            if (error == NativeFiles.AlreadyExists)
            {
                return false;
            }

            // A file system without hard links falls back to the rename below.
        }

        try
        {
            File.Move(source, target, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(target) || Directory.Exists(target))
        {
            return false;
        }
    }

    private static string FreeAsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + BrokenInfix + stamp;

        // Files found damaged within one second must not overwrite each other.
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = path + BrokenInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return aside;
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the write's own outcome is the one to report.
        }
    }
}

/// <summary>The one call of the C library the file helper needs.</summary>
internal static class NativeFiles
{
    /// <summary>EEXIST on Linux and macOS.</summary>
    internal const int AlreadyExists = 17;

    /// <summary>link(2): a second name for a file; fails when that name exists.</summary>
    internal static int Link(string existing, string created) => link(Terminated(existing), Terminated(created));

    private static byte[] Terminated(string path) => System.Text.Encoding.UTF8.GetBytes(path + "\0");

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
#pragma warning disable SYSLIB1054 // The generated form needs unsafe code, which the engine does not allow.
    private static extern int link(byte[] existing, byte[] created);
#pragma warning restore SYSLIB1054
}
