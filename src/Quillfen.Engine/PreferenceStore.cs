using System.Text.Json;

namespace Quillfen.Engine;

/// <summary>
/// Key-value store of 32-bit integers and texts, kept in one JSON file: an object whose number
/// members are integers and whose string members are texts, so each value keeps its kind.
/// Nothing here throws into the caller: a null key counts as absent, I/O trouble is logged and
/// the values stay in memory.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>A store of a few dozen keys is far smaller; a larger file is kept aside unread.</summary>
    internal const long MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly string? _path;

    // Set when a damaged file could not be kept aside: saving would overwrite it.
    private bool _keepsDamagedFile;

    /// <summary>Opens the store kept at <paramref name="path"/>; a missing file is an empty store.</summary>
    public PreferenceStore(string path)
    {
        _path = path;
        Load(path);
    }

    /// <summary>A store that lives in memory only; <see cref="Save"/> does nothing.</summary>
    internal PreferenceStore()
    {
    }

    public bool HasKey(string key) => key is not null && _values.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>; the default when absent or a text.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        key is not null && _values.TryGetValue(key, out var entry) && entry.Text is null ? entry.Number : defaultValue;

    /// <summary>The text under <paramref name="key"/>; the default when absent or an integer.</summary>
    public string GetString(string key, string defaultValue = "") =>
        key is not null && _values.TryGetValue(key, out var entry) && entry.Text is not null ? entry.Text : defaultValue;

    public void SetInt(string key, int value)
    {
        if (key is not null)
        {
            _values[key] = new Entry(value, null);
            _changed.Add(key);
        }
    }

    /// <summary>Stores a text; a null text is stored as the empty text.</summary>
    public void SetString(string key, string value)
    {
        if (key is not null)
        {
            _values[key] = new Entry(0, value ?? string.Empty);
            _changed.Add(key);
        }
    }

    public void DeleteKey(string key)
    {
        if (key is not null)
        {
            if (_values.Remove(key))
            {
                _changed.Add(key);
            }
        }
    }

    /// <summary>The file the store is kept in; null for a store in memory.</summary>
    public string? Path => _path;

    /// <summary>
    /// Writes the store to its file now, whole (<see cref="DataFiles.WriteWhole"/>): a crash
    /// mid-save leaves either the old store or the new one, never a torn file. A failure is
    /// logged and the values stay in memory.
    /// </summary>
    public void Save()
    {
        if (_path is not null)
        {
            var snapshot = TakeSnapshot();
            if (WriteSnapshot(snapshot) is { } failure)
            {
                Log.Error(failure);
            }
        }
    }

    /// <summary>The store's content as it stands, and the keys written or deleted since the last snapshot.</summary>
    internal Snapshot TakeSnapshot()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            Write(writer);
        }

        var changed = _changed.Order(StringComparer.Ordinal).ToArray();
        _changed.Clear();
        return new Snapshot(buffer.ToArray(), changed);
    }

    /// <summary>Writes a snapshot to the store's file; safe on any thread, as it touches no value.</summary>
    /// <returns>Null when it was written, else what went wrong, ready to log.</returns>
    internal string? WriteSnapshot(Snapshot snapshot)
    {
        if (_path is null)
        {
            return null;
        }

        if (_keepsDamagedFile)
        {
            return "[Preferences] Not saved: the damaged store " + _path + " could not be kept aside and is not overwritten. The values are kept in memory.";
        }

        try
        {
            DataFiles.WriteWhole(_path, snapshot.Content);
            return null;
        }
        catch (Exception e)
        {
            // Never thrown: it may run on the saver's worker, and the values stay in memory.
            return "[Preferences] Could not save " + _path + ": " + e.Message + " The values are kept in memory.";
        }
    }

    /// <summary>Marks keys as changed again after their write failed, so the next write names them.</summary>
    internal void MarkChanged(IEnumerable<string> keys) => _changed.UnionWith(keys);

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, entry) in _values)
        {
            if (entry.Text is null)
            {
                writer.WriteNumber(key, entry.Number);
            }
            else
            {
                writer.WriteString(key, entry.Text);
            }
        }

        writer.WriteEndObject();
    }

    private void Load(string path)
    {
        DataFiles.RemoveStaleTemporaries(path);
        byte[] content;
        try
        {
            if (Directory.Exists(path))
            {
                KeepAside(path, "a folder stands where the file belongs", whole: true);
                return;
            }

            if (new FileInfo(path).Length > MaxFileBytes)
            {
                KeepAside(path, "it is larger than " + MaxFileBytes + " bytes", whole: true);
                return;
            }

            content = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(path, e.Message, whole: true);
            return;
        }

        var dropped = new List<string>();
        try
        {
            Read(content, dropped);
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException)
        {
            _values.Clear();
            KeepAside(path, e.Message, whole: true);
            return;
        }

        if (dropped.Count > 0)
        {
            foreach (var key in dropped)
            {
                Log.Warning("[Preferences] The value of " + LogText.Quote(key) + " in " + path
                    + " is neither a 32-bit integer nor a UTF-8 text; it was dropped and the other values kept.");
            }

            KeepAside(path, dropped.Count + " value(s) of an unknown kind", whole: false);
        }
    }

    private void Read(byte[] content, List<string> dropped)
    {
        using var document = JsonDocument.Parse(content);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the store is not a JSON object.");
        }

        foreach (var member in root.EnumerateObject())
        {
            var value = member.Value;
            if (value.ValueKind == JsonValueKind.String && TextOf(value) is { } text)
            {
                _values[member.Name] = new Entry(0, text);
            }
            else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
            {
                _values[member.Name] = new Entry(number, null);
            }
            else
            {
                _values.Remove(member.Name);
                dropped.Add(member.Name);
            }
        }
    }

    /// <summary>A string member's text; null when its bytes are not UTF-8.</summary>
    private static string? TextOf(JsonElement value)
    {
        try
        {
            return value.GetString() ?? string.Empty;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Keeps a damaged store under a new name so that nothing in it is lost: moved when nothing of
    /// it could be read, copied when the readable values were loaded (the next save replaces the
    /// original with them).
    /// </summary>
    private void KeepAside(string path, string reason, bool whole)
    {
        try
        {
            var aside = whole ? DataFiles.MoveAside(path) : DataFiles.CopyAside(path);
            Log.Warning("[Preferences] The store " + path + " could not be read " + (whole ? string.Empty : "whole ") + "(" + reason
                + "). It was " + (whole ? "moved" : "copied") + " to " + aside
                + (whole ? " and the preferences start empty." : " as it was."));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepsDamagedFile = true;
            Log.Warning("[Preferences] The store " + path + " could not be read (" + reason
                + ") and could not be kept aside (" + e.Message + ")." + (whole ? " The preferences start empty." : string.Empty));
        }
    }

    /// <summary>What one save writes: the whole store's bytes, and the keys changed since the save before.</summary>
    internal sealed record Snapshot(byte[] Content, IReadOnlyList<string> ChangedKeys);

    /// <summary>One stored value: a text when <see cref="Text"/> is set, else the integer.</summary>
    private readonly record struct Entry(int Number, string? Text);
}
