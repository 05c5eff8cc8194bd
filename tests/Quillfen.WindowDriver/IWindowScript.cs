namespace Quillfen.WindowDriver;

/// <summary>
/// One scripted window run: the driver opens the window, starts a fresh engine run with the
/// game's scenes registered, lets the script set the stage, runs the frames and saves the canvas.
/// Every public class of this assembly that implements it is found by its <see cref="Name"/>.
/// </summary>
public interface IWindowScript
{
    /// <summary>The name the window tests start it by, e.g. "message-panel".</summary>
    string Name { get; }

    /// <summary>Frames to run when the command line gives no "--frames".</summary>
    int Frames { get; }

    /// <summary>Runs before the first frame: load a scene, add driver behaviours, start the stand-in server.</summary>
    void Prepare(WindowScriptContext context);
}
