using System.Diagnostics;
using System.Text;

namespace Quillfen.App.Tests;

/// <summary>Runs the built app as a process and collects what it printed.</summary>
internal static class AppProcess
{
    // Generous: a cold start of the runtime and the window on a busy machine.
    private static readonly TimeSpan _limit = TimeSpan.FromSeconds(120);

    internal sealed record Result(int ExitCode, string Output, string Errors);

    internal static Result Run(params string[] args) => Run(withDisplay: true, args);

    /// <summary>Runs the app; without a display its environment names none.</summary>
    internal static Result Run(bool withDisplay, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (!withDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }

        info.ArgumentList.Add(AppAssembly());
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("The app did not start.");
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) { lock (output) { output.AppendLine(e.Data); } } };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lock (errors) { errors.AppendLine(e.Data); } } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(_limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The app did not quit within " + _limit.TotalSeconds + " s.\n" + errors);
        }

        process.WaitForExit();
        return new Result(process.ExitCode, output.ToString(), errors.ToString());
    }

    /// <summary>Quillfen.App.dll, copied beside this test assembly by the project reference.</summary>
    private static string AppAssembly()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Quillfen.App.dll");
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("The app is not built beside the tests.", path);
        }

        return path;
    }
}
