using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Services;
using Quillfen.Game.Scenes.Ui;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Splash;

namespace Quillfen.Game.Scenes;

/// <summary>
/// The start-up screen, the first scene of the app: it makes the kept services first, so every
/// later object finds them, then its own view, a titled sky with hills.
/// </summary>
internal static class SplashScene
{
    private const float TitleSize = 200f;

    // The title sits a little above the middle of the screen.
    private static readonly Vector2 _titleAnchor = new(0.5f, 0.35f);

    internal static readonly Color SkyTop = Color.FromHex(0x4FA8F0);
    internal static readonly Color SkyBottom = Color.FromHex(0xCDEBFF);
    private static readonly Color _farHill = Color.FromHex(0x8FD38A);
    private static readonly Color _nearHill = Color.FromHex(0x5DBB63);
    private static readonly Color _ground = Color.FromHex(0x3E9A4B);
    private static readonly Color _shadow = new(0f, 0f, 0f, 0.18f);

    public static void Build()
    {
        // The file logger first, so the log file has the whole start-up.
        new GameObject("Logger").AddComponent<Logger>();
        TransitionService.Create();
        BuildView();

        // The start-up handler turns this on too, but it comes in the second frame: a window that
        // loses the focus before then would otherwise stop the app before the check ever runs.
        Application.RunInBackground = true;

        // What the first frame does not show is built in the second, so the window shows the
        // screen as soon as it opens.
        new GameObject("Splash Second Frame").AddComponent<NextFrameBuild>(b => b.build = static () =>
        {
            KeptServices.CreateUnseen();
            BuildVersionCheck();
        });
    }

    private static void BuildVersionCheck()
    {
        var canvas = UiKit.Canvas("Splash Panels", sortOrder: 10);
        var (error, quit) = EndPanel(
            canvas,
            "Server Error Panel",
            "No answer from the game server",
            "The game server did not answer.\nCheck your connection or the log file,\nthen start the game again.",
            "Quit");
        var (update, goToUpdate) = EndPanel(
            canvas,
            "Update Panel",
            "Update needed",
            "A new version of Quillfen is out.\nUpdate the game to keep playing.",
            "Update");
        new GameObject("Splash Handler").AddComponent<SplashHandler>(h =>
        {
            h.pnl_server_error = error;
            h.btn_quit = quit;
            h.pnl_goto_update = update;
            h.btn_goto_update = goToUpdate;
        });
    }

    /// <summary>A hidden full-screen panel the version check ends on: a dimmed screen, a title, a message and one button.</summary>
    internal static (GameObject Panel, Button Button) EndPanel(Canvas canvas, string name, string title, string message, string action)
    {
        var modal = UiKit.Modal(name, canvas.Transform, title, new Vector2(1120f, 640f), titleTop: 70f);
        UiKit.Label("Message", modal.Content, message, new Vector2(1020f, 200f), UiPalette.BodySize, UiPalette.Ink).AtTop(190f);
        var button = UiKit.PrimaryButton("Button", modal.Content, action, new Vector2(380f, 110f)).At(UiAnchor.Bottom, new Vector2(0f, -70f));
        return (modal.Root, button);
    }

    /// <summary>The titled sky with hills, without the start-up screen's services and panels.</summary>
    internal static void BuildView()
    {
        SceneCamera.Create(SkyTop);

        // A tall, narrow gradient, one view high, stretched across the view.
        var sky = new Sprite(TextureFactory.VerticalGradient(8, 256, SkyTop, SkyBottom, "sky"), pixelsPerUnit: 256f / (2f * SceneCamera.ViewHalfHeight));
        Place("Sky", sky, Vector2.Zero, new Vector2(2f * SceneCamera.ViewHalfWidth / sky.WorldSize.X, 1f), order: -100);

        var sun = TextureFactory.Circle(160, new ShapeStyle(Color.FromHex(0xFFF3B0)).WithOutline(Color.FromHex(0xFFD95A), 10f), "sun");
        Place("Sun", new Sprite(sun), new Vector2(5.6f, 2.6f), Vector2.One, order: -90);

        var cloud = TextureFactory.RoundedRect(260, 96, 48f, new ShapeStyle(Color.White).WithShadow(_shadow, 0f, 8f), "cloud");
        Place("Cloud", new Sprite(cloud), new Vector2(-5.2f, 3.1f), Vector2.One, order: -80);
        Place("Cloud", new Sprite(cloud), new Vector2(1.4f, 3.7f), new Vector2(0.7f, 0.7f), order: -80);

        var farHill = TextureFactory.Ellipse(900, 420, new ShapeStyle(_farHill).WithGradient(_nearHill), "far-hill");
        Place("Hill", new Sprite(farHill), new Vector2(-5.5f, -3.6f), Vector2.One, order: -70);
        Place("Hill", new Sprite(farHill), new Vector2(4.5f, -3.9f), new Vector2(1.2f, 1f), order: -70);

        var ground = TextureFactory.RoundedRect(64, 64, 0f, new ShapeStyle(_ground).WithGradient(Color.FromHex(0x2F7D3B)), "ground");
        Place("Ground", new Sprite(ground, pixelsPerUnit: 64f), new Vector2(0f, -4.4f), new Vector2(2f * SceneCamera.ViewHalfWidth, 1.4f), order: -60);

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Title(canvas, "Title Shadow", new Vector2(4f, 6f), UiPalette.OnSkyGlow);
        Title(canvas, "Title", Vector2.Zero, UiPalette.OnSky);
    }

    private static void Title(Canvas canvas, string name, Vector2 offset, Color color) =>
        UiKit.Label(name, canvas.Transform, "Quillfen", new Vector2(1400f, 240f), TitleSize, color).At(_titleAnchor, offset).RaycastTarget = false;

    private static void Place(string name, Sprite sprite, Vector2 position, Vector2 scale, int order)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = order;
        });
    }
}
