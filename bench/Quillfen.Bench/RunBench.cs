/*
 * Measures the time and managed memory that a frame of play costs. RunAsync starts the server and
 * adds the funded user first, because Play signs in against it, and times an empty host for the
 * baseline. Play then handles a new run or the continue panel, lets the pilot decide and measures
 * only the host's step, on each frame. Snapshots on both sides of the step pick out the steady
 * frames. Time is simulated by passing Delta to each step.
 */
using System.Diagnostics;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Scenes.Run;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Scripts.Player;
using Quillfen.Game.Testing;
using Quillfen.Server;

namespace Quillfen.Bench;

/// <summary>
/// Ten simulated minutes of the run scene at top difficulty, played by the scripted player at
/// 60 frames per second against the stand-in server (revives bought there, a new run after the
/// second death): time per frame against an empty engine frame, managed bytes per frame over
/// frames without a spawn, a pickup, a hit or a preference write, and all bytes per simulated minute.
/// </summary>
public static class RunBench
{
    private const int Minutes = 10;
    private const int FramesPerMinute = 60 * 60;
    private const float Delta = 1f / 60f;

    public static void Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task RunAsync()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "quillfen-run-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await GameServer.StartAsync(new GameServerOptions { Port = 0, DataDir = dataDir });
            await BenchRun.AddUserAsync(server);
            var baseline = EmptyFrameMicroseconds();
            var result = Play(server.BaseUrl);
            Console.WriteLine($"run: microseconds per frame over {Minutes} simulated minutes (runs {result.Runs}, revives {result.Revives}): {result.Microseconds:0.0}; vs an empty engine frame: {result.Microseconds / baseline:0.0}");
            Console.WriteLine($"run: managed bytes per frame without a spawn, a pickup, a hit, a server reply or a preference write, after the first minute, over {result.SteadyFrames} frames (goal 0): {result.SteadyBytesPerFrame:0.##}");
            Console.WriteLine($"run: managed bytes per simulated minute, all frames: {result.BytesPerMinute:0}");
        }
        finally
        {
            if (Directory.Exists(dataDir))
            {
                // The server is disposed at the end of the try block, so its data folder is
                // deleted only after that.
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    private static double EmptyFrameMicroseconds()
    {
        using var host = new HeadlessHost();
        // Ten simulated seconds go by untimed, so start-up work stays out of the baseline.
        host.Step(600, Delta);
        var watch = Stopwatch.StartNew();
        host.Step(FramesPerMinute, Delta);
        return watch.Elapsed.TotalMicroseconds / FramesPerMinute;
    }

    private static Outcome Play(string baseUrl)
    {
        using var host = new HeadlessHost(seed: 2026);
        // The callback runs for each run built, so one started after a second death gets the zero
        // ramp too.
        var run = BenchRun.Start(host, baseUrl, built => built.Run.difficultyRampDuration = 0f);
        var pilot = new Autopilot(host, () => run.World);
        var hits = 0;
        PlayerController.OnPlayerDamaged += () => hits++;

        // Server replies change the balances; their frames do the request client's work, not the run's.
        var replies = 0;
        PlayerDataManager.Instance.OnPointsChanged += _ => replies++;
        PlayerDataManager.Instance.OnCrystalsChanged += _ => replies++;

        var revives = 0;
        long steadyBytes = 0;
        var steadyFrames = 0;
        var allBytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        var frames = Minutes * FramesPerMinute;
        for (var frame = 0; frame < frames; frame++)
        {
            var w = run.World;
            // A run built in the previous step is noticed here; taking it also clears BenchRun's
            // restarting flag, so the new run's continue panel can be answered.
            if (run.TakeNewRun())
            {
                pilot.Reset();
            }

            if (run.AnswerContinuePanel())
            {
                revives++;
            }

            // Three counters share one number that is only compared for equality: 3 hits, 2
            // replies and a write activity of 1 give 102,003.
            var before = Snapshot(w, hits + replies * 1000 + host.PreferenceWriteActivity * 100_000);
            pilot.Decide();
            // Read after the pilot has decided, so its allocations count in the bytes per minute
            // but not in the steady figure.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            host.Step(Delta);
            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // The first 3,600 frames are warm-up. A changed world means the step built a new run,
            // and the last two checks drop frames with a dead player or altered time scale.
            if (frame >= FramesPerMinute && ReferenceEquals(w, run.World) && before == Snapshot(w, hits + replies * 1000 + host.PreferenceWriteActivity * 100_000) && !w.Player.isDead && Time.TimeScale == 1f)
            {
                steadyBytes += bytes;
                steadyFrames++;
            }
        }

        allBytes = GC.GetAllocatedBytesForCurrentThread() - allBytes;
        // The time averages all 36,000 steps, scene builds included. With no steady frame the
        // bytes are NaN, which cannot pass for the goal of 0.
        return new Outcome(
            watch.Elapsed.TotalMicroseconds / frames,
            steadyFrames == 0 ? double.NaN : (double)steadyBytes / steadyFrames,
            steadyFrames,
            (double)allBytes / Minutes,
            run.Runs,
            revives);
    }

    /// <summary>
    /// Tuples compare by value, so a changed count makes two snapshots differ; -1 marks a missing
    /// score manager, apart from a real 0.
    /// </summary>
    private static (int, int, int, int, int, int) Snapshot(RunWorld w, int hits)
    {
        var score = ScoreManager.Instance;
        return (w.Obstacles.activeObstacles.Count, w.Gems.activeGems.Count, w.Coins.activeCoins.Count, score?.GemsCollected ?? -1, score?.CoinsCollected ?? -1, hits);
    }

    private readonly record struct Outcome(double Microseconds, double SteadyBytesPerFrame, int SteadyFrames, double BytesPerMinute, int Runs, int Revives);
}
