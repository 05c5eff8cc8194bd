using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Ui;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scenes.Services;

/// <summary>
/// The message panel's content: a kept canvas above every screen's own canvases, with a dimming
/// blocker over the whole screen and a centred rounded panel holding the message, the link or
/// confirm button, the round close button and the loading spinner.
/// </summary>
internal static class MessagePanel
{
    /// <summary>Above every screen's canvases, below only the scene fade.</summary>
    public const int SortOrder = 1000;

    /// <summary>The label the link button carries, and a confirm shows when it is given none.</summary>
    public const string DefaultLinkLabel = "OK";

    public static readonly Vector2 PanelSize = new(920f, 500f);

    private static readonly Vector2 _textSize = new(720f, 250f);
    private static readonly Vector2 _linkSize = new(400f, 104f);
    private const float TextTop = 62f;
    private const float LinkBottom = 52f;
    private const float ExitSize = 76f;
    private const float ExitInset = 22f;
    private const float SpinnerSize = 104f;
    private const float SpinnerDot = 20f;

    public static ToastManager Create()
    {
        var canvas = UiKit.Canvas("ToastManager", SortOrder);
        var root = canvas.Transform;

        var blocker = UiKit.Veil("ModalBlocker", root, UiPalette.Dim);
        UiKit.KeepLook(blocker.GameObject.AddComponent<Button>());
        blocker.GameObject.SetActive(false);

        var panel = UiKit.Panel("ToastPanel", root, PanelSize);
        UiKit.KeepLook(panel.GameObject.AddComponent<Button>());
        var panelRect = panel.Transform;

        var text = UiKit.Label("ToastText", panelRect, string.Empty, _textSize, UiPalette.BodySize, UiPalette.Ink);
        text.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, TextTop), _textSize);

        var link = UiKit.PrimaryButton("ExternalLinkButton", panelRect, DefaultLinkLabel, _linkSize);
        link.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -LinkBottom), _linkSize);

        var exit = UiKit.RoundButton("ExitButton", panelRect, "×", ExitSize);
        exit.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-ExitInset, ExitInset), new Vector2(ExitSize, ExitSize));

        var spinner = LoadingSpinner.Create("LoadingIndicator", panelRect, SpinnerSize, SpinnerDot);
        spinner.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -LinkBottom - (_linkSize.Y - SpinnerSize) / 2f), new Vector2(SpinnerSize, SpinnerSize));

        return canvas.GameObject.AddComponent<ToastManager>(t =>
        {
            t.toastPanel = panel.GameObject;
            t.toastText = text;
            t.externalLinkButton = link;
            t.exitButton = exit;
            t.loadingIndicator = spinner.GameObject;
            t.modalBlocker = blocker.GameObject;
        });
    }
}
