using Quillfen.Engine;

namespace Quillfen.Game.Scenes.Run;

/// <summary>The run's art, painted once per app run and shared by every visit of the run scene.</summary>
internal static class RunArt
{
    private static RunnerArt? runner;
    private static WorldArt? world;

    static RunArt() => EngineStatics.RegisterReset(Reset);

    public static RunnerArt Runner => runner ??= RunnerArt.Create();

    public static WorldArt World => world ??= WorldArt.Create();

    public static void Reset()
    {
        runner = null;
        world = null;
    }
}
