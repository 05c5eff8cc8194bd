using System.Globalization;
using Quillfen.Engine;
using Quillfen.Engine.Input;

namespace Quillfen.App;

/// <summary>The command line: scripted-run options and the data folder.</summary>
internal sealed class AppOptions
{
    internal const string Usage = "usage: Quillfen.App [--frames N] [--screenshot PATH] [--input FILE] [--data-dir DIR] [--server HOST[:PORT]]";

    /// <summary>Quit after this many frames; null plays until the window closes.</summary>
    internal int? Frames { get; private init; }

    /// <summary>Save the canvas here as a PNG when quitting.</summary>
    internal string? ScreenshotPath { get; private init; }

    /// <summary>Input to replay instead of the window's keyboard and mouse; null plays live.</summary>
    internal InputScript? InputScript { get; private init; }

    /// <summary>Another game server to use instead of the embedded one; null starts the embedded server.</summary>
    internal string? ServerHost { get; private init; }

    /// <summary>The other server's port; null is the game's own port.</summary>
    internal int? ServerPort { get; private init; }

    /// <summary>Reads the options; the data folder's option is checked and resolved by <see cref="DataFolder"/>.</summary>
    /// <exception cref="ArgumentException">An unknown option, or one without its value.</exception>
    internal static AppOptions Parse(IReadOnlyList<string> args)
    {
        int? frames = null;
        string? screenshot = null;
        string? server = null;
        int? port = null;
        InputScript? input = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frames":
                    var text = ValueOf(args, ref i, "N");
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        throw new ArgumentException("--frames needs a whole number of frames above 0, not \"" + text + "\".");
                    }

                    frames = n;
                    break;
                case "--screenshot":
                    screenshot = ValueOf(args, ref i, "PATH");
                    break;
                case "--input":
                    var file = ValueOf(args, ref i, "FILE");
                    try
                    {
                        input = InputScript.Load(file);
                    }
                    catch (InputScriptException e)
                    {
                        throw new ArgumentException("--input " + file + ": " + e.Message, e);
                    }

                    break;
                case "--server":
                    (server, port) = ServerAddress.Parse(ValueOf(args, ref i, "HOST[:PORT]"));
                    break;
                case DataFolder.Option:
                    ValueOf(args, ref i, "DIR");
                    break;
                default:
                    throw new ArgumentException("unknown option \"" + args[i] + "\".");
            }
        }

        return new AppOptions { Frames = frames, ScreenshotPath = screenshot, InputScript = input, ServerHost = server, ServerPort = port };
    }

    private static string ValueOf(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
        {
            throw new ArgumentException(args[i] + " needs a value: " + args[i] + " " + name);
        }

        return args[++i];
    }
}
