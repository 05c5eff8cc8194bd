using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Physics;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Art;
using Quillfen.Game.Scenes.Ui;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.Obstacles;
using Quillfen.Game.Scripts.UI;

namespace Quillfen.Game.Scenes.Run;

/// <summary>
/// The run's object templates: floor and overhead obstacles (tagged "Obstacle", each with a
/// trigger collider over its solid art), the coin, the four gems and the pickup popup.
/// </summary>
internal sealed class RunTemplates
{
    public const int ObstacleOrder = 8;
    public const int PickupOrder = 9;

    /// <summary>Canvas units per second a popup rises.</summary>
    public const float PopupRiseSpeed = 90f;

    private RunTemplates()
    {
    }

    public required Template[] FloorSmall { get; init; }

    public required Template[] FloorTall { get; init; }

    public required Template[] Overhead { get; init; }

    public required Template Coin { get; init; }

    /// <summary>Gem templates by size, Small to VeryBig.</summary>
    public required Template[] Gems { get; init; }

    public required Template Popup { get; init; }

    /// <summary>Every floor template, small ones first.</summary>
    public Template[] Floor => [.. FloorSmall, .. FloorTall];

    public static RunTemplates Create(WorldArt art)
    {
        return new RunTemplates
        {
            FloorSmall = [FloorObstacle("Stump", art.Stump, WorldArt.StumpSize), FloorObstacle("Rock", art.Rock, WorldArt.RockSize)],
            FloorTall = [FloorObstacle("Crates", art.Crates, WorldArt.CratesSize), FloorObstacle("Totem", art.Totem, WorldArt.TotemSize)],
            Overhead =
            [
                OverheadObstacle("Hanging Stone", art.HangingStone, WorldArt.HangingStoneSize),
                OverheadObstacle("Log Beam", art.LogBeam, WorldArt.LogBeamSize),
            ],
            Coin = Pickup("Coin", art.Coin, new Vector2(ArtCatalogue.CoinDiameter), static o => o.AddComponent<Coin>()),
            Gems =
            [
                GemTemplate("Gem Small", art.Gems[0], ArtCatalogue.GemSizes[0], GemSize.Small),
                GemTemplate("Gem Middle", art.Gems[1], ArtCatalogue.GemSizes[1], GemSize.Middle),
                GemTemplate("Gem Big", art.Gems[2], ArtCatalogue.GemSizes[2], GemSize.Big),
                GemTemplate("Gem VeryBig", art.Gems[3], ArtCatalogue.GemSizes[3], GemSize.VeryBig),
            ],
            Popup = PopupTemplate(),
        };
    }

    /// <summary>A floor obstacle standing on its spawn point, its collider the size of its art.</summary>
    private static Template FloorObstacle(string name, Sprite sprite, Vector2 size) => new(name, o =>
    {
        o.Tag = GameTags.Obstacle;
        o.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = ObstacleOrder;
        });
        o.AddComponent<BoxCollider2D>(c =>
        {
            c.IsTrigger = true;
            c.Size = size;
            c.Offset = new Vector2(0f, size.Y / 2f);
        });
        o.AddComponent<Obstacle>();
    });

    /// <summary>
    /// An overhead obstacle hanging from its spawn point down to the clearance a slide needs;
    /// its solid part is <paramref name="solid"/> from that bottom edge up.
    /// </summary>
    private static Template OverheadObstacle(string name, Sprite sprite, Vector2 solid) => new(name, o =>
    {
        o.Tag = GameTags.Obstacle;
        o.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = ObstacleOrder;
        });
        var bottom = -(RunGeometry.SlideSpawnHeight - RunGeometry.OverheadClearance);
        o.AddComponent<BoxCollider2D>(c =>
        {
            c.IsTrigger = true;
            c.Size = solid;
            c.Offset = new Vector2(0f, bottom + solid.Y / 2f);
        });
        o.AddComponent<Obstacle>();
    });

    private static Template GemTemplate(string name, Sprite sprite, Vector2 size, GemSize gemSize) =>
        Pickup(name, sprite, size, o => o.AddComponent<Gem>(g => g.gemSize = gemSize));

    internal static Template Pickup(string name, Sprite sprite, Vector2 size, Action<GameObject> behaviour) => new(name, o =>
    {
        o.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = PickupOrder;
        });
        o.AddComponent<CircleCollider2D>(c =>
        {
            c.IsTrigger = true;
            c.Radius = MathF.Max(size.X, size.Y) / 2f;
        });
        behaviour(o);
    });

    /// <summary>The popup: a dark pill (painted once) under the icon and the amount, so both read over any sky.</summary>
    private static Template PopupTemplate()
    {
        var size = new Vector2(160f, 68f);
        var style = new ShapeStyle(new Color(0.08f, 0.12f, 0.26f, 0.8f)).WithOutline(new Color(1f, 1f, 1f, 0.5f), 2.5f);
        var backdrop = new Sprite(TextureFactory.RoundedRect((int)size.X, (int)size.Y, size.Y / 2f, style, "score-effect-backdrop"));
        return new Template("Score Effect", o => BuildPopup(o, backdrop, size));
    }

    private static void BuildPopup(GameObject o, Sprite backdrop, Vector2 size)
    {
        // Pivot at the bottom edge: the popup sits just above the pickup's place and rises from there.
        o.AddComponent<RectTransform>(r =>
        {
            r.SizeDelta = size;
            r.Pivot = UiAnchor.Bottom;
        });
        o.AddComponent<CanvasGroup>();
        o.AddComponent<Image>(i =>
        {
            i.Sprite = backdrop;
            i.RaycastTarget = false;
        });
        var icon = UiKit.Widget("Icon", o.Transform, new Vector2(40f, 40f)).At(UiAnchor.Left, new Vector2(18f, 0f));
        var image = icon.GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
        var label = UiKit.Widget("Amount", o.Transform, new Vector2(86f, 68f)).At(UiAnchor.Right, new Vector2(-14f, 0f));
        var text = label.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 50f;
            t.Wrap = false;
            t.HorizontalAlignment = HorizontalAlignment.Left;
            t.VerticalAlignment = VerticalAlignment.Middle;
            t.RaycastTarget = false;
        });
        o.AddComponent<ScoreEffect>(e =>
        {
            e.scoreText = text;
            e.gemImage = image;
            e.moveSpeed = PopupRiseSpeed;
        });
    }
}
