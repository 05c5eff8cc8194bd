using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Scenes.Run;
using Quillfen.Game.Scenes.Services;
using Quillfen.Game.Scripts;

namespace Quillfen.Game.Tests.Run;

/// <summary>
/// A fresh app run that boots the kept services and then plays the real run scene; the lobby is
/// a marker scene. The built scene's parts are handed back after every load of the run.
/// </summary>
internal sealed class RunBed : IDisposable
{
    public const string Boot = "Boot";

    private RunWorld? world;

    public RunBed(int seed = 12345, Action? beforeRun = null, HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost(seed: seed);
        SceneManager.Register(Boot, KeptServices.Create);
        SceneManager.Register(SceneNames._02_Main, () =>
        {
            RunScene.Build(out var built);
            world = built;
            Loads++;
        });
        SceneManager.Register(SceneNames._01_Lobby, () => _ = new GameObject("Lobby marker"));
        Host.LoadScene(Boot);
        beforeRun?.Invoke();
        Host.LoadScene(SceneNames._02_Main);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    /// <summary>The run scene's parts, of its latest load.</summary>
    public RunWorld World => world ?? throw new InvalidOperationException("The run scene was not built.");

    /// <summary>How many times the run scene has been built.</summary>
    public int Loads { get; private set; }

    public string Active => SceneManager.ActiveScene.Name;

    public void Dispose() => Host.Dispose();
}
