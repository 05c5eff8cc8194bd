using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Ui;
using Quillfen.Game.Scripts.Managers;
using static Quillfen.Game.Scenes.Lobby.LobbyScene;

namespace Quillfen.Game.Scenes.Lobby;

/// <summary>
/// The coin-charge popup of the lobby, opened by the "+" beside the coins: a frame whose height
/// its component sets (short for the input row, tall once a quote has come), the coin entry with
/// its quote button, and in the tall frame the token amount, the deposit address with its copy
/// button and the confirm button.
/// </summary>
internal static class CoinChargePopup
{
    private const float Width = 1100f;

    // The heights the component gives the frame in its input and deposit steps.
    private const float ShortHeight = 300f;
    private const float TallHeight = 750f;
    private const float ShortTop = 230f;
    private const float TallTop = (Canvas.ReferenceHeight - TallHeight) / 2f;
    private const float Inset = 40f;
    private const float RowTop = 140f;
    private const float RowHeight = 100f;
    private const float DepositRowTop = 610f;
    private const float CaptionSize = 34f;
    private const float FieldWidth = 360f;
    private const float CopyWidth = 300f;
    private const float FieldGap = 24f;

    // The deposit row's two buttons sit this far either side of the middle.
    private const float DepositRowShift = 190f;

    private static readonly Color _field = Color.FromHex(0xFFFFFF);

    public static NonPgCoinCharge Build(Transform canvas, Button open)
    {
        var root = UiKit.Overlay("Coin Charge Panel", canvas);

        // The component sets the frame's height; a panel painted for each height shows the one that fits.
        var frame = UiKit.Widget("Popup", root.Transform, new Vector2(Width, ShortHeight));
        // The short frame covers the lobby's title and ends above the play button; the tall one is
        // centred. One pivot gives both tops as the component changes the height.
        var pivot = (ShortTop - TallTop) / (TallHeight - ShortHeight);
        frame.AnchorMin = frame.AnchorMax = UiAnchor.Top;
        frame.Pivot = new Vector2(0.5f, pivot);
        frame.AnchoredPosition = new Vector2(0f, ShortTop + pivot * ShortHeight);
        var shortPanel = UiKit.Panel("Short Backdrop", frame.Transform, new Vector2(Width, ShortHeight)).AtTop(0f);
        var tallPanel = UiKit.Panel("Tall Backdrop", frame.Transform, new Vector2(Width, TallHeight)).AtTop(0f);
        UiKit.Title(frame.Transform, "Buy Coins with ZLKC", Width - 40f);
        var close = UiKit.CloseButton(frame.Transform);

        var input = CoinField(frame.Transform);
        var quoteSize = new Vector2(300f, RowHeight);
        var quote = UiKit.PrimaryButton("Get Quote Button", frame.Transform, "Get Quote", quoteSize);
        UiLayout.Row(UiAnchor.TopLeft, new Vector2(Inset, RowTop), FieldGap, input, quote);

        // The deposit step's captions, amount and address well, one under the other.
        var lineWidth = Width - 2f * Inset;
        var sendCaption = UiKit.Line("Amount Caption", frame.Transform, "Send this much ZLKC", new Vector2(lineWidth, 44f), CaptionSize, Muted);
        var amount = UiKit.Line("ZLKC Amount", frame.Transform, string.Empty, new Vector2(lineWidth, 90f), 76f, UiPalette.Ink);
        var addressCaption = UiKit.Line("Address Caption", frame.Transform, "to this deposit address", new Vector2(lineWidth, 44f), CaptionSize, Muted);
        var wellSize = new Vector2(lineWidth, 96f);
        var well = UiKit.RoundedImage("Address Well", frame.Transform, wellSize, 24f, new ShapeStyle(Card).WithOutline(CardOutline, 3f));
        UiLayout.Column(UiAnchor.Top, new Vector2(0f, 270f), 0f, sendCaption, amount);
        UiLayout.Column(UiAnchor.Top, new Vector2(0f, 414f), 6f, addressCaption, well);
        var address = UiKit.Line("Deposit Address", well.Transform, string.Empty, wellSize, 40f, UiPalette.Ink);

        var rowButton = new Vector2(CopyWidth, RowHeight);
        var copy = UiKit.SecondaryButton("Copy Address Button", frame.Transform, "Copy Address", rowButton);
        var confirm = UiKit.PrimaryButton("Confirm Deposit Button", frame.Transform, "I've Sent It", rowButton).At(UiAnchor.Top, new Vector2(DepositRowShift, DepositRowTop));

        frame.GameObject.AddComponent<CoinChargeLayout>(l =>
        {
            l.frame = frame;
            l.copyButton = UiLayout.RectOf(copy);
            l.inputOnly = [shortPanel.GameObject];
            l.depositOnly = [tallPanel.GameObject, sendCaption.GameObject, addressCaption.GameObject, well.GameObject];
            l.expandedAbove = (ShortHeight + TallHeight) / 2f;
            l.inputRowAnchor = UiAnchor.TopRight;
            l.inputRowOffset = new Vector2(-Inset, RowTop);
            l.depositRowAnchor = UiAnchor.Top;
            l.depositRowOffset = new Vector2(-DepositRowShift, DepositRowTop);
            l.copySize = new Vector2(CopyWidth, RowHeight);
        });

        return new GameObject("NonPgCoinCharge").AddComponent<NonPgCoinCharge>(c =>
        {
            c.btn_open = open;
            c.btn_close = close;
            c.pnl_charge = root.GameObject;
            c.pnl_popup = frame;
            c.input_coin = input;
            c.txt_zlkcAmount = amount;
            c.btn_requestCharge = quote;
            c.txt_depositAddress = address;
            c.btn_copyAddress = copy;
            c.btn_confirmDeposit = confirm;
        });
    }

    /// <summary>The coin entry: a white box with the typed number and a "coins" unit at its right end.</summary>
    private static InputField CoinField(Transform frame)
    {
        var size = new Vector2(FieldWidth, RowHeight);
        // The box takes the taps that focus the entry.
        var box = UiKit.RoundedImage("Coin Input", frame, size, 24f, new ShapeStyle(_field).WithOutline(UiPalette.SecondaryOutline, 3f));
        box.RaycastTarget = true;
        var entry = Text("Text", box.Transform, string.Empty, 50f, UiPalette.Ink, UiAnchor.Left, new Vector2(28f, 0f), new Vector2(size.X - 150f, size.Y));
        entry.HorizontalAlignment = HorizontalAlignment.Left;
        var unit = Text("Unit", box.Transform, "coins", CaptionSize, Muted, UiAnchor.Right, new Vector2(-24f, 0f), new Vector2(110f, size.Y));
        unit.HorizontalAlignment = HorizontalAlignment.Right;
        return box.GameObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = entry;
            f.CharacterLimit = 10;
            f.HighlightedColor = UiPalette.Hover;
            f.DisabledColor = UiPalette.Disabled;
        });
    }
}
