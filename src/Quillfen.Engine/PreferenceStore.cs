using System.Globalization;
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
    /// <summary>Added to the store's path to name the file a save writes before renaming it over the store.</summary>
    internal const string TempSuffix = ".tmp";

    private const string BrokenInfix = ".broken-";

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly string? _path;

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
        }
    }

    /// <summary>Stores a text; a null text is stored as the empty text.</summary>
    public void SetString(string key, string value)
    {
        if (key is not null)
        {
            _values[key] = new Entry(0, value ?? string.Empty);
        }
    }

    public void DeleteKey(string key)
    {
        if (key is not null)
        {
            _values.Remove(key);
        }
    }

    /// <summary>
    /// Writes the store to its file. The new content goes to a temporary file in the same folder,
    /// is flushed to disk and then renamed over the store, so a crash mid-save leaves either the
    /// old store or the new one, never a torn file.
    /// </summary>
    public void Save()
    {
        if (_path is null)
        {
            return;
        }

        var tempPath = _path + TempSuffix;
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    Write(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(tempPath, _path, overwrite: true);
        }
        catch (Exception e)
        {
            Log.Error("[Preferences] Could not save " + _path + ": " + e.Message + " The values are kept in memory.");
            TryDelete(tempPath);
        }
    }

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
        byte[] content;
        try
        {
            content = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e)
        {
            MoveAside(path, e.Message);
            return;
        }

        try
        {
            Read(content);
        }
        catch (Exception e)
        {
            _values.Clear();
            MoveAside(path, e.Message);
        }
    }

    private void Read(byte[] content)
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
            if (value.ValueKind == JsonValueKind.String)
            {
                _values[member.Name] = new Entry(0, value.GetString() ?? string.Empty);
            }
            else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
            {
                _values[member.Name] = new Entry(number, null);
            }
            else
            {
                throw new FormatException("the value of \"" + member.Name + "\" is neither a 32-bit integer nor a text.");
            }
        }
    }

    /// <summary>Keeps an unreadable store under a new name so that nothing in it is lost.</summary>
    private static void MoveAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var asidePath = path + BrokenInfix + stamp;
        try
        {
            // Two broken stores within one second must not overwrite each other.
            for (var n = 2; File.Exists(asidePath) || Directory.Exists(asidePath); n++)
            {
                asidePath = path + BrokenInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            }

            File.Move(path, asidePath);
            Log.Warning("[Preferences] The store " + path + " could not be read (" + reason + "). It was moved to "
                + asidePath + " and the preferences start empty.");
        }
        catch (Exception e)
        {
            Log.Warning("[Preferences] The store " + path + " could not be read (" + reason
                + ") and could not be moved aside (" + e.Message + "). The preferences start empty.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // A left-over temporary file is harmless: loading ignores it and the next save replaces it.
        }
    }

    /// <summary>One stored value: a text when <see cref="Text"/> is set, else the integer.</summary>
    private readonly record struct Entry(int Number, string? Text);
}
