namespace Quillfen.App.Tests;

/// <summary>Runs the built app, copied beside the tests by the project reference, as a child process.</summary>
internal static class AppProcess
{
    public const string Assembly = "Quillfen.App.dll";

    internal static ChildResult Run(params string[] args) => ChildProcess.Run(Assembly, args);

    /// <summary>Runs the app; without a display its environment names none.</summary>
    internal static ChildResult Run(bool withDisplay, params string[] args) => ChildProcess.Run(Assembly, args, withDisplay);

    /// <summary>Runs the app for a long scripted run, killed only after <paramref name="limit"/>.</summary>
    internal static ChildResult Run(TimeSpan limit, params string[] args) => ChildProcess.Run(Assembly, args, limit: limit);

    internal static ChildProcess Start(params string[] args) => ChildProcess.Start(Assembly, args);
}
