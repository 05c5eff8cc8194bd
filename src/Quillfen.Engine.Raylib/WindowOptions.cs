using Quillfen.Engine.Input;

namespace Quillfen.Engine.Raylib;

/// <summary>How a window run goes: open-ended, or scripted to stop after a number of frames.</summary>
public sealed class WindowOptions
{
    /// <summary>Quit after this many frames; null runs until the window closes or the app quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Where to save the canvas as a PNG when quitting; null saves nothing.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Input to replay instead of the window's keyboard and mouse, its shots saved as it goes; null uses the window's own.</summary>
    public InputScript? InputScript { get; init; }

    /// <summary>Called once, when the first frame is on screen: for work that would slow that frame.</summary>
    public Action? AfterFirstFrame { get; init; }
}
