namespace Quillfen.Engine;

/// <summary>
/// The game's stored preferences: one <see cref="PreferenceStore"/> per app run, kept as
/// "preferences.json" in the data folder. Until a host opens it, values live in memory only.
/// </summary>
public static class Preferences
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string FileName = "preferences.json";

    private static PreferenceStore _store = new();

    public static bool HasKey(string key) => _store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => _store.SetInt(key, value);

    public static void SetString(string key, string value) => _store.SetString(key, value);

    public static void DeleteKey(string key) => _store.DeleteKey(key);

    public static void Save() => _store.Save();

    /// <summary>
    /// Starts a fresh app run: opens the store in <paramref name="dataFolder"/>, or an in-memory
    /// store when it is null. Unsaved values of the previous run are dropped, as on a restart.
    /// </summary>
    internal static void Reset(string? dataFolder)
    {
        _store = dataFolder is null ? new PreferenceStore() : new PreferenceStore(Path.Combine(dataFolder, FileName));
    }
}
