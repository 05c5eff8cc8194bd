/*
 * Turns SIGINT and SIGTERM into one task: the first signal completes Stopped, and later ones
 * change nothing until Dispose removes both handlers.
 */
using System.Runtime.InteropServices;

namespace Quillfen.Server;

/// <summary>Completes on Ctrl+C or SIGTERM, so a server run from the command line can stop cleanly.</summary>
internal sealed class StopSignal : IDisposable
{
    private readonly TaskCompletionSource _stop = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly PosixSignalRegistration _interrupt;
    private readonly PosixSignalRegistration _terminate;

    internal StopSignal()
    {
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    internal Task Stopped => _stop.Task;

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Suppresses the signal's default action, which would end the process before code awaiting
        // Stopped could shut down.
        context.Cancel = true;
        _stop.TrySetResult();
    }
}
