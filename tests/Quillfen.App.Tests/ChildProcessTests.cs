/*
 * Tests the child-process helpers through two runs of the window driver, one crashing natively and
 * one given a script name it refuses. Both read the ChildResult that comes back.
 */
using Quillfen.WindowDriver.Scripts;
using Xunit.Sdk;

namespace Quillfen.App.Tests;

/// <summary>The window tests' child processes: a crash in native code ends the child and fails one test, with what it printed.</summary>
public sealed class ChildProcessTests : IDisposable
{
    private readonly TempFolder _folder = new("quillfen-child");

    public void Dispose() => _folder.Dispose();

    [DisplayFact]
    public void A_native_crash_in_a_window_run_is_a_failure_with_its_output()
    {
        var result = ScriptedWindow.Run("native-crash", _folder.Path, screenshot: null);

        var failure = Assert.Throws<XunitException>(result.AssertSucceeded);
        // A child killed by a signal reports 128 plus its number: SIGSEGV is 11, so 139.
        Assert.Contains("killed by SIGSEGV (exit code 139)", failure.Message, StringComparison.Ordinal);
        Assert.Contains(NativeCrashScript.LastWords, failure.Message, StringComparison.Ordinal);
        // ChildResult.Shown drops these lines before the message is built.
        Assert.DoesNotContain("ALSA lib", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_script_is_refused_with_the_list_of_scripts()
    {
        // Bypasses ScriptedWindow.Run, which would add a data folder argument.
        var result = ChildProcess.Run(ScriptedWindow.Assembly, ["no-such-script"], withDisplay: false);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("message-panel", result.Errors, StringComparison.Ordinal);
        Assert.Contains("exit code 2", result.Failure, StringComparison.Ordinal);
    }
}
