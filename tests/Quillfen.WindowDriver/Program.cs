/*
 * Turns a command line into one scripted window run, with the exit code as its result. Main finds
 * the scripts by reflection, picks one by name, sorts the remaining arguments into options and
 * script parameters, and hands them to Run. Run opens the window, builds the engine loop,
 * registers the scenes and lets the script prepare its stage before the frames start. The context
 * passed to the script may come to own a server, so it is disposed before the window, even after a
 * failure.
 */
using System.Reflection;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Raylib;
using Quillfen.Game.Scenes;

namespace Quillfen.WindowDriver;

/// <summary>
/// "Quillfen.WindowDriver SCRIPT --data-dir DIR [--screenshot PATH] [--frames N] [name=value ...]":
/// opens the game's window, runs the named script and exits 0, or 1 when the window or the
/// screenshot fails, 2 for a command line it cannot use.
/// </summary>
public static class Program
{
    private const string Usage = "usage: Quillfen.WindowDriver SCRIPT --data-dir DIR [--screenshot PATH] [--frames N] [name=value ...]";

    public static int Main(string[] args)
    {
        var scripts = FindScripts();
        if (args.Length == 0 || !scripts.TryGetValue(args[0], out var script))
        {
            Console.Error.WriteLine("Quillfen.WindowDriver: name a script: " + string.Join(", ", scripts.Keys.Order(StringComparer.Ordinal)));
            Console.Error.WriteLine(Usage);
            return 2;
        }

        string? dataFolder = null;
        string? screenshot = null;
        var frames = script.Frames;
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        // Starts at 1 because the script's name is argument 0. An option whose value is missing or
        // unusable, such as "--frames 0", fails its guard and drops to the default case, which
        // rejects it for having no "=".
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data-dir" when i + 1 < args.Length:
                    dataFolder = args[++i];
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                default:
                    var split = args[i].IndexOf('=', StringComparison.Ordinal);
                    if (split <= 0)
                    {
                        Console.Error.WriteLine("Quillfen.WindowDriver: cannot use \"" + args[i] + "\".");
                        Console.Error.WriteLine(Usage);
                        return 2;
                    }

                    parameters[args[i][..split]] = args[i][(split + 1)..];
                    break;
            }
        }

        if (dataFolder is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        return Run(script, new WindowScriptContext(parameters, Path.GetFullPath(dataFolder)), frames, screenshot);
    }

    private static int Run(IWindowScript script, WindowScriptContext context, int frames, string? screenshot)
    {
        WindowHost window;
        // Only opening the window is covered here; an InvalidOperationException from a script's
        // Prepare or from a frame goes on to the caller.
        try
        {
            window = new WindowHost();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("Quillfen.WindowDriver: " + e.Message);
            return 1;
        }

        // SIGTERM quits the way closing the window does, as in the app.
        using (window)
        using (System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, signal =>
        {
            // Without this the runtime would end the process on the signal, and the cleanup below
            // would not run.
            signal.Cancel = true;
            window.RequestClose();
        }))
        {
            var loop = new EngineLoop(new EngineOptions { DataFolder = context.DataFolder, Clipboard = window.Clipboard });
            try
            {
                GameScenes.RegisterAll();
                script.Prepare(context);
                return window.Run(loop, new WindowOptions { MaxFrames = frames, ScreenshotPath = screenshot });
            }
            finally
            {
                // Blocks because Main is synchronous; the process must not exit before a server
                // the script started has stopped.
                context.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
    }

    private static Dictionary<string, IWindowScript> FindScripts()
    {
        var scripts = new Dictionary<string, IWindowScript>(StringComparer.Ordinal);
        foreach (var type in Assembly.GetExecutingAssembly().GetExportedTypes())
        {
            // A script needs a public parameterless constructor, and its name must be unique: Add
            // throws on a duplicate, whichever script was asked for.
            if (type.IsClass && !type.IsAbstract && typeof(IWindowScript).IsAssignableFrom(type))
            {
                var script = (IWindowScript)Activator.CreateInstance(type)!;
                scripts.Add(script.Name, script);
            }
        }

        return scripts;
    }
}
