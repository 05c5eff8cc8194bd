namespace Quillfen.Engine;

/// <summary>An asynchronous scene load; it completes in a later frame's scene-switch step.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    private bool _done;

    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    /// <summary>The position of the scene to load, or -1 when no such scene is registered.</summary>
    internal int BuildIndex { get; }

    public override bool IsDone => _done;

    internal void Complete() => _done = true;
}
