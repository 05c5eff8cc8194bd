/*
 * Checks the static Preferences class, which Reset binds to a data folder or, given null, to
 * memory alone. Calling Reset again on the same folder plays the next run of the game: it drops
 * the values in memory and reads the saved file.
 */
namespace Quillfen.Engine.Tests.Foundations;

[Collection(FoundationsCollection.Name)]
public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        // Static state outlives the test, so Preferences lets go of the temporary folder before
        // that is deleted.
        Preferences.Reset(null);
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Each_run_reads_what_the_previous_run_saved_in_its_data_folder()
    {
        Preferences.Reset(_folder.Path);
        Preferences.SetInt("TutorialCleared", 1);
        Preferences.SetString("Login_UserId", "u1");
        Preferences.Save();
        // Set after Save, so the Reset below must lose it.
        Preferences.SetInt("PlayerCoins", 30);

        Assert.True(File.Exists(Path.Combine(_folder.Path, "preferences.json")));

        Preferences.Reset(_folder.Path);
        Assert.Equal(1, Preferences.GetInt("TutorialCleared"));
        Assert.Equal("u1", Preferences.GetString("Login_UserId"));
        Assert.False(Preferences.HasKey("PlayerCoins"));

        Preferences.DeleteKey("Login_UserId");
        Preferences.Save();
        Preferences.Reset(_folder.Path);
        Assert.False(Preferences.HasKey("Login_UserId"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Without_a_data_folder_values_live_in_memory_for_the_run()
    {
        Preferences.Reset(null);
        Preferences.SetInt("PlayerHearts", 5);
        // With no folder, Save has nowhere to write and must pass without an error.
        Preferences.Save();

        Assert.Equal(5, Preferences.GetInt("PlayerHearts"));
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));

        Preferences.Reset(null);
        Assert.False(Preferences.HasKey("PlayerHearts"));
    }
}
