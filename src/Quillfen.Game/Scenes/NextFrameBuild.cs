using Quillfen.Engine;

namespace Quillfen.Game.Scenes;

/// <summary>Builds the rest of a scene in the frame after its first, then removes itself.</summary>
internal sealed class NextFrameBuild : Behaviour
{
    public Action? build;

    private long madeInFrame;

    protected override void Awake() => madeInFrame = Time.FrameCount;

    protected override void Update()
    {
        if (Time.FrameCount == madeInFrame)
        {
            return;
        }

        var action = build;
        build = null;
        Destroy(GameObject);
        action?.Invoke();
    }
}
