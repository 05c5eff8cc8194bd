using System.Diagnostics;
using Quillfen.Engine;
using Quillfen.Engine.Raylib;
using Quillfen.Game.Scripts;

namespace Quillfen.Bench;

/// <summary>
/// Wall time from starting the app's process to its first drawn frame and to the sign-in scene
/// being loaded, on a fresh data folder whose tutorial is cleared. The app is watched from
/// outside through the marks its window host prints when asked; a bare Raylib-cs window that opens
/// and draws one frame is timed the same way in the same run, and the ratio printed last. Needs a
/// display (xvfb-run under CI).
/// </summary>
public static class StartupBench
{
    private const int Runs = 5;

    /// <summary>The bench's own command line for the bare window it compares with.</summary>
    public const string BareWindowArgument = "bare-window";

    // A bound only: the app is stopped as soon as the sign-in scene is in.
    private const int FrameLimit = 60 * 60;
    private static readonly TimeSpan _limit = TimeSpan.FromSeconds(60);

    public static void Run()
    {
        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            Console.WriteLine("startup: skipped, " + reason + " (run under xvfb-run)");
            return;
        }

        var app = Path.Combine(AppContext.BaseDirectory, "Quillfen.App.dll");
        var bench = Path.Combine(AppContext.BaseDirectory, "Quillfen.Bench.dll");
        var firstFrame = new List<double>();
        var signIn = new List<double>();
        var bare = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            // Taken in turns, so both see the same machine.
            if (Once(app) is not { } marks || BareOnce(bench) is not { } bareFrame)
            {
                return;
            }

            firstFrame.Add(marks.FirstFrame);
            signIn.Add(marks.SignIn);
            bare.Add(bareFrame);
        }

        Console.WriteLine($"startup: ms from process start to the first drawn frame, median of {Runs}: {Median(firstFrame):0}");
        Console.WriteLine($"startup: ms from process start to the sign-in scene loaded, median of {Runs}: {Median(signIn):0}");
        Console.WriteLine($"startup: ms from process start to the first frame of a bare Raylib-cs window, median of {Runs}: {Median(bare):0}");
        Console.WriteLine($"startup: first frame, the game's over the bare window's (goal at most 1.5): {Median(firstFrame) / Median(bare):0.00}");
    }

    /// <summary>The bare window's side: opens a window, draws one frame, says so, and closes. Run as "Quillfen.Bench bare-window".</summary>
    public static int BareWindow()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(WindowHost.StartWidth, WindowHost.StartHeight, "bare");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib_cs.Raylib.EndDrawing();
        Console.Error.WriteLine(StartupTrace.FirstFrameLine);
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Milliseconds from starting a bare window's process to its first frame, or null (said why).</summary>
    private static double? BareOnce(string bench)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(bench);
        info.ArgumentList.Add(BareWindowArgument);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The bare window did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        double? at = null;
        var printed = new List<string>();
        for (var line = process.StandardError.ReadLine(); line is not null; line = process.StandardError.ReadLine())
        {
            if (line == StartupTrace.FirstFrameLine)
            {
                at ??= watch.Elapsed.TotalMilliseconds;
            }
            else
            {
                printed.Add(line);
            }
        }

        process.WaitForExit();
        if (at is null)
        {
            Console.WriteLine("startup: the bare window drew no frame; it printed:");
            foreach (var line in printed.TakeLast(20))
            {
                Console.WriteLine("  " + line);
            }
        }

        return at;
    }

    /// <summary>One launch: milliseconds to each mark, or null (said why) when the app did not get there.</summary>
    private static (double FirstFrame, double SignIn)? Once(string app)
    {
        var data = Path.Combine(Path.GetTempPath(), "quillfen-startup-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, Preferences.FileName), "{ \"TutorialCleared\": 1 }");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(app);
        info.ArgumentList.Add(DataFolder.Option);
        info.ArgumentList.Add(data);
        info.ArgumentList.Add("--frames");
        info.ArgumentList.Add(FrameLimit.ToString(System.Globalization.CultureInfo.InvariantCulture));
        info.Environment[StartupTrace.EnvironmentVariable] = "1";

        double? firstFrame = null;
        double? signIn = null;
        var errors = new List<string>();
        var arrived = new ManualResetEventSlim();
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The app did not start.");
        try
        {
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not { } line)
                {
                    return;
                }

                var at = watch.Elapsed.TotalMilliseconds;
                lock (errors)
                {
                    errors.Add(line);
                    if (line == StartupTrace.FirstFrameLine)
                    {
                        firstFrame ??= at;
                    }
                    else if (line == StartupTrace.SceneLinePrefix + SceneNames._00_Login)
                    {
                        signIn ??= at;
                        arrived.Set();
                    }
                }
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // Ends the wait early when the app stops before signing in, so a crash is not waited out.
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => arrived.Set();
            if (process.HasExited)
            {
                arrived.Set();
            }

            arrived.Wait(_limit);
            lock (errors)
            {
                if (firstFrame is { } frame && signIn is { } login)
                {
                    return (frame, login);
                }

                Console.WriteLine("startup: the app did not reach the sign-in scene within " + _limit.TotalSeconds + " s; it printed:");
                foreach (var line in errors.TakeLast(20))
                {
                    Console.WriteLine("  " + line);
                }

                return null;
            }
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.WaitForExit();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
                // A file the stopped app still held only leaves a temporary folder behind.
            }
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
