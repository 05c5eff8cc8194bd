/*
 * Exercises the static Preferences store together with PreferenceStore, which the tests use to
 * read the saved file independently. Reset with a folder path stands for the start of a new run,
 * so values survive it only if they were saved. Two tests drive a HeadlessHost, because the timing
 * of writes depends on frames, scene changes, pausing and quitting. As Preferences is static,
 * state carries from one test to the next unless Dispose clears it.
 */
using Quillfen.Engine.Hosting;

namespace Quillfen.Engine.Tests.Foundations;

[Collection(FoundationsCollection.Name)]
public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        // Detaches the static store from the folder before that folder is disposed, so the next
        // test does not start with its path or values.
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
        // Set after the last Save, so the Reset below must lose it; this shows that setting alone
        // does not persist.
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
        Assert.DoesNotContain(_log.Entries, e => e.Type != LogType.Log);
    }

    [Fact]
    public void Saves_in_a_run_are_written_at_most_once_a_second_and_at_once_at_a_scene_change_and_at_quit()
    {
        var path = Path.Combine(_folder.Path, Preferences.FileName);
        using var host = new HeadlessHost(_folder.Path);
        SceneManager.Register("run", () => { });
        // Reads the file through a fresh store, so the answer comes from disk and not from the
        // values Preferences holds in memory; -1 means the key was never written.
        int OnDisk() => new PreferenceStore(path).GetInt("PlayerCoins", -1);
        int Writes() => host.Logs.Count(e => e.Message.StartsWith("[Preferences] Saved ", StringComparison.Ordinal));

        // Every pickup saves; the first is written at the end of its frame.
        var coins = 0;
        void Pickup()
        {
            Preferences.SetInt("PlayerCoins", ++coins);
            Preferences.Save();
        }

        Pickup();
        host.Step();
        Assert.Equal(1, OnDisk());

        // Within the second after it, the saves wait; nothing of them is lost.
        for (var frame = 0; frame < 50; frame++)
        {
            Pickup();
            host.Step();
        }

        Assert.Equal(1, OnDisk());
        Assert.Equal(1, Writes());
        // Carries the run past the second since the first write. The 50 waiting saves then go out
        // as one write holding the latest value: 1 + 50 = 51.
        host.RunFor(0.2f);
        Assert.Equal(51, OnDisk());
        Assert.Equal(2, Writes());
        Assert.Equal("[Preferences] Saved preferences.json: PlayerCoins.", host.Logs.Last(e => e.Message.StartsWith("[Preferences]", StringComparison.Ordinal)).Message);

        // A scene change writes at once, a second or not.
        Pickup();
        host.Step();
        Assert.Equal(51, OnDisk());
        host.LoadScene("run");
        Assert.Equal(52, OnDisk());

        // So does the app going to the background, where no frames may come for a while.
        Pickup();
        host.Step();
        Assert.Equal(52, OnDisk());
        host.SetPaused(true);
        // The file is read only after outstanding writes are waited for, since no frame is stepped
        // after the pause.
        Preferences.WaitForWrites();
        Assert.Equal(53, OnDisk());
        host.SetPaused(false);

        // So does quitting.
        Pickup();
        host.Quit();
        Assert.Equal(54, OnDisk());
        // The five are the first save, the delayed batch, the scene change, the pause and the
        // quit.
        Assert.Equal(5, Writes());

        // Frames without a save write nothing.
        Assert.Empty(host.LogsOf(LogType.Error));
        Assert.Empty(host.LogsOf(LogType.Warning));
    }

    [Fact]
    public void A_failed_write_is_logged_once_and_written_again_at_the_next_scene_change()
    {
        var data = Path.Combine(_folder.Path, "data");
        using var host = new HeadlessHost(data);
        SceneManager.Register("lobby", () => { });
        Preferences.SetInt("UnlockedPets", 3);
        // With its folder moved away the file has nowhere to go, so the write fails. The three
        // seconds that follow leave room for repeated attempts, which would show up as further
        // errors.
        Directory.Move(data, data + "-away");
        Preferences.Save();
        host.RunFor(3f);

        Assert.Single(host.LogsOf(LogType.Error));
        // The failed write leaves the value in memory, which is what the later scene change
        // writes.
        Assert.Equal(3, Preferences.GetInt("UnlockedPets"));

        Directory.Move(data + "-away", data);
        host.LoadScene("lobby");
        Assert.Equal(3, new PreferenceStore(Path.Combine(data, Preferences.FileName)).GetInt("UnlockedPets"));
        Assert.Contains("[Preferences] Saved preferences.json: UnlockedPets.", host.LogsOf(LogType.Log));
    }

    [Fact]
    public void Without_a_data_folder_values_live_in_memory_for_the_run()
    {
        Preferences.Reset(null);
        Preferences.SetInt("PlayerHearts", 5);
        Preferences.Save();

        Assert.Equal(5, Preferences.GetInt("PlayerHearts"));
        // The temporary folder was never given to Preferences, so it must stay empty.
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));

        Preferences.Reset(null);
        Assert.False(Preferences.HasKey("PlayerHearts"));
    }
}
