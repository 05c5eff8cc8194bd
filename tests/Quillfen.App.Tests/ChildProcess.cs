using System.Diagnostics;
using System.Text;

namespace Quillfen.App.Tests;

/// <summary>
/// A .NET program of the test output folder run as a child process, with what it prints collected.
/// Window runs always go through one: a native crash inside raylib or GLFW then ends the child,
/// not the test host, and fails only the test that started it.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    /// <summary>Generous: a cold start of the runtime and the window on a busy machine.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _errors = new();
    private readonly string _command;

    private ChildProcess(Process process, string command)
    {
        _process = process;
        _command = command;
    }

    public int Id => _process.Id;

    /// <summary>What the child has written to standard error so far.</summary>
    public string ErrorsSoFar
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToString();
            }
        }
    }

    /// <summary>Starts "dotnet ASSEMBLY ARGS" from the test output folder; without a display its environment names none.</summary>
    public static ChildProcess Start(string assemblyName, IReadOnlyList<string> args, bool withDisplay = true)
    {
        var assembly = Path.Combine(AppContext.BaseDirectory, assemblyName);
        if (!File.Exists(assembly))
        {
            throw new FileNotFoundException("The program is not built beside the tests.", assembly);
        }

        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (InterruptIgnored())
        {
            // A test run started in the background inherits an ignored Ctrl+C, and the runtime
            // keeps it ignored; the child gets the default back, as a program started from a
            // terminal has it.
            info.FileName = "env";
            info.ArgumentList.Add("--default-signal=INT");
            info.ArgumentList.Add("dotnet");
        }

        if (!withDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }

        info.ArgumentList.Add(assembly);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start.");
        var child = new ChildProcess(process, assemblyName + " " + string.Join(' ', args));
        process.OutputDataReceived += (_, e) => Append(child._output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(child._errors, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Whether this process ignores SIGINT (Linux: bit 2 of the ignored-signal mask).</summary>
    private static bool InterruptIgnored()
    {
        const string status = "/proc/self/status";
        if (!OperatingSystem.IsLinux() || !File.Exists(status))
        {
            return false;
        }

        foreach (var line in File.ReadLines(status))
        {
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
            {
                return ulong.TryParse(line.AsSpan(7).Trim(), System.Globalization.NumberStyles.HexNumber, null, out var mask) && (mask & 0x2) != 0;
            }
        }

        return false;
    }

    /// <summary>Runs the program to its end, killing it after <paramref name="limit"/> (default <see cref="Limit"/>).</summary>
    public static ChildResult Run(string assemblyName, IReadOnlyList<string> args, bool withDisplay = true, TimeSpan? limit = null)
    {
        using var child = Start(assemblyName, args, withDisplay);
        return child.WaitForExit(limit);
    }

    /// <summary>Polls until <paramref name="condition"/> holds; past <see cref="Limit"/> it fails with what the child has written to standard error.</summary>
    public void WaitUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow + Limit;
        while (!condition())
        {
            if (DateTime.UtcNow > until)
            {
                throw new TimeoutException("The app did not get going.\n" + ErrorsSoFar);
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>Sends a signal by name ("TERM", "INT"), as a user's kill or Ctrl+C would.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-s", name, Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>Waits for the end; a child still running after the limit (default <see cref="Limit"/>) is killed and reported as timed out.</summary>
    public ChildResult WaitForExit(TimeSpan? limit = null)
    {
        var wait = limit ?? Limit;
        var timedOut = !_process.WaitForExit(wait);
        if (timedOut)
        {
            _process.Kill(entireProcessTree: true);
        }

        // The parameterless wait also drains the redirected output.
        _process.WaitForExit();
        string output;
        string errors;
        lock (_output)
        {
            output = _output.ToString();
        }

        lock (_errors)
        {
            errors = _errors.ToString();
        }

        return new ChildResult(_command, _process.ExitCode, timedOut, output, errors) { Limit = wait };
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    private static void Append(StringBuilder text, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (text)
        {
            text.AppendLine(line);
        }
    }
}
