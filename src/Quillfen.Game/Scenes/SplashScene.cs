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
/// later object finds them, then its own view, the title over the menus' backdrop.
/// </summary>
internal static class SplashScene
{
    private const float TitleSize = 200f;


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

    /// <summary>Sets a panel line at a distance from the panel's top, across most of its width.</summary>
    private static void Put(Component widget, float top, float height) =>
        widget.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(1020f, height));

    /// <summary>A hidden full-screen panel the version check ends on: a dimmed screen, a title, a message and one button.</summary>
    internal static (GameObject Panel, Button Button) EndPanel(Canvas canvas, string name, string title, string message, string action)
    {
        var root = UiKit.Widget(name, canvas.Transform, Vector2.Zero);
        root.Stretch();
        UiKit.Veil("Veil", root.Transform, UiPalette.Dim).RaycastTarget = true;
        var panel = UiKit.Panel("Panel", root.Transform, new Vector2(1120f, 640f));
        Put(UiKit.Label("Title", panel.Transform, title, Vector2.Zero, UiPalette.TitleSize, UiPalette.Ink), top: 70f, height: 90f);
        Put(UiKit.Label("Message", panel.Transform, message, Vector2.Zero, UiPalette.BodySize, UiPalette.Ink), top: 190f, height: 200f);
        var button = UiKit.PrimaryButton("Button", panel.Transform, action, new Vector2(380f, 110f));
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(380f, 110f));
        root.GameObject.SetActive(false);
        return (root.GameObject, button);
    }

    /// <summary>The title over the menus' backdrop, without the start-up screen's services and panels.</summary>
    internal static void BuildView()
    {
        Backdrop.Menu();

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Title(canvas, "Title Shadow", new Vector2(4f, 6f), UiPalette.OnSkyGlow);
        Title(canvas, "Title", Vector2.Zero, UiPalette.OnSky);
    }

    private static void Title(Canvas canvas, string name, Vector2 offset, Color color)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(canvas.Transform, false);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.35f), offset, new Vector2(1400f, 240f));
        obj.AddComponent<Text>(t =>
        {
            t.Content = "Quillfen";
            t.FontSize = TitleSize;
            t.Color = color;
            t.HorizontalAlignment = HorizontalAlignment.Center;
            t.VerticalAlignment = VerticalAlignment.Middle;
            t.RaycastTarget = false;
        });
    }
}
