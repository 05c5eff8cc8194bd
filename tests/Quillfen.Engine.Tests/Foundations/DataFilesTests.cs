/*
 * Checks the file helpers against a real temporary folder. DataFiles creates a file once, replaces
 * one whole, or sets a damaged one aside under a new name; DataFolder picks and prepares the
 * folder; LogText makes values fit for a log line. Besides the contents, the tests compare folder
 * listings, since a leftover temporary file would show there, and Unix permissions, which are
 * skipped on Windows.
 */
namespace Quillfen.Engine.Tests.Foundations;

/// <summary>The one way the game writes its files: whole, owner-only, and damaged ones kept aside.</summary>
public sealed class DataFilesTests : IDisposable
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Racing_creators_agree_on_one_file_and_exactly_one_of_them_made_it()
    {
        // A race may go well by luck, so it is repeated on a new path in each round.
        for (var round = 0; round < 20; round++)
        {
            var path = _folder.PathOf("sign-in-" + round + ".key");
            var made = new bool[16];
            // Holds the threads until all 16 have arrived, so that their calls to CreateNew
            // overlap as far as possible.
            using (var go = new Barrier(made.Length))
            {
                var threads = Enumerable.Range(0, made.Length).Select(i => new Thread(() =>
                {
                    go.SignalAndWait();
                    // Each thread writes its own index, both as the slot in the array and as the
                    // file's content, so the file itself names its maker. The slots are read after
                    // the joins and need no lock.
                    made[i] = DataFiles.CreateNew(path, BitConverter.GetBytes(i));
                })).ToList();
                threads.ForEach(t => t.Start());
                threads.ForEach(t => t.Join());
            }

            var winner = Assert.Single(Enumerable.Range(0, made.Length), i => made[i]);
            Assert.Equal(BitConverter.GetBytes(winner), File.ReadAllBytes(path));
        }

        // One entry for each of the 20 rounds: the 15 losers of a round leave no temporary file
        // behind.
        Assert.Equal(20, Directory.GetFileSystemEntries(_folder.Path).Length);
    }

    [Fact]
    public void A_whole_write_replaces_a_wider_file_with_an_owner_only_one_and_leaves_nothing_beside_it()
    {
        var path = _folder.PathOf("sign-in-accounts.json");
        File.WriteAllText(path, "old");
        if (!OperatingSystem.IsWindows())
        {
            // Gives group and others read access, which the replaced file must not take over.
            File.SetUnixFileMode(path, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        DataFiles.WriteWhole(path, "new"u8);

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(_folder.Path));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public void A_write_into_a_missing_folder_fails_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(_folder.PathOf("gone"), "image.png");

        // The folder "gone" is never created. The write must fail rather than make it, and the
        // listing below shows that nothing was left in the parent either.
        Assert.ThrowsAny<IOException>(() => DataFiles.WriteWhole(path, "x"u8));
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void Damaged_files_and_folders_found_in_one_second_are_all_kept_aside()
    {
        var path = _folder.PathOf("preferences.json");
        File.WriteAllText(path, "first");
        // Moving frees the path, which is why a folder can be created under the same name next.
        var first = DataFiles.MoveAside(path);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "second");
        var second = DataFiles.MoveAside(path);
        File.WriteAllText(path, "third");
        // Copying leaves the original in place, so "third" is found twice at the end.
        var third = DataFiles.CopyAside(path);

        // The three calls follow each other at once, so names built from the time alone could
        // collide.
        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
        Assert.All(new[] { first, second, third }, p => Assert.StartsWith(path + DataFiles.BrokenInfix, p, StringComparison.Ordinal));
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(Path.Combine(second, "inside")));
        Assert.Equal("third", File.ReadAllText(third));
        Assert.Equal("third", File.ReadAllText(path));
    }

    [Fact]
    public void The_data_folder_is_made_owner_only_and_the_default_one_is_tightened()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var named = DataFolder.Resolve(["--data-dir", _folder.PathOf("named")], _ => null, () => _folder.PathOf("root"));
        // Read, write and execute for the owner, 0700: a folder needs the execute bit to be
        // entered.
        Assert.Equal(OwnerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(named));

        var wide = _folder.PathOf("root/Quillfen");
        Directory.CreateDirectory(wide);
        // The bits are rwxr-xr-x, 0755. With no folder named in the arguments, Resolve takes
        // "Quillfen" under the given root and narrows it to 0700, although it existed before.
        File.SetUnixFileMode(wide, (UnixFileMode)0b111_101_101);
        Assert.Equal(wide, DataFolder.Resolve([], _ => null, () => _folder.PathOf("root")));
        Assert.Equal(OwnerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(wide));

        // A folder the player named and set up stays as the player set it.
        var own = _folder.PathOf("shared");
        Directory.CreateDirectory(own);
        File.SetUnixFileMode(own, (UnixFileMode)0b111_101_101);
        DataFolder.Resolve(["--data-dir", own], _ => null, () => _folder.PathOf("root"));
        Assert.Equal((UnixFileMode)0b111_101_101, File.GetUnixFileMode(own));
    }

    /// <summary>
    /// Line breaks, control characters and the separator U+2028 become visible escapes. A backslash
    /// is doubled, so a real line break, written as \n, can be told from a backslash followed by an
    /// n, written as \\n. Null gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("plain id_01", "plain id_01")]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("tab\there\r", "tab\\there\\r")]
    [InlineData("bell\u0007 sep\u2028", "bell\\u0007 sep\\u2028")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData(null, "")]
    public void Logged_values_stay_on_one_line(string? value, string expected)
    {
        Assert.Equal(expected, LogText.Escape(value));
    }
}
