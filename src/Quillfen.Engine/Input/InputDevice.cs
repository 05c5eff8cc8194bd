namespace Quillfen.Engine.Input;

/// <summary>Where the current app run takes its input from.</summary>
public static class InputDevice
{
    /// <summary>
    /// The device polled in each frame's input step; a fresh run starts with none (no input at
    /// all). The window host sets its keyboard and mouse here; the headless host its script.
    /// </summary>
    public static IInputBackend? Backend
    {
        get => Runtime.Current.InputFrame.Backend;
        set => Runtime.Current.InputFrame.Backend = value;
    }
}
