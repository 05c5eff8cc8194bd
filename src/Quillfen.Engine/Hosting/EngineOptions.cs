namespace Quillfen.Engine.Hosting;

/// <summary>What an app run starts from.</summary>
public sealed class EngineOptions
{
    /// <summary>The per-user data folder (preferences, logs, caches).</summary>
    public required string DataFolder { get; init; }

    /// <summary>Seed of the run's random source; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Overrides whether the run counts as a debug build (tests of build-dependent behaviour).</summary>
    public bool? IsDebugBuild { get; init; }

    /// <summary>Opens web pages; null uses the operating system's opener.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>
    /// Waits at the end of every frame for the file writes it started (preferences), so a test
    /// on a manual clock finds them on disk after the frame; a window never waits.
    /// </summary>
    public bool WaitForFileWrites { get; init; }

    /// <summary>The clipboard; null keeps an in-memory one.</summary>
    public IClipboardBackend? Clipboard { get; init; }

    /// <summary>The clock that web request time-outs run on; null uses the wall clock.</summary>
    public TimeProvider? RequestClock { get; init; }
}
