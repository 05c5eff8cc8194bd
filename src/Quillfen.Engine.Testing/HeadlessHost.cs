using System.Numerics;
using Quillfen.Engine.Input;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;

namespace Quillfen.Engine.Hosting;

/// <summary>
/// Runs the engine without a window on a manual clock: every frame is stepped by the caller with
/// the real seconds it lasts; scaled time follows the time scale. Each host is a fresh app run
/// with its own data folder (a temporary one unless given) and captured log; starting a new host
/// ends the run of the one before, and disposing a host ends its run.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The default frame length: 60 frames per second.</summary>
    public const float DefaultDelta = 1f / 60f;

    private readonly bool _ownsDataFolder;
    private readonly List<LogRecord> _logs = new();
    private bool _disposed;

    /// <param name="requestClock">The clock web request time-outs run on (a test's manual clock); null uses the wall clock.</param>
    /// <param name="waitForFileWrites">Each frame waits for the file writes it started, so tests find them on disk; a benchmark of frame times turns it off.</param>
    public HeadlessHost(string? dataFolder = null, int seed = 12345, bool? isDebugBuild = null, bool echoLog = false, TimeProvider? requestClock = null, bool waitForFileWrites = true)
    {
        _ownsDataFolder = dataFolder is null;
        var folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "quillfen-test-" + Guid.NewGuid().ToString("N"));
        Loop = new EngineLoop(new EngineOptions { DataFolder = folder, Seed = seed, IsDebugBuild = isDebugBuild, UrlOpener = UrlOpener, RequestClock = requestClock, WaitForFileWrites = waitForFileWrites });
        Log.ConsoleEnabled = echoLog;
        Log.MessageReceived += Capture;
        Loop.Runtime.InputFrame.Backend = Input;
    }

    public EngineLoop Loop { get; }

    /// <summary>The pages the run asked to open.</summary>
    public RecordingUrlOpener UrlOpener { get; } = new();

    /// <summary>True once game code asked the application to quit.</summary>
    public bool QuitRequested => Application.QuitRequested;

    public string DataFolder => Loop.Options.DataFolder;

    /// <summary>The run's input: queued calls are played into the next frame.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>Every entry logged during this run, in order.</summary>
    public IReadOnlyList<LogRecord> Logs => _logs;

    /// <summary>Entries of the given kind.</summary>
    public List<string> LogsOf(LogType type)
    {
        var result = new List<string>();
        foreach (var entry in _logs)
        {
            if (entry.Type == type)
            {
                result.Add(entry.Message);
            }
        }

        return result;
    }

    /// <summary>GPU copies of textures alive now, as made by the renderer given to <see cref="UseRenderer"/>.</summary>
    public int LiveTextureCount => Loop.Runtime.Rendering.Textures.LiveCount;

    /// <summary>Draws every following frame through <paramref name="renderer"/> (a headless run draws nothing otherwise).</summary>
    public void UseRenderer(IRenderBackend renderer) => Loop.Runtime.Rendering.Backend = renderer;

    /// <summary>Requests the scene and runs the frame that switches to it.</summary>
    public void LoadScene(string name, float delta = DefaultDelta)
    {
        SceneManager.LoadSceneAsync(name);
        Step(delta);
    }

    public void Step(float delta = DefaultDelta) => Loop.RunFrame(delta);

    public void Step(int frames, float delta = DefaultDelta)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.RunFrame(delta);
        }
    }

    /// <summary>Runs frames until at least the given real seconds have passed.</summary>
    public void RunFor(float seconds, float delta = DefaultDelta)
    {
        var frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        Step(Math.Max(frames, 0), delta);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (tested before each frame) and answers
    /// how many frames it took; fails with a clear message when the bound is reached.
    /// </summary>
    public int RunUntil(Func<bool> condition, string description, int maxFrames = 60 * 60, float delta = DefaultDelta)
    {
        for (var frames = 0; frames < maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }

            Loop.RunFrame(delta);
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new HostTimeoutException($"'{description}' did not hold within {maxFrames} frames ({maxFrames * delta:0.##} s).");
    }

    /// <summary>The centre of a widget's rectangle on the canvas.</summary>
    public static Vector2 CentreOf(GameObject widget) => RectTransform.RectOf(widget).Center;

    /// <summary>Holds a key down from the next frame on, and runs that frame.</summary>
    public void PressKey(Key key)
    {
        Input.KeyDown(key);
        Step();
    }

    /// <summary>Lets a key go in the next frame, and runs that frame.</summary>
    public void ReleaseKey(Key key)
    {
        Input.KeyUp(key);
        Step();
    }

    /// <summary>A key pressed in one frame and released in the next.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>Types the characters in the next frame, and runs that frame.</summary>
    public void TypeText(string text)
    {
        Input.Type(text);
        Step();
    }

    /// <summary>Presses the pointer at a canvas point in the next frame, and runs that frame.</summary>
    public void PressAt(Vector2 point)
    {
        Input.PointerDown(point);
        Step();
    }

    /// <summary>Releases the pointer at a canvas point in the next frame, and runs that frame.</summary>
    public void ReleaseAt(Vector2 point)
    {
        Input.PointerUp(point);
        Step();
    }

    /// <summary>Presses at a canvas point in one frame and releases there in the next.</summary>
    public void TapAt(Vector2 point)
    {
        PressAt(point);
        ReleaseAt(point);
    }

    /// <summary>Presses at the centre of a widget (whatever lies on top there takes it).</summary>
    public void Press(GameObject widget) => PressAt(CentreOf(widget));

    public void Press(Component widget) => Press(widget.GameObject);

    /// <summary>Releases at the centre of a widget.</summary>
    public void Release(GameObject widget) => ReleaseAt(CentreOf(widget));

    public void Release(Component widget) => Release(widget.GameObject);

    /// <summary>Taps the centre of a widget: press in one frame, release in the next.</summary>
    public void Tap(GameObject widget) => TapAt(CentreOf(widget));

    public void Tap(Component widget) => Tap(widget.GameObject);

    public void SetPaused(bool paused) => Loop.SetPaused(paused);

    /// <summary>The run's window gains or loses the focus (a window that is not minimised).</summary>
    public void SetFocused(bool focused) => Loop.UpdateWindowState(focused, minimised: false);

    public void Quit() => Loop.Quit();

    /// <summary>Grows whenever a frame starts a preference write or logs how one went: frames doing a save's work.</summary>
    public int PreferenceWriteActivity => Preferences.SaveActivity;

    /// <summary>
    /// Writes the saves the game asked for that still wait for the once-a-second write, and waits
    /// for them: what the data folder holds a second later, without running that second.
    /// </summary>
    public void WritePendingSaves() => Preferences.Flush();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Log.MessageReceived -= Capture;

        // What the run asked to save reaches its folder before the folder may go.
        if (Loop.Runtime.IsCurrent)
        {
            Preferences.Flush();
        }

        Loop.End();
        if (_ownsDataFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A file still open elsewhere only leaves a temporary folder behind.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private void Capture(string message, string stackTrace, LogType type)
    {
        lock (_logs)
        {
            _logs.Add(new LogRecord(message, stackTrace, type));
        }
    }
}
