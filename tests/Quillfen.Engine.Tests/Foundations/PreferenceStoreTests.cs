/*
 * Checks that PreferenceStore keeps numbers and texts across restarts and copes with damaged
 * files, failed saves and competing stores. The constructor reads the file and Save writes it, so
 * a second store on the same path plays the part of the next run. Whatever can't be read is kept
 * beside the original under a ".broken-" name and reported in the log. Several tests therefore
 * compare three things together: the values, the files in the folder and the entries caught by
 * LogRecorder, which must be created before the store it watches.
 */
using System.Text;
using System.Text.Json;

namespace Quillfen.Engine.Tests.Foundations;

[Collection(FoundationsCollection.Name)]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogRecorder _log = new();

    private string StorePath => _folder.PathOf("preferences.json");

    /// <summary>
    /// Covers an empty file, text that is not JSON, JSON cut off in the middle, valid JSON whose
    /// root is not an object, bytes that are not UTF-8, and a file above the size limit. The last
    /// is valid JSON: its padding alone is MaxFileBytes long, and the rest of the text takes it
    /// over. The cut-off one holds a complete PlayerHearts before the break, so a reader that kept
    /// what it had parsed so far would be caught.
    /// </summary>
    public static TheoryData<byte[]> UnreadableStores => new()
    {
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("not json"),
        Encoding.UTF8.GetBytes("{\"PlayerHearts\": 5, \"UserData\": \"{\\\"sub\\\""),
        Encoding.UTF8.GetBytes("[1, 2]"),
        Encoding.UTF8.GetBytes("\"PlayerHearts\""),
        new byte[] { 0xFF, 0xFE, 0x7B, 0x7D, 0xC3 },
        Encoding.UTF8.GetBytes("{\"Pad\": \"" + new string('x', (int)PreferenceStore.MaxFileBytes) + "\"}"),
    };

    /// <summary>A store with one value of a kind it does not keep, among good ones: the key of the odd one, and its text.</summary>
    public static TheoryData<string, string> OddValues => new()
    {
        { "PlayerHearts", "true" },
        { "PlayerHearts", "1.5" },
        { "PlayerHearts", "1e10" },
        { "PlayerHearts", "3000000000" },
        { "PlayerHearts", "null" },
        { "PlayerHearts", "{\"value\": 5}" },
        { "Login_User\nId", "[1]" },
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
        store.SetString("UserData", "{\"sub\":\"u1\",\"name\":\"Ann \\\"A\\\"\",\"point\":3,\"reward_point\":0}");
        // Digits too many for an int, kept as text. The reads further down check that the store
        // does not turn them into a number.
        store.SetString("NextHeartTime", "5250082658427387904");
        store.SetString("Login_UserDisplayName", "Zoë 日本 ✓\n\ttab");
        store.SetString("Empty", "");
        // An empty key is an ordinary key, unlike a null one.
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
        // The default differs from the stored value, so an empty text that was saved can be told
        // from a missing key.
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

        store.DeleteKey("Login_UserId");
        // Deleting a key that was never set is allowed and has no effect.
        store.DeleteKey("NeverWritten");
        store.Save();
        // This deletion and the number set after it are never saved, so the reopened store must
        // still have UserData and must not have PlayerCoins.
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

        // The text "12" is not parsed as a number: the kind decides, so the caller's default comes
        // back, or 0 if none is given.
        Assert.Equal(7, store.GetInt("UserData", 7));
        Assert.Equal(0, store.GetInt("UserData"));
        Assert.Equal("fallback", store.GetString("PlayerHearts", "fallback"));
        Assert.Equal(5, store.GetInt("Missing", 5));
        Assert.Equal("", store.GetString("Missing"));
        Assert.True(store.HasKey("UserData"));

        // Writing the other kind replaces the value and its kind.
        store.SetInt("UserData", 9);
        Assert.Equal(9, store.GetInt("UserData"));
        // A key has one value of one kind. After SetInt the old text "12" is gone, not hidden
        // behind the number.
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
        // Writes under a null key are ignored without an exception or a log entry.
        store.SetInt(null!, 1);
        store.SetString(null!, "x");
        store.DeleteKey(null!);
        // Here the key is valid and the value is null: it is stored as an empty text, so the key
        // exists after the restart.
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
        // Opening a store creates no file; that is left to the first Save.
        Assert.False(File.Exists(StorePath));
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [MemberData(nameof(UnreadableStores))]
    public void An_unreadable_store_is_kept_aside_with_a_warning_and_the_game_starts_empty(byte[] content)
    {
        File.WriteAllBytes(StorePath, content);

        var store = new PreferenceStore(StorePath);

        // PlayerHearts appears in some of the damaged files, yet nothing of them may be taken
        // over.
        Assert.False(store.HasKey("PlayerHearts"));
        Assert.False(store.HasKey("PlayerCoins"));
        // One warning in all, naming both the store's path and the file the content was moved to.
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.Contains(StorePath, warning.Message);

        Assert.False(File.Exists(StorePath));
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "preferences.json.broken-*"));
        Assert.Contains(Path.GetFileName(aside), warning.Message);
        // Compared as bytes, because some of these contents are not valid text.
        Assert.Equal(content, File.ReadAllBytes(aside));

        // The empty store works as any other and the kept file stays untouched.
        store.SetInt("PlayerHearts", 5);
        store.Save();
        Assert.Equal(5, new PreferenceStore(StorePath).GetInt("PlayerHearts"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        // Neither the save nor the reopening added an entry, so the new file was read without
        // complaint.
        Assert.Single(_log.Entries);
    }

    [Fact]
    public void Stores_found_unreadable_one_after_the_other_are_all_kept()
    {
        File.WriteAllText(StorePath, "first broken");
        // The constructor alone moves the damaged file away, which leaves the path free for the
        // next one.
        _ = new PreferenceStore(StorePath);
        File.WriteAllText(StorePath, "second broken");
        _ = new PreferenceStore(StorePath);

        // Sorted, because the order in which a folder is listed is not guaranteed.
        var kept = Directory.GetFiles(_folder.Path, "preferences.json.broken-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first broken", "second broken"], kept);
        Assert.Equal(2, _log.Of(LogType.Warning).Count());
    }

    [Theory]
    [MemberData(nameof(OddValues))]
    public void A_value_of_an_unknown_kind_is_dropped_alone_and_the_original_kept_aside(string key, string odd)
    {
        // The serializer quotes the key and escapes the line break that one of the keys contains.
        // The odd value stands between good ones, so the reader must step over it, nested object
        // or array included, and carry on. Among the odd numbers, 3000000000 is whole but above
        // int.MaxValue, 2147483647, and 1.5 is not whole.
        var content = "{\"TutorialCleared\": 1, " + JsonSerializer.Serialize(key) + ": " + odd
            + ", \"Login_UserEmail\": \"ann@example.com\", \"UnlockedPets\": 3}";
        File.WriteAllText(StorePath, content);

        var store = new PreferenceStore(StorePath);

        Assert.False(store.HasKey(key));
        Assert.Equal(1, store.GetInt("TutorialCleared"));
        Assert.Equal("ann@example.com", store.GetString("Login_UserEmail"));
        Assert.Equal(3, store.GetInt("UnlockedPets"));

        // One warning names the key (escaped to one line); one says where the original is kept.
        var warnings = _log.Of(LogType.Warning).ToList();
        // The order matters to the checks below: the dropped key is reported first, the place of
        // the copy second.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(LogText.Quote(key), warnings[0]);
        Assert.All(warnings, w => Assert.DoesNotContain('\n', w));
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "preferences.json.broken-*"));
        Assert.Contains(aside, warnings[1]);
        Assert.Equal(content, File.ReadAllText(aside));

        // The next save writes the good values over the original; the copy stays as it was.
        store.SetInt("PlayerCoins", 7);
        // Save drops the odd value from the store file for good, so the copy is then the one place
        // that still has it.
        store.Save();
        var reopened = new PreferenceStore(StorePath);
        Assert.Equal(1, reopened.GetInt("TutorialCleared"));
        Assert.Equal(7, reopened.GetInt("PlayerCoins"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(2, _log.Of(LogType.Warning).Count());
    }

    [Fact]
    public void A_text_that_is_not_UTF_8_is_dropped_alone()
    {
        // The byte 0xFF can't occur in UTF-8. It sits inside a quoted text, so the JSON around it
        // stays intact and the loss can be limited to this one value. The content is built as
        // bytes because encoding a string would never produce it.
        var content = Encoding.UTF8.GetBytes("{\"PlayerHearts\": 4, \"Login_UserDisplayName\": \"Ann").Append((byte)0xFF)
            .Concat(Encoding.UTF8.GetBytes("\", \"Login_UserEmail\": \"ann@example.com\"}")).ToArray();
        File.WriteAllBytes(StorePath, content);

        var store = new PreferenceStore(StorePath);

        Assert.Equal(4, store.GetInt("PlayerHearts"));
        Assert.Equal("ann@example.com", store.GetString("Login_UserEmail"));
        Assert.False(store.HasKey("Login_UserDisplayName"));
        Assert.Contains("\"Login_UserDisplayName\"", _log.Of(LogType.Warning).First());
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_folder.Path, "preferences.json.broken-*"))));
    }

    [Fact]
    public void A_save_that_fails_keeps_the_old_store_and_the_values_in_memory()
    {
        // A folder of its own, so that it can be moved away and back while the store is open.
        var folder = _folder.PathOf("data");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "preferences.json");
        var store = new PreferenceStore(path);
        store.SetInt("PlayerCoins", 10);
        store.Save();

        // With the folder gone the temporary file cannot be made.
        Directory.Move(folder, folder + "-away");
        store.SetInt("PlayerCoins", 20);
        // Save does not throw. It reports the failure as an error that names the path.
        store.Save();

        var error = Assert.Single(_log.Entries);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains(path, error.Message);
        Assert.Equal(20, store.GetInt("PlayerCoins"));

        Directory.Move(folder + "-away", folder);
        // The file still holds the 10 of the last save that worked, while the store in memory
        // already has 20.
        Assert.Equal(10, new PreferenceStore(path).GetInt("PlayerCoins"));
        // No value is set in between, so a failed save must not count its values as written;
        // otherwise this one would have nothing to do and the file would stay at 10.
        store.Save();
        Assert.Equal(20, new PreferenceStore(path).GetInt("PlayerCoins"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Temporary_files_left_by_a_crashed_save_do_not_break_the_next_start_and_old_ones_are_removed()
    {
        var store = new PreferenceStore(StorePath);
        store.SetInt("PlayerCoins", 10);
        store.Save();
        var fresh = StorePath + ".1a2b.tmp";
        var old = StorePath + ".3c4d.tmp";
        // Unfinished JSON with a different number: a start that took values from it would show 99,
        // or 98 from the other one, instead of 10.
        File.WriteAllText(fresh, "{\"PlayerCoins\": 99, \"Us");
        File.WriteAllText(old, "{\"PlayerCoins\": 98, \"Us");
        // Moves the age back by an hour, which is past the limit for clearing up. The other file
        // keeps its current time and counts as possibly in use.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));

        var restarted = new PreferenceStore(StorePath);
        Assert.Equal(10, restarted.GetInt("PlayerCoins"));

        restarted.SetInt("PlayerHearts", 4);
        restarted.Save();
        var again = new PreferenceStore(StorePath);
        Assert.Equal(10, again.GetInt("PlayerCoins"));
        Assert.Equal(4, again.GetInt("PlayerHearts"));

        // One still being written by another store may be young; only old ones go.
        Assert.True(File.Exists(fresh));
        Assert.False(File.Exists(old));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_folder_where_the_store_belongs_is_moved_aside_whole_and_the_store_works()
    {
        // A folder under the store's own name, which can be neither read nor replaced as a file.
        Directory.CreateDirectory(StorePath);
        File.WriteAllText(Path.Combine(StorePath, "inside.txt"), "keep");

        var store = new PreferenceStore(StorePath);
        store.SetInt("PlayerHearts", 5);
        store.Save();

        Assert.Equal(5, new PreferenceStore(StorePath).GetInt("PlayerHearts"));
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogType.Warning, warning.Type);
        var aside = Assert.Single(Directory.GetDirectories(_folder.Path, "preferences.json.broken-*"));
        // The folder was moved with what it contained, not emptied or deleted.
        Assert.Equal("keep", File.ReadAllText(Path.Combine(aside, "inside.txt")));
    }

    [Fact]
    public void Two_stores_saving_the_same_file_at_once_each_land_whole()
    {
        // Both open before a file exists, and each keeps its own values in memory. A save writes
        // the whole store and merges nothing, so the later one wins entirely.
        var first = new PreferenceStore(StorePath);
        var second = new PreferenceStore(StorePath);
        first.SetString("Who", "first");
        second.SetString("Who", "second");
        for (var i = 0; i < 50; i++)
        {
            // Both stores get the same round number, so the check below holds whichever save lands
            // last, and fails if the file is left from an earlier round.
            first.SetInt("Round", i);
            second.SetInt("Round", i);
            // Releases both threads together, so that the two saves overlap as far as possible.
            using var go = new Barrier(2);
            var a = new Thread(() => { go.SignalAndWait(); first.Save(); });
            var b = new Thread(() => { go.SignalAndWait(); second.Save(); });
            a.Start();
            b.Start();
            a.Join();
            b.Join();

            // Never torn, never both lost: the file is one store or the other, as saved.
            var landed = new PreferenceStore(StorePath);
            Assert.Contains(landed.GetString("Who"), new[] { "first", "second" });
            // The default of -1 is no round number, so a missing value can't pass for round 0.
            Assert.Equal(i, landed.GetInt("Round", -1));
        }

        Assert.Empty(_log.Entries);
        // After 100 saves no temporary file may be left, so the two stores must not get in the way
        // of each other's.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    [Fact]
    public void Saved_stores_are_the_owners_alone_and_a_wider_one_is_tightened_by_its_next_save()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        File.WriteAllText(StorePath, "{\"PlayerHearts\": 5}");
        // The bits are rw-r--r--, 0644: readable by everyone, writable by the owner.
        File.SetUnixFileMode(StorePath, (UnixFileMode)0b110_100_100);
        var store = new PreferenceStore(StorePath);
        Assert.Equal(5, store.GetInt("PlayerHearts"));

        // Nothing was changed since loading, yet this Save must still write the file anew, for
        // that is what narrows its permissions to 0600.
        store.Save();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StorePath));
    }
}
