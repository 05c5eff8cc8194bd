namespace Quillfen.App.Tests;

/// <summary>
/// Runs one script of the window driver (tests/Quillfen.WindowDriver) as a child process: the
/// game's window with a fresh run that the script has set up, for screens the app's options
/// cannot reach. Each run gets a data folder of its own under <paramref name="folder"/>.
/// </summary>
internal static class ScriptedWindow
{
    public const string Assembly = "Quillfen.WindowDriver.dll";

    /// <summary>Runs <paramref name="script"/> with its "name=value" parameters and saves the canvas to <paramref name="screenshot"/> when given.</summary>
    internal static ChildResult Run(string script, string folder, string? screenshot, params string[] parameters)
    {
        var args = new List<string> { script, "--data-dir", Path.Combine(folder, "data-" + Guid.NewGuid().ToString("N")) };
        if (screenshot is not null)
        {
            args.Add("--screenshot");
            args.Add(screenshot);
        }

        args.AddRange(parameters);
        return ChildProcess.Run(Assembly, args);
    }
}
