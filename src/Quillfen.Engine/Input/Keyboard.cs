namespace Quillfen.Engine.Input;

/// <summary>Keys of the current frame.</summary>
public static class Keyboard
{
    /// <summary>The key is held down.</summary>
    public static bool GetKey(Key key) => Runtime.Current.InputFrame.IsHeld(key);

    /// <summary>The key went down in this frame.</summary>
    public static bool GetKeyDown(Key key) => Runtime.Current.InputFrame.WentDown(key);

    /// <summary>The key went up in this frame.</summary>
    public static bool GetKeyUp(Key key) => Runtime.Current.InputFrame.WentUp(key);

    /// <summary>The characters typed in this frame, in order; empty when none.</summary>
    public static string TypedText => Runtime.Current.InputFrame.TypedText;
}
