/*
 * Plays seven short runs of the game in a window inside the test process and requests a picture of
 * each. Shoot sets up the engine loop and the scenes, then adds a Driver, which counts updates,
 * loads the main scene and triggers the actions of its mode at fixed frame numbers. Those numbers
 * must stay below the frame limits in Shots. The pictures are not examined; the test asserts only
 * that the window run returns 0.
 */
using System.Reflection;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Raylib;
using Quillfen.Game.Scenes;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Scripts.Obstacles;
using Quillfen.Game.Scripts.Player;

namespace Quillfen.App.Tests;

public class RunShots
{
    /// <summary>
    /// Not deleted afterwards: the pictures stay to be looked at, and each data folder is there
    /// again for the next run.
    /// </summary>
    public static readonly string Folder = "/tmp/runshots";

    [DisplayFact]
    public void Shots()
    {
        // Setting SHOT to one of the names below limits the test to that run; unset, all of them
        // are played.
        var only = Environment.GetEnvironmentVariable("SHOT");
        // The number is the frame limit, set a little after the mode's last action: "double" jumps
        // at 80 and 94 and ends at 104.
        foreach (var (name, frames) in new[] { ("run", 150), ("jump", 100), ("double", 104), ("slide", 118), ("continue", 300), ("result", 320), ("pause", 60) })
        {
            if (only is null || only == name)
            {
                Shoot(name, frames);
            }
        }
    }

    private static void Shoot(string mode, int frames)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, mode + ".png");
        var data = Path.Combine(Folder, "data-" + mode);
        using var window = new WindowHost();
        var loop = new EngineLoop(new EngineOptions { DataFolder = data, Clipboard = window.Clipboard });
        // The same seed for each mode, so that what GameRandom decides can repeat from run to run.
        GameRandom.Seed(7);
        GameScenes.RegisterAll();
        // Looked up by name, so renaming the type or its method still compiles and fails only
        // here, when the scene is built.
        SceneManager.Register("Boot", () => typeof(GameScenes).Assembly.GetType("Quillfen.Game.Scenes.Services.KeptServices")!.GetMethod("Create")!.Invoke(null, null));
        SceneManager.LoadSceneAsync("Boot");
        var driver = new GameObject("Shot driver");
        // Lets the driver outlive the change to the main scene, which it starts itself.
        EngineObject.DontDestroyOnLoad(driver);
        driver.AddComponent<Driver>(d => d.mode = mode);
        Assert.Equal(0, window.Run(loop, new WindowOptions { MaxFrames = frames, ScreenshotPath = path }));
    }

    private sealed class Driver : Behaviour
    {
        public string mode = "run";
        private int frame;

        protected override void Update()
        {
            frame++;
            if (frame == 2)
            {
                SceneManager.LoadSceneAsync(SceneNames._02_Main);
                return;
            }

            // The frame count goes on while the player does not exist yet, so an action whose
            // number passes in that time is skipped, not delayed.
            var player = FindObjectOfType<PlayerController>();
            if (player is null)
            {
                return;
            }

            var clock = FindObjectOfType<SpawnManager>()!;
            clock.Enabled = false;
            var obstacles = FindObjectOfType<ObstacleSpawner>()!;
            var gems = FindObjectOfType<GemSpawner>()!;
            var coins = FindObjectOfType<CoinSpawner>()!;
            switch (mode)
            {
                case "run":
                    if (frame == 20) gems.SpawnGemPattern();
                    if (frame == 40) coins.SpawnSingleCoin();
                    if (frame == 60) { obstacles.floorSpawnChance = 1f; obstacles.SpawnObstacle(); }
                    break;
                case "jump":
                    if (frame == 30) { obstacles.floorSpawnChance = 1f; obstacles.SpawnObstacle(); }
                    if (frame == 90) player.OnClickJumpButton();
                    break;
                case "double":
                    if (frame == 30) { obstacles.floorSpawnChance = 1f; obstacles.SpawnObstacle(); }
                    if (frame == 80) player.OnClickJumpButton();
                    if (frame == 94) player.OnClickJumpButton();
                    break;
                case "slide":
                    if (frame == 60) { obstacles.floorSpawnChance = 0f; obstacles.SpawnObstacle(); }
                    // Writes the private field directly, as there is no button press to hold it.
                    if (frame == 100) Set(player, "isSlideButtonHeld", true);
                    break;
                case "continue":
                case "result":
                    if (frame == 20) gems.SpawnGemPattern();
                    // Just above zero, so this write alone does not use up the health.
                    if (frame == 40) Set(player, "currentHealth", 0.001f);
                    if (mode == "result" && frame == 300) FindObjectOfType<GameManager>()!.ShowResultScreen();
                    break;
                case "pause":
                    if (frame == 50) typeof(GameManager).GetMethod("OnPauseButtonClicked", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(FindObjectOfType<GameManager>(), null);
                    break;
            }
        }

        /// <summary>
        /// Finds only non-public instance fields, and private ones only if declared in the target's
        /// own class. A wrong name gives a null reference, and the value must fit the field's type,
        /// hence 0.001f.
        /// </summary>
        private static void Set(object target, string field, object value) =>
            target.GetType().GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(target, value);
    }
}
