namespace Quillfen.Engine.Input;

/// <summary>
/// A device that reports input: once per frame, in the input step, it tells the frame what
/// happened since the last one (keys that went down or up, typed characters, the pointer mapped
/// into the 1920×1080 canvas, y down).
/// </summary>
public interface IInputBackend
{
    void Fill(InputFrame frame);
}
