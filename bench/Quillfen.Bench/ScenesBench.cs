using System.Diagnostics;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Scenes;
using Quillfen.Game.Scripts;

namespace Quillfen.Bench;

/// <summary>
/// How long the frame that builds each scene takes, headless and drawn by the counting renderer:
/// the first build in the process (its art painted then) and a later build (the median of the
/// later visits; goal: under 30 ms for every scene). No user is signed in and no server answers,
/// so no scene moves on by itself.
/// </summary>
public static class ScenesBench
{
    private const int LaterVisits = 7;
    private const double LaterGoalMs = 30.0;
    private const float Delta = 1f / 60f;

    private static readonly string[] _scenes =
    [
        SceneNames._00_Splash, SceneNames._00_Login, SceneNames._01_Lobby, SceneNames._04_Pet, SceneNames._02_Main, SceneNames._03_Tutorial,
    ];

    public static void Run()
    {
        var first = new Dictionary<string, double>();
        var later = _scenes.ToDictionary(s => s, _ => new List<double>());
        using (var host = new HeadlessHost(seed: 2027))
        {
            host.UseRenderer(new HeadlessRenderer());
            GameScenes.RegisterAll();
            for (var visit = 0; visit <= LaterVisits; visit++)
            {
                foreach (var scene in _scenes)
                {
                    var ms = TimeLoad(host, scene);
                    if (visit == 0)
                    {
                        first[scene] = ms;
                    }
                    else
                    {
                        later[scene].Add(ms);
                    }

                    // Let the scene start and settle before the next one replaces it.
                    host.Step(5, Delta);
                }
            }
        }

        var slowest = 0.0;
        foreach (var scene in _scenes)
        {
            var median = Median(later[scene]);
            slowest = Math.Max(slowest, median);
            Console.WriteLine($"scenes: {scene}: first build {first[scene]:0.0} ms, later build {median:0.0} ms (median of {LaterVisits})");
        }

        Console.WriteLine($"scenes: slowest later build {slowest:0.0} ms (goal under {LaterGoalMs:0} ms): {(slowest < LaterGoalMs ? "met" : "missed")}");
    }

    /// <summary>The frame in which the scene is switched to and built, and draws its first picture.</summary>
    private static double TimeLoad(HeadlessHost host, string scene)
    {
        SceneManager.LoadSceneAsync(scene);
        var watch = Stopwatch.StartNew();
        host.Step(Delta);
        watch.Stop();
        if (SceneManager.ActiveScene.Name != scene)
        {
            throw new InvalidOperationException("scenes bench: " + scene + " did not load in one frame");
        }

        return watch.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2.0;
    }
}
