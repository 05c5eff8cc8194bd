using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Animation;
using Quillfen.Engine.Physics;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Art;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.BgScroller;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Scripts.Obstacles;
using Quillfen.Game.Scripts.Player;
using static Quillfen.Game.Scenes.Run.RunGeometry;

namespace Quillfen.Game.Scenes.Run;

/// <summary>
/// The run scene: a scrolling sky, scenery and ground, the character, the spawners with their
/// points and templates, the spawn clock, the score counters and the run controller, the HUD and
/// the continue, result and pause panels. The kept services come from the first scene.
/// </summary>
internal static class RunScene
{
    public const int SegmentCount = 3;

    private const int PlayerOrder = 5;
    /// <summary>The character's children, by name.</summary>
    public const string GroundCheckName = "Ground Check";
    public const string MagnetPointName = "Magnet Point";
    public const string VisualName = "Visual";

    public static void Build() => Build(out _);

    /// <summary>Builds the scene and hands back its parts, for the tutorial and for tests.</summary>
    public static void Build(out RunWorld world)
    {
        // The run controller first, so its start (which picks the run's pet) runs before anyone reads the speed.
        var run = new GameObject("GameManager").AddComponent<GameManager>();
        var art = WorldArt.Create();
        var templates = RunTemplates.Create(art);

        var ground = BuildGround(art);
        Backdrop.Run(ground);
        var hud = RunHud.Build(art);
        var panels = RunPanels.Build(art);
        var (player, magnet) = BuildPlayer(hud);

        var floorPoint = Point("Floor Spawn Point", new Vector2(SpawnX, GroundTop));
        var slidePoint = Point("Slide Spawn Point", new Vector2(SpawnX, GroundTop + SlideSpawnHeight));
        var obstacles = new GameObject("ObstacleSpawner").AddComponent<ObstacleSpawner>(s =>
        {
            s.floorObstacleTemplates = templates.Floor;
            s.floorSpawnPoint = floorPoint;
            s.slideObstacleTemplates = templates.Overhead;
            s.slideSpawnPoint = slidePoint;
        });

        var gems = BuildGemSpawner(templates, magnet);

        var coins = new GameObject("CoinSpawner").AddComponent<CoinSpawner>(s =>
        {
            s.coinTemplate = templates.Coin;
            s.playerTransform = magnet;
            s.topSpawnPoint = Point("Coin Top Point", new Vector2(SpawnX, GroundTop + CoinHighHeight));
            s.bottomSpawnPoint = Point("Coin Bottom Point", new Vector2(SpawnX, GroundTop + CoinLowHeight));
        });

        var clock = new GameObject("SpawnManager").AddComponent<SpawnManager>(s =>
        {
            s.obstacleSpawner = obstacles;
            s.gemSpawner = gems;
            s.coinSpawner = coins;
        });
        player.spawnManager = clock;

        new GameObject("ScoreManager").AddComponent<ScoreManager>(s => s.scoreText = hud.ScoreText);

        run.playerObject = player.GameObject;
        run.bgScroller = ground;
        run.gemSpawner = gems;
        run.obstacleSpawner = obstacles;
        run.coinSpawner = coins;
        run.mainCanvas = hud.Canvas;
        run.jumpButtonObject = hud.ActionButtons;
        run.timerText = hud.TimerText;
        run.scoreEffectTemplate = templates.Popup;
        run.smallGemSprite = art.Gems[0];
        run.middleGemSprite = art.Gems[1];
        run.bigGemSprite = art.Gems[2];
        run.veryBigGemSprite = art.Gems[3];
        run.coinSprite = art.Coin;
        run.btn_pause = hud.PauseButton;
        panels.Bind(run);

        world = new RunWorld
        {
            Run = run,
            Player = player,
            Magnet = magnet,
            Ground = ground,
            SpawnClock = clock,
            Obstacles = obstacles,
            Gems = gems,
            Coins = coins,
            Templates = templates,
            Hud = hud,
            Panels = panels,
        };
    }

