/*
 * Checks PreferenceStore, which holds int and string values in memory and writes them to a JSON
 * file only on Save. The tests play a restart by opening a second store on the same path, and read
 * the LogRecorder to see which failures were reported. They cover typed reads, null keys, damaged
 * files that are moved aside, and saves that fail or were cut short. The recorder and the
 * temporary folder are made anew for each test and released in Dispose.
 */
using System.Text;

namespace Quillfen.Engine.Tests.Foundations;

[Collection(FoundationsCollection.Name)]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogRecorder _log = new();

    private string StorePath => _folder.PathOf("preferences.json");

    /// <summary>
    /// Each entry makes the whole store unreadable, including text that is valid JSON but not an
    /// object of int and string values: 1.5 is no integer, 3000000000 is above int.MaxValue
    /// (2147483647), and null, true and nested objects are neither kind. In the row with
    /// PlayerCoins a good value comes before the bad one, and it must be discarded too.
    /// </summary>
    public static TheoryData<byte[]> UnreadableStores => new()
    {
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("not json"),
        Encoding.UTF8.GetBytes("{\"PlayerHearts\": 5, \"UserData\": \"{\\\"sub\\\""),
        Encoding.UTF8.GetBytes("[1, 2]"),
        Encoding.UTF8.GetBytes("\"PlayerHearts\""),
        Encoding.UTF8.GetBytes("{\"PlayerHearts\": 1.5}"),
        Encoding.UTF8.GetBytes("{\"PlayerHearts\": 3000000000}"),
        Encoding.UTF8.GetBytes("{\"PlayerHearts\": null}"),
        Encoding.UTF8.GetBytes("{\"PlayerHearts\": true}"),
        Encoding.UTF8.GetBytes("{\"PlayerCoins\": 3, \"PlayerHearts\": {\"value\": 5}}"),
        new byte[] { 0xFF, 0xFE, 0x7B, 0x7D, 0xC3 },
    };

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Saved_values_survive_a_restart_with_their_kinds()
    {
        var store = new PreferenceStore(StorePath);
        store.SetInt("PlayerHearts", 5);
        store.SetInt("Lowest", int.MinValue);
        store.SetInt("Highest", int.MaxValue);
        // The text is itself JSON with quotes and backslashes, so it has to be escaped on writing
        // and come back unchanged.
        store.SetString("UserData", "{\"sub\":\"u1\",\"name\":\"Ann \\\"A\\\"\",\"point\":3,\"reward_point\":0}");
        store.SetString("NextHeartTime", "5250082658427387904");
        store.SetString("Login_UserDisplayName", "Zoë 日本 ✓\n\ttab");
        store.SetString("Empty", "");
        store.SetString("", "empty key");
        store.Save();

        var reopened = new PreferenceStore(StorePath);

        Assert.Equal(5, reopened.GetInt("PlayerHearts"));
        Assert.Equal(int.MinValue, reopened.GetInt("Lowest"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Highest"));
        Assert.Equal("{\"sub\":\"u1\",\"name\":\"Ann \\\"A\\\"\",\"point\":3,\"reward_point\":0}", reopened.GetString("UserData"));
        Assert.Equal("5250082658427387904", reopened.GetString("NextHeartTime"));
        Assert.Equal("Zoë 日本 ✓\n\ttab", reopened.GetString("Login_UserDisplayName"));
        Assert.True(reopened.HasKey("Empty"));
        // The "absent" default tells a stored empty string from a missing key.
        Assert.Equal("", reopened.GetString("Empty", "absent"));
        Assert.Equal("empty key", reopened.GetString(""));

        // A text of digits stays a text and a number stays a number.
        Assert.Equal(-1, reopened.GetInt("NextHeartTime", -1));
        Assert.Equal("none", reopened.GetString("PlayerHearts", "none"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Only_saved_changes_and_deletes_reach_the_next_run()
    {
        var store = new PreferenceStore(StorePath);
        store.SetInt("TutorialCleared", 1);
        store.SetString("Login_UserId", "u1");
        store.SetString("UserData", "{}");
        store.Save();

        // Only what the last Save saw counts: Login_UserId is deleted before it and goes, while
        // the later UserData delete and PlayerCoins write stay in memory and are lost.
        store.DeleteKey("Login_UserId");
        store.DeleteKey("NeverWritten");
        store.Save();
        store.DeleteKey("UserData");
        store.SetInt("PlayerCoins", 40);

        var reopened = new PreferenceStore(StorePath);
        Assert.False(reopened.HasKey("Login_UserId"));
        Assert.Equal("", reopened.GetString("Login_UserId"));
        Assert.True(reopened.HasKey("UserData"));
        Assert.False(reopened.HasKey("PlayerCoins"));
        Assert.Equal(1, reopened.GetInt("TutorialCleared"));
    }

    [Fact]
    public void A_read_of_the_other_kind_or_an_absent_key_gives_the_default()
    {
        var store = new PreferenceStore(StorePath);
        store.SetString("UserData", "12");
        store.SetInt("PlayerHearts", 3);

        // The text "12" isn't parsed into a number; the kind must match, so the caller's default 7
        // comes back.
        Assert.Equal(7, store.GetInt("UserData", 7));
        Assert.Equal(0, store.GetInt("UserData"));
        Assert.Equal("fallback", store.GetString("PlayerHearts", "fallback"));
        Assert.Equal(5, store.GetInt("Missing", 5));
        Assert.Equal("", store.GetString("Missing"));
        Assert.True(store.HasKey("UserData"));

        // Writing the other kind replaces the value and its kind.
        store.SetInt("UserData", 9);
        Assert.Equal(9, store.GetInt("UserData"));
        Assert.Equal("d", store.GetString("UserData", "d"));
    }

    [Fact]
    public void Null_keys_count_as_absent_and_change_nothing()
    {
        var store = new PreferenceStore(StorePath);
        store.SetInt("PlayerHearts", 4);

        Assert.False(store.HasKey(null!));
        Assert.Equal(3, store.GetInt(null!, 3));
        Assert.Equal("d", store.GetString(null!, "d"));
        // Writes and deletes under a null key are ignored, so the Save below has only PlayerHearts
        // and Login_UserEmail to write.
        store.SetInt(null!, 1);
        store.SetString(null!, "x");
        store.DeleteKey(null!);
        // A null value, unlike a null key, is stored, as an empty string.
        store.SetString("Login_UserEmail", null!);
        store.Save();

        var reopened = new PreferenceStore(StorePath);
        Assert.Equal(4, reopened.GetInt("PlayerHearts"));
        Assert.True(reopened.HasKey("Login_UserEmail"));
        Assert.Equal("", reopened.GetString("Login_UserEmail", "absent"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_first_start_has_no_store_and_no_warning()
    {
        var store = new PreferenceStore(StorePath);

        Assert.False(store.HasKey("PlayerHearts"));
        // Opening a store doesn't create its file; a missing file is an ordinary first start and
        // not a damaged one.
        Assert.False(File.Exists(StorePath));
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [MemberData(nameof(UnreadableStores))]
    public void An_unreadable_store_is_kept_aside_with_a_warning_and_the_game_starts_empty(byte[] content)
    {
        File.WriteAllBytes(StorePath, content);

        var store = new PreferenceStore(StorePath);

        Assert.False(store.HasKey("PlayerHearts"));
        Assert.False(store.HasKey("PlayerCoins"));
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.Contains(StorePath, warning.Message);

        // The damaged file is moved, not copied, so the path is free for the next Save.
        Assert.False(File.Exists(StorePath));
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "preferences.json.broken-*"));
        // The warning names the kept file too, so the old data can be found from the log.
        Assert.Contains(Path.GetFileName(aside), warning.Message);
        Assert.Equal(content, File.ReadAllBytes(aside));

        // The empty store works as any other and the kept file stays untouched.
        store.SetInt("PlayerHearts", 5);
        store.Save();
        Assert.Equal(5, new PreferenceStore(StorePath).GetInt("PlayerHearts"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Single(_log.Entries);
    }

    [Fact]
    public void Stores_found_unreadable_one_after_the_other_are_all_kept()
    {
        File.WriteAllText(StorePath, "first broken");
        _ = new PreferenceStore(StorePath);
        // The second broken file must get its own name aside, or it would collide with the first.
        File.WriteAllText(StorePath, "second broken");
        _ = new PreferenceStore(StorePath);

        // Directory.GetFiles promises no order, so the contents are sorted before comparing.
        var kept = Directory.GetFiles(_folder.Path, "preferences.json.broken-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first broken", "second broken"], kept);
        Assert.Equal(2, _log.Of(LogType.Warning).Count());
    }

    [Fact]
    public void A_save_that_fails_before_the_rename_keeps_the_old_store_and_the_values_in_memory()
    {
        var store = new PreferenceStore(StorePath);
        store.SetInt("PlayerCoins", 10);
        store.Save();

        // A folder where the temporary file should go makes writing it fail.
        var blocker = StorePath + PreferenceStore.TempSuffix;
        Directory.CreateDirectory(blocker);
        store.SetInt("PlayerCoins", 20);
        store.Save();

        var error = Assert.Single(_log.Entries);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains(StorePath, error.Message);
        // Memory holds 20 while the file still holds 10, because the save writes the temporary
        // file first and replaces the store only once that has worked.
        Assert.Equal(20, store.GetInt("PlayerCoins"));
        Assert.Equal(10, new PreferenceStore(StorePath).GetInt("PlayerCoins"));

        Directory.Delete(blocker);
        // Once the blocker is gone a plain retry succeeds, with no need to set the value again.
        store.Save();
        Assert.Equal(20, new PreferenceStore(StorePath).GetInt("PlayerCoins"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crashed_save_does_not_break_the_next_start()
    {
        var store = new PreferenceStore(StorePath);
        store.SetInt("PlayerCoins", 10);
        store.Save();
        // Half-written JSON, as a crash in mid-write would leave it; the 99 must not be picked up,
        // since the next start reads only the main file.
        File.WriteAllText(StorePath + PreferenceStore.TempSuffix, "{\"PlayerCoins\": 99, \"Us");

        var restarted = new PreferenceStore(StorePath);
        Assert.Equal(10, restarted.GetInt("PlayerCoins"));

        restarted.SetInt("PlayerHearts", 4);
        restarted.Save();
        var again = new PreferenceStore(StorePath);
        Assert.Equal(10, again.GetInt("PlayerCoins"));
        Assert.Equal(4, again.GetInt("PlayerHearts"));
        // The next Save reuses the temporary name and renames it away, so no stale file remains.
        Assert.False(File.Exists(StorePath + PreferenceStore.TempSuffix));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_store_path_that_is_a_folder_is_logged_and_never_throws()
    {
        // A directory at this path can neither be read as a store nor replaced by a save, so both
        // steps fail.
        Directory.CreateDirectory(StorePath);
        File.WriteAllText(Path.Combine(StorePath, "inside.txt"), "keep");

        var store = new PreferenceStore(StorePath);
        store.SetInt("PlayerHearts", 5);
        store.Save();

        Assert.Equal(5, store.GetInt("PlayerHearts"));
        // The warning comes from opening and the error from saving; neither failure costs the
        // value in memory.
        Assert.Contains(_log.Entries, e => e.Type == LogType.Warning);
        Assert.Contains(_log.Entries, e => e.Type == LogType.Error);
        Assert.Equal("keep", File.ReadAllText(Path.Combine(StorePath, "inside.txt")));
    }
}
