using System.Runtime.CompilerServices;
using Quillfen.Engine.Audio;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Input;
using Quillfen.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quillfen.Engine.Raylib;

/// <summary>
/// The game's window: opens it with its canvas, font and audio, drives an engine run frame by
/// frame, and shuts it all down. Closing the window runs the application-quitting step.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const string Title = "Quillfen";
    public const int StartWidth = 1280;
    public const int StartHeight = 720;
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    /// <summary>The frame rate used while the app leaves it to the platform.</summary>
    public const int DefaultFrameRate = 60;

    private readonly RaylibRenderer _renderer;
    private bool _audioReady;
    private volatile bool _closeRequested;
    private bool _disposed;

    /// <exception cref="InvalidOperationException">The window cannot be opened.</exception>
    public WindowHost()
    {
        var fontLookup = SystemFont.StartLookup();
        // Made on the thread pool while the window opens: GLFW's mouse-button entry, the key
        // tables the first frame's input needs, and the renderer's and input's code.
        _ = Task.Run(static () =>
        {
            GlfwMouseButtons.StartLookup();
            RuntimeHelpers.RunClassConstructor(typeof(RaylibInput).TypeHandle);
            CodeWarmUp.Start(static () =>
            [
                typeof(WindowHost), typeof(WindowOptions), typeof(StartupTrace), typeof(SystemFont), typeof(FontAtlas),
                typeof(RaylibRenderer), typeof(RaylibInput), typeof(KeyChanges), typeof(RaylibValues), typeof(Utf8Text), typeof(GlfwMouseButtons),
            ]);
        });

        // The probe's connection stays open until GLFW has its own (see DisplayProbe.Connect).
        using (var display = DisplayProbe.Connect(out var reason))
        {
            if (reason is not null)
            {
                throw new InvalidOperationException("The window could not be opened: " + reason + ".");
            }

            SetTraceLogLevel(TraceLogLevel.Warning);
            // Without AlwaysRunWindow raylib stops in its event poll while the window is minimised,
            // until the next window event: no frame runs, so nothing asked for meanwhile (a reply,
            // a panel) shows. Whether the app pauses is the engine loop's call, not raylib's.
            SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
            InitWindow(StartWidth, StartHeight, Title);
            if (!IsWindowReady())
            {
                throw new InvalidOperationException("The window could not be opened: no OpenGL context.");
            }
        }

        SetWindowMinSize(MinWidth, MinHeight);
        GlfwMouseButtons.TryInstall();
        // Escape belongs to the game (pause panels); only the window's close button closes it.
        SetExitKey(KeyboardKey.Null);

        _renderer = new RaylibRenderer(fontLookup.GetAwaiter().GetResult());
    }

    /// <summary>The system clipboard, for the run's <see cref="EngineOptions.Clipboard"/>; usable once a window is open.</summary>
    public static IClipboardBackend SystemClipboard { get; } = new RaylibClipboard();

    /// <summary>The system clipboard, for the run's <see cref="EngineOptions.Clipboard"/>.</summary>
    public IClipboardBackend Clipboard { get; } = SystemClipboard;

    /// <summary>
    /// Ends the run after the frame in progress, the way the window's close button does (the
    /// quitting step runs). Safe to call from any thread, such as a signal handler's.
    /// </summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Runs <paramref name="loop"/> until the window closes, the app quits, or the frame limit; then quits the run. Answers the process exit code.</summary>
    public int Run(EngineLoop loop, WindowOptions options)
    {
        // A replayed run takes no input from the window, so it goes the same way every time.
        var replay = options.InputScript is { } script ? new ReplayInput(script) : null;
        loop.UseBackends(_renderer, replay ?? (IInputBackend)new RaylibInput());
        using var trace = StartupTrace.FromEnvironment();
        var shotsFailed = false;

        var frames = 0;
        var appliedFrameRate = int.MinValue;
        while (!WindowShouldClose() && !_closeRequested && !loop.QuitRequested && !(options.MaxFrames is { } max && frames >= max))
        {
            var frameRate = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : DefaultFrameRate;
            if (frameRate != appliedFrameRate)
            {
                SetTargetFPS(frameRate);
                appliedFrameRate = frameRate;
            }

            if (replay is null && IsKeyPressed(KeyboardKey.F11))
            {
                ToggleBorderlessWindowed();
            }

            loop.UpdateWindowState(IsWindowFocused(), IsWindowMinimized());
            if (loop.IsSuspended)
            {
                // The last frame stays on screen and the window's events still arrive, so the
                // focus coming back (or a close) is seen.
                _renderer.Present();
            }
            else
            {
                // The engine clamps the scaled delta for hitches; real time stays real. Replayed
                // frames all last one frame of the target rate, so game time follows the frame count.
                loop.RunFrame(replay is null ? GetFrameTime() : 1f / frameRate);
            }

            frames++;
            trace?.FrameDrawn();
            if (frames == 1)
            {
                _renderer.RefineFont();
                OpenAudio(loop);
                options.AfterFirstFrame?.Invoke();
            }

            if (replay is not null)
            {
                shotsFailed |= !SaveShots(replay.TakeDueShots());
            }
        }

        loop.Quit();
        if (replay is not null)
        {
            foreach (var missed in replay.ShotsNotReached())
            {
                Log.Error("[Window] The run ended before the shot " + missed + " was due.");
                shotsFailed = true;
            }
        }

        if (options.ScreenshotPath is { } path && !_renderer.SaveCanvas(path))
        {
            Log.Error("[Window] The screenshot could not be written to " + path + ".");
            return 1;
        }

        return shotsFailed ? 1 : 0;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _renderer.Dispose();
        if (_audioReady)
        {
            CloseAudioDevice();
        }

        CloseWindow();
    }

    /// <summary>
    /// Opens the sound device once the first frame is on screen (opening it can take a while
    /// and the first frame plays no sound), and plays the run's sound through it from then on.
    /// </summary>
    private void OpenAudio(EngineLoop loop)
    {
        _audioReady = QuietAudioStart.Open();
        if (_audioReady)
        {
            loop.UseAudio(new RaylibAudioBackend());
        }
        else
        {
            Log.Info("[Window] No sound device: the game runs silently.");
        }
    }

    private bool SaveShots(IReadOnlyList<string> paths)
    {
        var saved = true;
        foreach (var path in paths)
        {
            string? why = null;
            try
            {
                if (!_renderer.SaveCanvas(path))
                {
                    why = "the image could not be exported";
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = e.Message;
            }

            if (why is not null)
            {
                Log.Error("[Window] The shot could not be written to " + path + ": " + why + ".");
                saved = false;
            }
        }

        return saved;
    }
}
