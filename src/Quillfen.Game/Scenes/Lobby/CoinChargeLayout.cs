using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.UI;

namespace Quillfen.Game.Scenes.Lobby;

/// <summary>
/// Lays the coin-charge popup out for the height its component gives the frame. While it is
/// short (the input step) the short backdrop shows, the deposit captions are hidden and the
/// copy button sits on the input row; once it is tall (the deposit step) the tall backdrop and
/// the captions show and the copy button moves beside the confirm button, under the address.
/// </summary>
internal sealed class CoinChargeLayout : Behaviour
{
    public RectTransform? frame;
    public RectTransform? copyButton;
    public GameObject[] inputOnly = [];
    public GameObject[] depositOnly = [];

    /// <summary>Frames taller than this are in the deposit step.</summary>
    public float expandedAbove;

    public Vector2 inputRowAnchor;
    public Vector2 inputRowOffset;
    public Vector2 depositRowAnchor;
    public Vector2 depositRowOffset;
    public Vector2 copySize;

    private bool? _expanded;

    protected override void LateUpdate()
    {
        if (frame is null)
        {
            return;
        }

        var expanded = frame.SizeDelta.Y > expandedAbove;
        if (expanded == _expanded)
        {
            return;
        }

        _expanded = expanded;
        foreach (var obj in inputOnly)
        {
            obj.SetActive(!expanded);
        }

        foreach (var obj in depositOnly)
        {
            obj.SetActive(expanded);
        }

        if (expanded)
        {
            copyButton?.Place(depositRowAnchor, depositRowOffset, copySize);
        }
        else
        {
            copyButton?.Place(inputRowAnchor, inputRowOffset, copySize);
        }
    }
}
