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

    // The title sits a little above the middle of the screen.
    private static readonly Vector2 _titleAnchor = new(0.5f, 0.35f);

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
        // Order 10 keeps these panels below the message panel's canvas at 1000 and the topmost
        // scene fade.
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
        // The handler gets each panel together with the button inside it, so the pairs must not be
        // crossed: quit belongs to the server error, the update button to the update panel.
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

    /// <summary>The title over the menus' backdrop, without the start-up screen's services and panels.</summary>
    internal static void BuildView()
    {
        Backdrop.Menu();

        var canvas = UiKit.Canvas("Canvas", sortOrder: 0);
        Title(canvas, "Title Shadow", new Vector2(4f, 6f), UiPalette.OnSkyGlow);
        Title(canvas, "Title", Vector2.Zero, UiPalette.OnSky);
    }

    private static void Title(Canvas canvas, string name, Vector2 offset, Color color) =>
        UiKit.Label(name, canvas.Transform, "Quillfen", new Vector2(1400f, 240f), TitleSize, color).At(_titleAnchor, offset).RaycastTarget = false;
}
