using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.UI;

namespace Quillfen.Game.Platform;

/// <summary>
/// Gives the account chooser's centred frame the height of the view it shows: the list of
/// accounts, as tall as its rows, or the taller form. The views' backdrops and the header hang
/// from the frame's top, so they follow.
/// </summary>
internal sealed class AccountChooserLayout : Behaviour
{
    public RectTransform? frame;
    public GameObject? listView;
    public float listHeight;
    public float formHeight;

    protected override void LateUpdate()
    {
        if (frame is null)
        {
            return;
        }

        var height = listView is not null && listView.ActiveSelf ? listHeight : formHeight;
        if (frame.SizeDelta.Y != height)
        {
            frame.SizeDelta = new Vector2(frame.SizeDelta.X, height);
        }
    }
}
