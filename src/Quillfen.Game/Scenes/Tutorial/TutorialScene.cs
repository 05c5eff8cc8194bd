using System.Numerics;
using Quillfen.Engine;
using Quillfen.Game.Scenes.Art;
using Quillfen.Game.Scenes.Run;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Scripts.Obstacles;
using static Quillfen.Game.Scenes.Run.RunGeometry;

namespace Quillfen.Game.Scenes.Tutorial;

/// <summary>
/// The tutorial run: the run's world, character and HUD without its run controller and panels,
/// the spawn clock kept off, and the tutorial manager with its five templates, guide card and
/// pause panel. The kept services come from the first scene.
/// </summary>
internal static class TutorialScene
{
    public static void Build() => Build(null);

    /// <summary>Builds the scene; <paramref name="configure"/> may give the manager its own steps before it is created.</summary>
    public static void Build(Action<TutorialManager>? configure)
    {
        var art = WorldArt.Create();
        var templates = RunTemplates.Create(art);

        var ground = RunScene.BuildGround(art);
        Backdrop.Run(ground);
        var hud = RunHud.Build(art);

        // No run controller here, so no run clock to show.
        hud.TimerText.Transform.Parent!.GameObject.SetActive(false);
        var (player, magnet) = RunScene.BuildPlayer(hud);

        var floorPoint = RunScene.Point("Floor Spawn Point", new Vector2(SpawnX, GroundTop));
        var slidePoint = RunScene.Point("Slide Spawn Point", new Vector2(SpawnX, GroundTop + SlideSpawnHeight));
        var small = templates.FloorSmall[0];
        var tall = templates.FloorTall[0];
        var overhead = templates.Overhead[0];
        var obstacles = new GameObject("ObstacleSpawner").AddComponent<ObstacleSpawner>(s =>
        {
            s.floorObstacleTemplates = [small, tall];
            s.floorSpawnPoint = floorPoint;
            s.slideObstacleTemplates = [overhead];
            s.slideSpawnPoint = slidePoint;
        });

        // The clock is kept off until the tutorial ends; then the scene runs as a run until the fade.
        var gems = RunScene.BuildGemSpawner(templates, magnet);
        var clock = new GameObject("SpawnManager").AddComponent<SpawnManager>(s =>
        {
            s.obstacleSpawner = obstacles;
            s.gemSpawner = gems;
        });
        player.spawnManager = clock;

        new GameObject("ScoreManager").AddComponent<ScoreManager>(s => s.scoreText = hud.ScoreText);

        var (guide, card, text) = TutorialGuide.Guide();
        var pause = TutorialGuide.PausePanel();

        // After the player, so the player's own button hooks are in place when the manager adds its own.
        var manager = new GameObject("TutorialManager").AddComponent<TutorialManager>(m =>
        {
            m.playerObject = player.GameObject;
            m.spawnManager = clock;
            m.obstacleSpawner = obstacles;
            m.bgScroller = ground;
            m.smallObstacleTemplate = small;
            m.tallObstacleTemplate = tall;
            m.slideObstacleTemplate = overhead;
            m.gemPatternTemplate = GemRow(templates.Gems[0], magnet);
            m.zelkorCoinTemplate = RunTemplates.Pickup("Zelkor Coin", art.Coin, new Vector2(ArtCatalogue.CoinDiameter), o =>
            {
                // Floats at the height of the run's low coins instead of sitting in the ground at the floor point.
                o.Transform.Position += new Vector2(0f, CoinLowHeight);
                o.AddComponent<Coin>();
            });
            m.tutorialCanvas = guide;
            m.txt_guideText = text;
            m.btn_pause = hud.PauseButton;
            m.go_pausePanel = pause.Root;
            m.btn_resume = pause.Resume;
            m.btn_restart = pause.Restart;
            m.btn_go_main = pause.Lobby;
            configure?.Invoke(m);
        });
        TutorialGuide.Prompt(manager, card, text, hud.JumpButton, hud.SlideButton);
    }

    /// <summary>
    /// The run's row of small gems at the character's middle, where the running character
    /// touches every one; each gem also has the character as its magnet target.
    /// </summary>
    private static Template GemRow(Template gem, Transform magnet)
    {
        var row = GemPatterns.All()[0];
        return new Template("Tutorial Gem Row", o =>
        {
            o.AddComponent<PatternGroup>();
            foreach (var offset in row.gemOffsets)
            {
                var copy = gem.Instantiate(o.Transform.Position + new Vector2(offset.X, GemBaseHeight + offset.Y), 0f, o.Transform);
                copy.GetComponent<Gem>()?.SetPlayerTransform(magnet);
            }
        });
    }
}
