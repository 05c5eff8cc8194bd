namespace Quillfen.Engine;

/// <summary>
/// The game's stored preferences: one <see cref="PreferenceStore"/> per app run, kept as
/// "preferences.json" in the data folder. Until a host opens it, values live in memory only.
/// A save is written off the main thread, coalesced to at most one write a second and written
/// at once at every scene change and at quit (<see cref="PreferenceSaver"/>).
/// </summary>
public static class Preferences
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string FileName = "preferences.json";

    private static PreferenceStore _store = new();
    private static PreferenceSaver _saver = new(_store);

    public static bool HasKey(string key) => _store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => _store.SetInt(key, value);

    public static void SetString(string key, string value) => _store.SetString(key, value);

    public static void DeleteKey(string key) => _store.DeleteKey(key);

    /// <summary>Asks for the store to be written: at the end of this frame, or within a second of the last write.</summary>
    public static void Save()
    {
        _saver.Request();
        if (Runtime.CurrentOrNull is null)
        {
            // No frames will come to write it.
            _saver.Flush();
        }
    }

    /// <summary>The end of a frame: writes a pending save when the last write is a second old.</summary>
    internal static void EndOfFrame(double realTime) => _saver.WriteIfDue(realTime);

    /// <summary>A scene change, or the app going to the background: writes a pending save now, without waiting for it.</summary>
    internal static void WriteNow(double realTime) => _saver.WriteNow(realTime);

    /// <summary>Writes what is pending and waits until it is on disk.</summary>
    internal static void Flush() => _saver.Flush();

    /// <summary>Grows at every frame step that starts a write or logs one's outcome.</summary>
    internal static int SaveActivity => _saver.Activity;

    /// <summary>Waits for the writes already started (tests that read the file after a frame).</summary>
    internal static void WaitForWrites() => _saver.WaitForWrites();

    /// <summary>
    /// Starts a fresh app run: opens the store in <paramref name="dataFolder"/>, or an in-memory
    /// store when it is null. Unsaved values of the previous run are dropped, as on a restart.
    /// </summary>
    /// <remarks>Saves the previous run asked for are written first, as its quit would have.</remarks>
    internal static void Reset(string? dataFolder)
    {
        _saver.FlushRequested();
        _store = dataFolder is null ? new PreferenceStore() : new PreferenceStore(Path.Combine(dataFolder, FileName));
        _saver = new PreferenceSaver(_store);
    }
}