    internal static Transform Point(string name, Vector2 at)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = at;
        return obj.Transform;
    }

    /// <summary>The gem spawner with the four gem templates, its point and the patterns; gems home in on <paramref name="magnet"/>.</summary>
    internal static GemSpawner BuildGemSpawner(RunTemplates templates, Transform magnet) =>
        new GameObject("GemSpawner").AddComponent<GemSpawner>(s =>
        {
            // Templates are indexed Small, Middle, Big, VeryBig; the fields called medium and
            // large take Middle and Big.
            s.smallGemTemplate = templates.Gems[0];
            s.mediumGemTemplate = templates.Gems[1];
            s.largeGemTemplate = templates.Gems[2];
            s.veryBigGemTemplate = templates.Gems[3];
            s.spawnPoint = Point("Gem Spawn Point", new Vector2(SpawnX, GroundTop + GemBaseHeight));
            s.playerTransform = magnet;
            // Each call to All builds a new list of twelve patterns, three shapes for each of four
            // sizes, so spawners do not share one.
            s.gemPatterns = GemPatterns.All();
        });

    /// <summary>Three segments of 107.52 units, each a solid collider on the ground layer under twelve painted tiles.</summary>
    internal static BgScroller BuildGround(WorldArt art)
    {
        // The strip's origin sits left of the view, so a segment wraps only once it is out of sight.
        var strip = new GameObject("Ground");
        strip.Transform.Position = new Vector2(-SceneCamera.ViewHalfWidth - 1.5f, GroundTop);
        var segments = new Transform?[SegmentCount];
        for (var i = 0; i < SegmentCount; i++)
        {
            var segment = new GameObject("Ground Segment " + i) { Layer = GroundLayer };
            segment.Transform.SetParent(strip.Transform, false);
            segment.AddComponent<BoxCollider2D>(c =>
            {
                c.Size = new Vector2(BgScroller.SegmentWidth, 2f);
                c.Offset = new Vector2(BgScroller.SegmentWidth / 2f, -1f);
            });
            for (var t = 0; t < ArtCatalogue.TilesPerSegment; t++)
            {
                var tile = new GameObject("Tile");
                tile.Transform.SetParent(segment.Transform, false);
                tile.Transform.LocalPosition = new Vector2(t * ArtCatalogue.GroundTileWidth, 0f);
                tile.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = art.GroundTile;
                    r.SortingOrder = Backdrop.GroundOrder;
                });
            }

            segments[i] = segment.Transform;
        }

        return strip.AddComponent<BgScroller>(s => s.bgSegments = segments);
    }

    /// <summary>The character, and the point at its middle that pickups home in on.</summary>
    internal static (PlayerController Player, Transform Magnet) BuildPlayer(RunHud hud)
    {
        var obj = new GameObject("Player") { Tag = GameTags.Player };
        obj.Transform.Position = new Vector2(PlayerX, GroundTop - FeetAboveOrigin);

        obj.AddComponent<Rigidbody2D>(b =>
        {
            // Physics steps at 50 Hz; drawing between steps keeps the jump arc smooth.
            b.Interpolate = true;
            b.Mass = PlayerMass;
            b.GravityScale = PlayerGravityScale;
            b.Constraints = RigidbodyConstraints2D.FreezePositionX;
        });
        obj.AddComponent<CapsuleCollider2D>(c =>
        {
            c.Size = StandingColliderSize;
            c.Offset = StandingColliderOffset;
        });

        var feet = new GameObject(GroundCheckName);
        feet.Transform.SetParent(obj.Transform, false);
        feet.Transform.LocalPosition = new Vector2(0f, FeetAboveOrigin);
        var magnet = new GameObject(MagnetPointName);
        magnet.Transform.SetParent(obj.Transform, false);
        magnet.Transform.LocalPosition = MagnetPointOffset;

        var visual = new GameObject(VisualName);
        visual.Transform.SetParent(obj.Transform, false);
        var runner = RunnerArt.Create();
        visual.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = runner.Run[0];
            r.SortingOrder = PlayerOrder;
        });
        var animator = visual.AddComponent<Animator>();
        visual.AddComponent<RunnerLook>(l => l.art = runner);

        var controller = obj.AddComponent<PlayerController>(p =>
        {
            p.groundCheck = feet.Transform;
            p.groundLayer = LayerMask.GetMask(GroundLayer);
            p.playerAnimator = animator;
            p.healthSlider = hud.HealthBar;
            p.btn_jump = hud.JumpButton;
            p.btn_slide = hud.SlideButton;
            p.hitEffectImage = hud.HitFlash;
        });
        return (controller, magnet.Transform);
    }
}
