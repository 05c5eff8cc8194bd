using System.Diagnostics;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Raylib;
using Quillfen.Game.Testing;
using Quillfen.Server;
using static Raylib_cs.Raylib;

namespace Quillfen.Bench;

/// <summary>
/// What a player feels in a run: 60 real seconds of the run scene in a real window at 60 frames
/// a second, played by the scripted player against the stand-in server, with the preferences in
/// a real data folder. Prints the median, the 99th percentile and the longest frame, then the
/// ratio of the 99th percentile to the median. Frames that switch scenes (a new run after a
/// death) are left out: they build a scene. Needs a display (xvfb-run under CI).
/// </summary>
public static class FramesBench
{
    private const int Seconds = 60;
    private const int FrameRate = 60;

    public static void Run()
    {
        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            Console.WriteLine("frames: skipped, " + reason + " (run under xvfb-run)");
            return;
        }

        RunOnWindowThread();
    }

    // Everything that draws stays on this thread, the one whose OpenGL context the window made
    // current: an await would carry the rest to a pool thread, where drawing does nothing.
    private static void RunOnWindowThread()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillfen-frames-bench-" + Guid.NewGuid().ToString("N"));
        var serverData = Path.Combine(folder, "server");
        var gameData = Path.Combine(folder, "game");
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        InitWindow(1280, 720, "Quillfen frames bench");
        try
        {
            var server = GameServer.StartAsync(new GameServerOptions { Port = 0, DataDir = serverData }).GetAwaiter().GetResult();
            try
            {
                BenchRun.AddUserAsync(server).GetAwaiter().GetResult();
                var (frames, left) = Play(server.BaseUrl, gameData);
                frames.Sort();
                var median = frames[frames.Count / 2];
                var p99 = frames[Math.Min(frames.Count - 1, (int)Math.Ceiling(frames.Count * 0.99) - 1)];
                var longest = frames[^1];
                Console.WriteLine($"frames: {frames.Count} frames of the run in {Seconds} s at {FrameRate} per second ({left} scene switches left out), ms median {median:0.00}, 99th percentile {p99:0.00}, longest {longest:0.00}");
                Console.WriteLine($"frames: 99th percentile / median frame time (goal <= 2): {p99 / median:0.00}");
            }
            finally
            {
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            CloseWindow();
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>The milliseconds of every frame that did not switch scenes, and how many did.</summary>
    private static (List<double> Frames, int Left) Play(string baseUrl, string dataFolder)
    {
        // Frames do not wait for the preference writes, as in the game's window.
        using var host = new HeadlessHost(dataFolder, seed: 2026, waitForFileWrites: false);
        using var renderer = new RaylibRenderer(SystemFont.StartLookup().GetAwaiter().GetResult());
        host.UseRenderer(renderer);
        var run = BenchRun.Start(host, baseUrl);
        SetTargetFPS(FrameRate);
        var pilot = new Autopilot(host, () => run.World);
        var frames = new List<double>(Seconds * FrameRate);
        var left = 0;
        var watch = Stopwatch.StartNew();
        double? previous = null;
        var skipNext = false;
        while (watch.Elapsed.TotalSeconds < Seconds)
        {
            run.AnswerContinuePanel();

            // A frame lasts from the start of one step to the start of the next: its work, its
            // drawing and the wait for the frame rate, as the window's loop has them.
            var now = watch.Elapsed.TotalMilliseconds;
            if (previous is { } last)
            {
                if (skipNext)
                {
                    left++;
                }
                else
                {
                    frames.Add(now - last);
                }
            }

            pilot.Decide();
            host.Step(previous is { } before ? (float)((now - before) / 1000.0) : 1f / FrameRate);
            previous = now;

            // The step that built a new run is a scene switch, not a frame of the run.
            skipNext = run.TakeNewRun();
            if (skipNext)
            {
                pilot.Reset();
            }
        }

        host.Quit();
        return (frames, left);
    }
}
