using Quillfen.Engine.Networking;

namespace Quillfen.Engine.Hosting;

/// <summary>
/// Drives one app run frame by frame. Both the window host and the headless test host sit on it;
/// creating one starts a fresh run (engine and registered game statics reset).
/// </summary>
public sealed class EngineLoop
{
    /// <summary>
    /// How long quitting waits for web requests still in flight, so that what the quitting step
    /// sent (the last syncs of a run) reaches its server before the process ends.
    /// </summary>
    public static readonly TimeSpan QuitRequestGrace = TimeSpan.FromSeconds(2);

    private readonly Runtime _runtime;
    private bool _quit;

    public EngineLoop(EngineOptions options)
    {
        Options = options;
        Directory.CreateDirectory(options.DataFolder);
        _runtime = Runtime.StartNew();
        EngineSetup.ResetStatics(options);
    }

    public EngineOptions Options { get; }

    /// <summary>True once game code asked the application to quit; the host then ends its loop and calls <see cref="Quit"/>.</summary>
    public bool QuitRequested => Application.QuitRequested;

    /// <summary>True once the quitting step has run.</summary>
    public bool HasQuit => _quit;

    internal Runtime Runtime => _runtime;

    /// <summary>Runs one frame of the given real seconds.</summary>
    public void RunFrame(float unscaledDelta)
    {
        if (!_quit)
        {
            _runtime.RunFrame(unscaledDelta);
        }
    }

    /// <summary>Tells every live behaviour that the application paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (!_quit)
        {
            _runtime.BroadcastPause(paused);
        }
    }

    /// <summary>
    /// Runs the application-quitting step once, lets web requests in flight finish (at most
    /// <see cref="QuitRequestGrace"/>; their callbacks do not run) and saves the preferences.
    /// </summary>
    public void Quit()
    {
        if (_quit)
        {
            return;
        }

        _quit = true;
        _runtime.BroadcastQuit();
        WebTransport.WaitForInFlight(QuitRequestGrace);
        EngineSetup.OnQuit();
    }
}
