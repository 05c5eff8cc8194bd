namespace Quillfen.Engine;

/// <summary>Finds the per-user folder where the app keeps its files.</summary>
public static class DataFolder
{
    /// <summary>The command-line option that names the data folder.</summary>
    public const string Option = "--data-dir";

    /// <summary>The environment variable that names the data folder when the option is not given.</summary>
    public const string EnvironmentVariable = "QUILLFEN_DATA_DIR";

    private const string AppFolderName = "Quillfen";

    /// <summary>
    /// The data folder, created if missing (owner-only on Unix): the <c>--data-dir DIR</c> option
    /// wins, then the QUILLFEN_DATA_DIR variable, else the OS's user data location + "Quillfen".
    /// </summary>
    /// <exception cref="ArgumentException">The option has no value, or the folder cannot be created.</exception>
    public static string Resolve(IReadOnlyList<string> args, Func<string, string?> getEnv) =>
        Resolve(args, getEnv, () => Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create));

    internal static string Resolve(IReadOnlyList<string> args, Func<string, string?> getEnv, Func<string> userDataRoot)
    {
        var folder = FromArgs(args);
        var isDefault = false;
        if (folder is null)
        {
            var fromEnv = getEnv(EnvironmentVariable);
            isDefault = string.IsNullOrWhiteSpace(fromEnv);
            folder = isDefault ? Path.Combine(userDataRoot(), AppFolderName) : fromEnv!;
        }

        try
        {
            // The folder holds the remembered account: readable by the user only. A folder the
            // player named keeps the permissions the player gave it; the game's own is tightened.
            var full = Path.GetFullPath(folder);
            DataFiles.CreateOwnerOnlyFolder(full);
            if (isDefault)
            {
                DataFiles.TightenFolderToOwner(full);
            }

            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ArgumentException("The data folder \"" + folder + "\" cannot be used: " + e.Message, e);
        }
    }

    private static string? FromArgs(IReadOnlyList<string> args)
    {
        string? folder = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] != Option)
            {
                continue;
            }

            // A following option is not a folder name: "--data-dir --other" lacks its value.
            if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                throw new ArgumentException("The option " + Option + " needs a folder: " + Option + " DIR");
            }

            folder = args[++i];
        }

        return folder;
    }
}
