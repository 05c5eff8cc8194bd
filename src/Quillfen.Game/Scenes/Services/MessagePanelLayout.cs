using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Ui;

namespace Quillfen.Game.Scenes.Services;

/// <summary>
/// Keeps the message balanced in the panel: above the button row while the link button or the
/// spinner shows, in the middle of the panel when the message is alone.
/// </summary>
internal sealed class MessagePanelLayout : Behaviour
{
    public RectTransform? message;
    public GameObject? linkButton;
    public GameObject? spinner;

    /// <summary>The message's place above the button row: top inset and size.</summary>
    public Vector2 topOffset;
    public Vector2 topSize;

    /// <summary>The message's size when it is alone, centred in the panel.</summary>
    public Vector2 aloneSize;

    private bool? _withRow;

    protected override void LateUpdate()
    {
        if (message is null)
        {
            return;
        }

        var withRow = (linkButton is not null && linkButton.ActiveSelf) || (spinner is not null && spinner.ActiveSelf);
        if (withRow == _withRow)
        {
            return;
        }

        _withRow = withRow;
        if (withRow)
        {
            message.Place(UiAnchor.Top, topOffset, topSize);
        }
        else
        {
            message.Place(UiAnchor.Centre, Vector2.Zero, aloneSize);
        }
    }
}
