using System.Runtime.InteropServices;
using Quillfen.Engine;

namespace Quillfen.App;

/// <summary>
/// Turns Ctrl+C and SIGTERM into a close of the window, so they take the same quit path as the
/// close button: quit hooks, the wait for requests in flight, preferences saved, the embedded
/// server stopped. A second signal while quitting ends the process at once.
/// </summary>
internal sealed class QuitSignal : IDisposable
{
    private readonly Action _close;
    private readonly PosixSignalRegistration _interrupt;
    private readonly PosixSignalRegistration _terminate;
    private int _received;

    internal QuitSignal(Action close)
    {
        _close = close;
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _received, 1) != 0)
        {
            return;
        }

        context.Cancel = true;
        Log.Info("[App] " + context.Signal + " received; quitting.");
        _close();
    }
}
