using System.Text;
using Xunit.Sdk;

namespace Quillfen.App.Tests;

/// <summary>How a child process ended, with everything it printed.</summary>
internal sealed record ChildResult(string Command, int ExitCode, bool TimedOut, string Output, string Errors)
{
    /// <summary>Exit codes above this are 128 plus the number of the signal that killed the child.</summary>
    private const int SignalBase = 128;

    /// <summary>Keeps a failure message readable: the tail of each stream is where the story ends.</summary>
    private const int MaxShownChars = 6000;

    private static readonly Dictionary<int, string> _signalNames = new()
    {
        [2] = "SIGINT", [4] = "SIGILL", [6] = "SIGABRT", [7] = "SIGBUS", [8] = "SIGFPE",
        [9] = "SIGKILL", [11] = "SIGSEGV", [15] = "SIGTERM",
    };

    /// <summary>How long the child was given before it was killed.</summary>
    public TimeSpan Limit { get; init; } = ChildProcess.Limit;

    /// <summary>For example "exit code 1" or "killed by SIGSEGV (exit code 139)".</summary>
    public string Ending
    {
        get
        {
            if (TimedOut)
            {
                return "did not end within " + Limit.TotalSeconds + " s and was killed";
            }

            if (ExitCode > SignalBase && ExitCode < SignalBase + 65)
            {
                var signal = ExitCode - SignalBase;
                return "killed by " + (_signalNames.TryGetValue(signal, out var name) ? name : "signal " + signal) + " (exit code " + ExitCode + ")";
            }

            return "exit code " + ExitCode;
        }
    }

    /// <summary>Null when the child exited with 0; otherwise how it ended and what it printed.</summary>
    public string? Failure => ExitCode == 0 && !TimedOut
        ? null
        : new StringBuilder()
            .Append(Command).Append(": ").AppendLine(Ending)
            .AppendLine("--- standard output ---").AppendLine(Shown(Output))
            .AppendLine("--- standard error ---").Append(Shown(Errors))
            .ToString();

    /// <summary>Fails the test with <see cref="Failure"/> unless the child exited with 0.</summary>
    public void AssertSucceeded()
    {
        if (Failure is { } failure)
        {
            throw new XunitException(failure);
        }
    }

    /// <summary>The stream without the sound library's noise on machines without a sound card, cut to its tail.</summary>
    private static string Shown(string text)
    {
        var kept = new StringBuilder();
        foreach (var line in text.Split('\n'))
        {
            if (!line.StartsWith("ALSA lib ", StringComparison.Ordinal))
            {
                kept.Append(line).Append('\n');
            }
        }

        var shown = kept.ToString().TrimEnd();
        return shown.Length <= MaxShownChars ? shown : "…" + shown[^MaxShownChars..];
    }
}
