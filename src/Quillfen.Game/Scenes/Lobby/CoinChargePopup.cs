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

    private static readonly Color _field = Color.FromHex(0xFFFFFF);
    private static readonly Vector2 _top = new(0.5f, 0f);
    private static readonly Vector2 _topLeft = Vector2.Zero;
    private static readonly Vector2 _topRight = new(1f, 0f);

    public static NonPgCoinCharge Build(Transform canvas, Button open)
    {
        var root = Overlay("Coin Charge Panel", canvas);

        // The component sets the frame's height; a panel painted for each height shows the one that fits.
        var frame = UiKit.Widget("Popup", root.Transform, new Vector2(Width, ShortHeight));
        // The short frame covers the lobby's title and ends above the play button; the tall one is
        // centred. One pivot gives both tops as the component changes the height.
        var pivot = (ShortTop - TallTop) / (TallHeight - ShortHeight);
        frame.AnchorMin = frame.AnchorMax = _top;
        frame.Pivot = new Vector2(0.5f, pivot);
        frame.AnchoredPosition = new Vector2(0f, ShortTop + pivot * ShortHeight);
        var shortPanel = Put(UiKit.Panel("Short Backdrop", frame.Transform, new Vector2(Width, ShortHeight)), _top, Vector2.Zero, new Vector2(Width, ShortHeight));
        var tallPanel = Put(UiKit.Panel("Tall Backdrop", frame.Transform, new Vector2(Width, TallHeight)), _top, Vector2.Zero, new Vector2(Width, TallHeight));
        Title(frame.Transform, "Buy Coins with ZLKC", Width - 240f);
        var close = CloseButton(frame.Transform);

        var input = CoinField(frame.Transform);
        var quoteSize = new Vector2(300f, RowHeight);
        var quote = Put(UiKit.PrimaryButton("Get Quote Button", frame.Transform, "Get Quote", quoteSize), _topLeft, new Vector2(Inset + FieldWidth + 24f, RowTop), quoteSize);

        var sendCaption = Text("Amount Caption", frame.Transform, "Send this much ZLKC", CaptionSize, Muted, _top, new Vector2(0f, 270f), new Vector2(Width - 2f * Inset, 44f));
        var amount = Text("ZLKC Amount", frame.Transform, string.Empty, 76f, UiPalette.Ink, _top, new Vector2(0f, 314f), new Vector2(Width - 2f * Inset, 90f));
        var addressCaption = Text("Address Caption", frame.Transform, "to this deposit address", CaptionSize, Muted, _top, new Vector2(0f, 414f), new Vector2(Width - 2f * Inset, 44f));
        var wellSize = new Vector2(Width - 2f * Inset, 96f);
        var well = UiKit.Widget("Address Well", frame.Transform, wellSize);
        well.Place(_top, new Vector2(0f, 464f), wellSize);
        well.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = new Sprite(TextureFactory.RoundedRect((int)wellSize.X, (int)wellSize.Y, 24f, new ShapeStyle(Card).WithOutline(CardOutline, 3f), "address-well"));
            i.RaycastTarget = false;
        });
        var address = Text("Deposit Address", well.Transform, string.Empty, 40f, UiPalette.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, wellSize);
        address.Wrap = false;

        var rowButton = new Vector2(CopyWidth, RowHeight);
        var copy = UiKit.SecondaryButton("Copy Address Button", frame.Transform, "Copy Address", rowButton);
        var confirm = Put(UiKit.PrimaryButton("Confirm Deposit Button", frame.Transform, "I've Sent It", rowButton), _top, new Vector2(190f, DepositRowTop), rowButton);

        frame.GameObject.AddComponent<CoinChargeLayout>(l =>
        {
            l.frame = frame;
            l.copyButton = copy.GetComponent<RectTransform>();
            l.inputOnly = [shortPanel.GameObject];
            l.depositOnly = [tallPanel.GameObject, sendCaption.GameObject, addressCaption.GameObject, well.GameObject];
            l.expandedAbove = (ShortHeight + TallHeight) / 2f;
            l.inputRowAnchor = _topRight;
            l.inputRowOffset = new Vector2(-Inset, RowTop);
            l.depositRowAnchor = _top;
            l.depositRowOffset = new Vector2(-190f, DepositRowTop);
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
        var box = UiKit.Widget("Coin Input", frame, size);
        box.Place(_topLeft, new Vector2(Inset, RowTop), size);
        box.GameObject.AddComponent<Image>(i => i.Sprite = new Sprite(TextureFactory.RoundedRect((int)size.X, (int)size.Y, 24f, new ShapeStyle(_field).WithOutline(UiPalette.SecondaryOutline, 3f), "coin-input")));
        var entry = Text("Text", box.Transform, string.Empty, 50f, UiPalette.Ink, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(size.X - 150f, size.Y));
        entry.HorizontalAlignment = HorizontalAlignment.Left;
        entry.Wrap = false;
        var unit = Text("Unit", box.Transform, "coins", CaptionSize, Muted, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(110f, size.Y));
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
