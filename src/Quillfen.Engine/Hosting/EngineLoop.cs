using Quillfen.Engine.Audio;
using Quillfen.Engine.Input;
using Quillfen.Engine.Networking;
using Quillfen.Engine.Physics;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;

namespace Quillfen.Engine.Hosting;

/// <summary>
/// Drives one app run frame by frame. Both the window host and the headless test host sit on it;
/// creating one starts a fresh run (engine and registered game statics reset).
/// </summary>
public sealed class EngineLoop
{
    /// <summary>
    /// The engine's code a frame runs (scenes, objects, UI, drawing, input, routines), for
    /// compiling ahead of the first frame; a type missing here is only compiled later.
    /// </summary>
    public static Type[] FrameCode() =>
    [
        typeof(Runtime), typeof(EngineLoop), typeof(FrameClock), typeof(Time), typeof(Application), typeof(RoutineScheduler), typeof(YieldInstruction),
        typeof(SceneManager), typeof(SceneRegistry), typeof(SceneLoadOperation), typeof(AsyncOperation), typeof(Scene),
        typeof(EngineObject), typeof(EngineObjectExtensions), typeof(GameObject), typeof(Component), typeof(Behaviour), typeof(Transform),
        typeof(Log), typeof(Preferences), typeof(PreferenceSaver), typeof(WebTransport), typeof(InputFrame), typeof(PhysicsWorld),
        typeof(RenderRuntime), typeof(Camera), typeof(Sprite), typeof(SpriteRenderer), typeof(Texture), typeof(TextureBackend), typeof(GpuTextures),
        typeof(TexturePainter), typeof(ShapeStyle), typeof(Color), typeof(Rect), typeof(Letterbox),
        typeof(UiSystem), typeof(UiState), typeof(Canvas), typeof(RectTransform), typeof(Graphic), typeof(Image), typeof(Text), typeof(TextLayout),
    ];

    /// <summary>
    /// How long quitting waits for web requests still in flight, so that what the quitting step
    /// sent (the last syncs of a run) reaches its server before the process ends.
    /// </summary>
    public static readonly TimeSpan QuitRequestGrace = TimeSpan.FromSeconds(2);

    private readonly Runtime _runtime;
    private bool _quit;
    private bool _paused;
    private bool _hadFocus;

    public EngineLoop(EngineOptions options)
    {
        Options = options;
        DataFiles.CreateOwnerOnlyFolder(options.DataFolder);
        _runtime = EngineStatics.StartRun(options);
    }

    public EngineOptions Options { get; }

    /// <summary>True once game code asked the application to quit; the host then ends its loop and calls <see cref="Quit"/>.</summary>
    public bool QuitRequested => Application.QuitRequested;

    /// <summary>True once the quitting step has run.</summary>
    public bool HasQuit => _quit;

    /// <summary>
    /// True while the window has lost its focus and the app does not run in the background:
    /// frames are not run until the focus comes back.
    /// </summary>
    public bool IsSuspended { get; private set; }

    internal Runtime Runtime => _runtime;

    /// <summary>Ends the run: the engine cannot be touched again until the next host starts.</summary>
    internal void End() => _runtime.End();

    /// <summary>
    /// The statics (time, log, preferences, scenes) belong to the newest run, so stepping an
    /// older one would run its objects against another run's state.
    /// </summary>
    private void ThrowIfStale()
    {
        if (!_runtime.IsCurrent)
        {
            throw new InvalidOperationException("This host's app run has ended: a newer host has started (or this one was disposed), so it can no longer be stepped.");
        }
    }

    /// <summary>Runs one frame of the given real seconds.</summary>
    /// <exception cref="InvalidOperationException">A newer host has started since this one.</exception>
    public void RunFrame(float unscaledDelta)
    {
        ThrowIfStale();
        if (!_quit && !IsSuspended)
        {
            _runtime.RunFrame(unscaledDelta);
            if (Options.WaitForFileWrites)
            {
                Preferences.WaitForWrites();
            }
        }
    }

    /// <summary>
    /// Tells the run how its window stands; the window host calls it every frame. A minimised
    /// window pauses the app (its frames go on); a window that lost its focus suspends it unless
    /// <see cref="Application.RunInBackground"/> is set. Pause hooks run with true when either
    /// starts and with false when both have ended. A window that never had the focus (a display
    /// without a window manager) does not suspend the app.
    /// </summary>
    /// <exception cref="InvalidOperationException">A newer host has started since this one.</exception>
    public void UpdateWindowState(bool focused, bool minimised)
    {
        ThrowIfStale();
        if (_quit)
        {
            return;
        }

        _hadFocus |= focused;
        IsSuspended = _hadFocus && !focused && !Application.RunInBackground;
        var paused = minimised || IsSuspended;
        if (paused != _paused)
        {
            _paused = paused;
            _runtime.BroadcastPause(paused);
            WriteSavesWhenPaused(paused);
        }
    }

    /// <summary>Tells every live behaviour that the application paused or resumed.</summary>
    /// <exception cref="InvalidOperationException">A newer host has started since this one.</exception>
    public void SetPaused(bool paused)
    {
        ThrowIfStale();
        if (!_quit)
        {
            _runtime.BroadcastPause(paused);
            WriteSavesWhenPaused(paused);
        }
    }

    /// <summary>A suspended app runs no frames to write its saves: what waits for its second goes now.</summary>
    private void WriteSavesWhenPaused(bool paused)
    {
        if (paused)
        {
            Preferences.WriteNow(_runtime.Clock.RealTime);
        }
    }

    /// <summary>
    /// Plugs a window's backends into this run: drawing, input and, when given, audio (the run
    /// stays silent without one).
    /// </summary>
    public void UseBackends(IRenderBackend renderer, IInputBackend input, IAudioBackend? audio = null)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(input);
        _runtime.Rendering.Backend = renderer;
        _runtime.InputFrame.Backend = input;
        if (audio is not null)
        {
            _runtime.Audio.Backend = audio;
        }
    }

    /// <summary>Plays the run's sound through <paramref name="audio"/> from now on: for a device opened after the first frames, before any source has played.</summary>
    public void UseAudio(IAudioBackend audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        _runtime.Audio.Backend = audio;
    }

    /// <summary>
    /// Blocks until one of the web requests in flight ends (answered, failed or timed out) or
    /// <paramref name="limit"/> has passed; false at once when none is in flight. Its completion
    /// is delivered by a later frame, as always.
    /// </summary>
    public static bool WaitForWebRequest(TimeSpan limit) => WebTransport.WaitForAnyInFlight(limit);

    /// <summary>
    /// Runs the application-quitting step once, lets web requests in flight finish (at most
    /// <see cref="QuitRequestGrace"/> in all) and saves the preferences. Replies that come in
    /// meanwhile are handed to their routines at once, and what their callbacks send (the syncs
    /// queued behind a request in flight) gets the rest of the wait; nothing else of a frame runs.
    /// </summary>
    public void Quit()
    {
        if (_quit)
        {
            return;
        }

        ThrowIfStale();
        _quit = true;
        _runtime.BroadcastQuit();
        var deadline = Environment.TickCount64 + (long)QuitRequestGrace.TotalMilliseconds;
        for (var left = QuitRequestGrace; left > TimeSpan.Zero; left = TimeSpan.FromMilliseconds(deadline - Environment.TickCount64))
        {
            if (!WebTransport.WaitForAnyInFlight(left))
            {
                break;
            }

            _runtime.Routines.ResumeFinishedRequests();
        }

        EngineSetup.OnQuit();
    }
}
