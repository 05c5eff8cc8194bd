namespace Quillfen.Engine.Rendering;

/// <summary>The fixed canvas every frame is drawn on, y down; backends letterbox it into their window.</summary>
public static class VirtualCanvas
{
    public const int Width = 1920;

    public const int Height = 1080;
}
