using System.Diagnostics;
using System.Text;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Scenes;
using Quillfen.Game.Scenes.Run;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Testing;
using Quillfen.Server;

namespace Quillfen.Bench;

/// <summary>
/// Twenty lobby ↔ run round trips on the game's real scenes, headless and drawn by the counting
/// renderer, against an embedded stand-in server: the player starts a run from the lobby, the
/// scripted player plays it for a while, the pause panel leads back, and a heart is bought with
/// coins. Working set, managed heap, live textures and scene objects after the first trip against
/// after the last (goal: no growth beyond noise).
/// </summary>
public static class MemoryBench
{
    private const int RoundTrips = 20;
    private const float SecondsPerRun = 20f;
    private const float Delta = 1f / 60f;

    /// <summary>Frames a wait on the server may take, each after a real pause of a millisecond.</summary>
    private const int MaxWaitFrames = 20_000;

    public static void Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task RunAsync()
    {
        var root = Path.Combine(Path.GetTempPath(), "quillfen-memory-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await GameServer.StartAsync(new GameServerOptions { Port = 0, DataDir = Path.Combine(root, "server") });
            using var client = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "/") };
            (await client.PostAsync("user", Json("{\"userId\":\"memory\",\"email\":\"\",\"displayName\":\"Memory\"}"))).EnsureSuccessStatusCode();
            (await client.PatchAsync("user/memory/coins", Json("{\"amount\":100000}"))).EnsureSuccessStatusCode();

            var (first, last, peak) = Play(server.Port, Path.Combine(root, "game"));
            Console.WriteLine($"memory: working set after round trip 1: {Mb(first.WorkingSet)} MB, after {RoundTrips}: {Mb(last.WorkingSet)} MB, growth {Mb(last.WorkingSet - first.WorkingSet)} MB");
            Console.WriteLine($"memory: managed heap after round trip 1: {Mb(first.Heap)} MB, after {RoundTrips}: {Mb(last.Heap)} MB, growth {Mb(last.Heap - first.Heap)} MB");
            Console.WriteLine($"memory: live textures after round trip 1: {first.Textures}, after {RoundTrips}: {last.Textures}; scene objects: {first.Objects}, {last.Objects}");
            Console.WriteLine($"memory: largest working set after a trip: {Mb(peak)} MB; working set after {RoundTrips} trips against after 1 (goal 1.0): {(double)last.WorkingSet / first.WorkingSet:0.00}");
        }
        finally
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    private static (Figures First, Figures Last, long PeakWorkingSet) Play(int port, string dataFolder)
    {
        using var host = new HeadlessHost(dataFolder, seed: 2027);
        var renderer = new HeadlessRenderer();
        host.UseRenderer(renderer);
        GameSettings.TestServerPort = port;

        // A player who has seen the tutorial and is remembered: the start-up screen leads to the lobby.
        Preferences.SetInt(TutorialManager.TutorialCleared, 1);
        LoginManager.SaveLoginCredentials("memory", string.Empty, "Memory");

        RunWorld? world = null;
        GameScenes.RegisterAll();
        SceneManager.Register(SceneNames._02_Main, () =>
        {
            RunScene.Build(out var built);
            world = built;
        });
        // The lobby reads the user record when it opens, and a read ends with the hearts taken from the server.
        var reads = 0;
        var readsAtEntry = 0;
        PlayerDataManager? listened = null;
        SceneManager.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == SceneNames._01_Lobby)
            {
                if (listened != PlayerDataManager.Instance)
                {
                    listened = PlayerDataManager.Instance;
                    listened.OnHeartsChanged += _ => reads++;
                }

                readsAtEntry = reads;
            }
        };
        bool LobbyRead() => reads > readsAtEntry;

        host.LoadScene(GameScenes.First);
        WaitFor(host, () => SceneManager.ActiveScene.Name == SceneNames._01_Lobby, "the lobby");

        // Measured after every trip, so that each figure is taken in the same state: without the
        // full collections in between, the collector keeps the garbage of the runs' frames
        // committed and the working set shows that instead of what is still held.
        Figures first = default;
        Figures last = default;
        long peak = 0;
        for (var trip = 1; trip <= RoundTrips; trip++)
        {
            RoundTrip(host, () => world!, LobbyRead);
            last = Measure(host);
            if (trip == 1)
            {
                first = last;
            }

            peak = Math.Max(peak, last.WorkingSet);
        }

        return (first, last, peak);
    }

    /// <summary>Lobby → run → lobby, and a heart bought back, all by taps.</summary>
    private static void RoundTrip(HeadlessHost host, Func<RunWorld> world, Func<bool> lobbyRead)
    {
        var lobby = EngineObject.FindObjectOfType<LobbyManager>()!;
        WaitFor(host, () => !FadeShown && lobbyRead(), "the lobby's read of the user record");
        host.Tap(lobby.playButton!);
        WaitFor(host, () => SceneManager.ActiveScene.Name == SceneNames._02_Main && !FadeShown, "the run");

        var pilot = new Autopilot(host, world);
        for (var i = 0; i < (int)(SecondsPerRun / Delta); i++)
        {
            pilot.Step();
        }

        pilot.Reset();
        var run = world();
        host.Tap(run.Hud.PauseButton);
        host.Tap(run.Panels.GoMainButton);
        WaitFor(host, () => SceneManager.ActiveScene.Name == SceneNames._01_Lobby && !FadeShown, "the lobby again");

        lobby = EngineObject.FindObjectOfType<LobbyManager>()!;
        WaitFor(host, lobbyRead, "the lobby's read of the user record");
        host.Tap(lobby.shopTabButton!);
        host.Tap(lobby.buyHeartWithCoinButton!);
        WaitFor(host, () => PlayerDataManager.Instance.CurrentHearts == PlayerDataManager.MaxHearts, "the heart bought");
        WaitFor(host, () => !ToastManager.Instance!.toastPanel!.ActiveSelf, "the toast to close");
        host.Tap(lobby.closeShopButton!);
    }

    private static bool FadeShown => SceneTransitionManager.Instance!.fadeImage!.GameObject.ActiveInHierarchy;

    private static Figures Measure(HeadlessHost host)
    {
        // A few frames so that what the last scene left is flushed, then a full collection.
        host.Step(10, Delta);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        return new Figures(process.WorkingSet64, GC.GetTotalMemory(forceFullCollection: true), host.LiveTextureCount, host.Loop.Runtime.ObjectCount);
    }

    private static void WaitFor(HeadlessHost host, Func<bool> condition, string description)
    {
        for (var i = 0; i < MaxWaitFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Thread.Sleep(1);
            host.Step(Delta);
        }

        throw new TimeoutException("memory bench: no " + description + " within " + MaxWaitFrames + " frames");
    }

    private readonly record struct Figures(long WorkingSet, long Heap, int Textures, int Objects);
}
