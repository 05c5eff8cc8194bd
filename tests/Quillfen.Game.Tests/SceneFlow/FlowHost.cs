using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.UI;

namespace Quillfen.Game.Tests.SceneFlow;

/// <summary>
/// A headless run that starts in a "Boot" scene made by the test (usually the kept services)
/// and has two plain scenes, "A" and "B", to move between. Every load is recorded.
/// </summary>
internal sealed class FlowHost : IDisposable
{
    public const string Boot = "Boot";
    public const string A = "A";
    public const string B = "B";

    /// <summary>A canvas point outside every panel: taps here land on a full-screen widget, if any.</summary>
    public static readonly Vector2 Corner = new(40f, 40f);

    public FlowHost(Action boot, float delta = HeadlessHost.DefaultDelta)
    {
        Host = new HeadlessHost();
        SceneManager.Register(Boot, boot);
        SceneManager.Register(A, () => _ = new GameObject("Marker A"));
        SceneManager.Register(B, () => _ = new GameObject("Marker B"));
        SceneManager.SceneLoaded += (scene, _) => Loads.Add(scene.Name);
        Host.LoadScene(Boot, delta);
    }

    public HeadlessHost Host { get; }

    /// <summary>Every scene loaded so far, in order, "Boot" first.</summary>
    public List<string> Loads { get; } = new();

    public string Active => SceneManager.ActiveScene.Name;

    /// <summary>A button that covers the whole screen under every panel, in the scene shown now.</summary>
    public static Button ScreenButton()
    {
        var canvas = new GameObject("Scene canvas").AddComponent<Canvas>();
        var obj = new GameObject("Screen button");
        obj.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        obj.AddComponent<RectTransform>(r => r.Stretch());
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    public void Dispose() => Host.Dispose();
}
