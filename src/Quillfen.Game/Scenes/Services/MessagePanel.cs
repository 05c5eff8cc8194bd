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

    public static readonly Vector2 PanelSize = new(880f, 440f);

    private const float TextTop = 64f;
    private const float RowBottom = 44f;
    private const float SpinnerSize = 110f;
    private const float SpinnerDot = 22f;
    private static readonly Vector2 _textSize = new(700f, 210f);
    private static readonly Vector2 _aloneTextSize = new(700f, 300f);
    private static readonly Vector2 _linkSize = new(380f, 100f);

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

        var text = UiKit.Label("ToastText", panelRect, string.Empty, _textSize, UiPalette.BodySize, UiPalette.Ink).AtTop(TextTop);
        var link = UiKit.PrimaryButton("ExternalLinkButton", panelRect, DefaultLinkLabel, _linkSize).At(UiAnchor.Bottom, new Vector2(0f, -RowBottom));
        var exit = UiKit.CloseButton(panelRect, "ExitButton");

        // The spinner sits where the button row is, centred on it.
        var spinner = LoadingSpinner.Create("LoadingIndicator", panelRect, SpinnerSize, SpinnerDot);
        spinner.At(UiAnchor.Bottom, new Vector2(0f, -RowBottom - (_linkSize.Y - SpinnerSize) / 2f));

        panel.GameObject.AddComponent<MessagePanelLayout>(l =>
        {
            l.message = UiLayout.RectOf(text);
            l.linkButton = link.GameObject;
            l.spinner = spinner.GameObject;
            l.topOffset = new Vector2(0f, TextTop);
            l.topSize = _textSize;
            l.aloneSize = _aloneTextSize;
        });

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
