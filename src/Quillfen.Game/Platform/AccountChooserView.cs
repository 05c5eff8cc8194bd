using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Ui;

namespace Quillfen.Game.Platform;

/// <summary>
/// The account chooser's widgets: a dimmed screen, a rounded panel with a title, a list view of
/// account rows and a form view with the e-mail and display-name fields, the panel as tall as
/// the view it shows, on a canvas above the message panel and below only the scene fade.
/// </summary>
internal static class AccountChooserView
{
    public const int SortOrder = 2000;

    private const float PanelWidth = 940f;
    /// <summary>
    /// Used as the form's exact height: the hint ends at 568 from the top and the buttons take 616
    /// to 716, so moving a form line means checking this number.
    /// </summary>
    private const float MinPanelHeight = 760f;

    // Tall enough that a short list still covers the sign-in button under the middle of the screen.
    private const float MinListHeight = 540f;
    private const float ContentWidth = 820f;
    private const float ListTop = 206f;
    private const float RowHeight = 108f;
    private const float RowStep = 124f;
    private const float AvatarSize = 76f;
    private const float AvatarInset = 18f;
    private const float RowTextLeft = 118f;
    private const float FieldHeight = 96f;
    private const float FieldRadius = 22f;
    private const float FieldTextInset = 26f;
    private const float CloseSize = 72f;
    private const float CloseInset = 22f;
    private const float PanelBottomGap = 40f;
    private const float ButtonRowBottom = 44f;
    private const float ButtonGap = 40f;
    private const float SmallSize = 32f;

    private static readonly Vector2 _buttonSize = new(320f, 100f);
    private static readonly Color _muted = Color.FromHex(0x5B6784);
    private static readonly Color _hint = Color.FromHex(0xC0392B);
    private static readonly Color _fieldFill = Color.FromHex(0xFFFFFF);
    private static readonly Color _fieldOutline = Color.FromHex(0x9FB0CC);
    private static readonly Color[] _avatarColors =
    [
        // Deep enough that the white initial on them reads at better than 4.5:1.
        Color.FromHex(0x1E6FB8), Color.FromHex(0x2E7D32), Color.FromHex(0xB84A0E), Color.FromHex(0x7B3FA8),
    ];

    public static AccountChooser Create(IReadOnlyList<LocalAccount> known)
    {
        var canvas = UiKit.Canvas("Account Chooser", SortOrder);
        UiKit.Veil("Veil", canvas.Transform, UiPalette.Dim).RaycastTarget = true;

        var count = Math.Min(known.Count, AccountStore.MaxAccounts);
        var listHeight = Math.Max(MinListHeight, ListTop + (count + 1) * RowStep + PanelBottomGap);
        var formHeight = MinPanelHeight;

        // Each view brings a backdrop of its own height; the layout gives the frame that height,
        // so the short list of accounts does not sit in the form's tall panel.
        var frame = UiKit.Widget("Panel", canvas.Transform, new Vector2(PanelWidth, count > 0 ? listHeight : formHeight));
        var panel = frame.Transform;

        var list = Area("List", panel, listHeight);
        var rows = new List<(Button, LocalAccount)>();
        for (var i = 0; i < count; i++)
        {
            var account = known[i];
            var title = account.DisplayName ?? account.Email;
            var detail = account.DisplayName is null ? string.Empty : account.Email;
            rows.Add((Row("Account " + i, list, i, Initial(title), _avatarColors[i % _avatarColors.Length], title, detail), account));
        }

        var another = Row("Use Another Account", list, count, "+", _muted, "Use another account", string.Empty);

        var form = Area("Form", panel, formHeight);
        Put(Caption("E-mail Caption", form, "E-mail"), top: 196f, height: 44f);
        var email = Field("E-mail", form, top: 242f, LocalAccount.MaxEmailLength);
        Put(Caption("Name Caption", form, "Display name (optional)"), top: 360f, height: 44f);
        var name = Field("Display Name", form, top: 406f, LocalAccount.MaxDisplayNameLength);
        var hint = UiKit.Label("Hint", form, string.Empty, Vector2.Zero, SmallSize, _hint);
        Put(hint, top: 518f, height: 50f);
        var back = UiKit.SecondaryButton("Back", form, count > 0 ? "Back" : "Cancel", _buttonSize);
        var next = UiKit.PrimaryButton("Sign In", form, "Sign in", _buttonSize);
        UiLayout.Row(UiAnchor.Bottom, new Vector2(0f, -ButtonRowBottom), ButtonGap, back, next);

        // The header after the views, so it is drawn over their backdrops.
        Put(UiKit.Label("Title", panel, "Choose an account", Vector2.Zero, UiPalette.TitleSize, UiPalette.Ink), top: 54f, height: 80f);
        Put(UiKit.Label("Subtitle", panel, "to continue to Quillfen", Vector2.Zero, SmallSize + 4f, _muted), top: 128f, height: 50f);
        var close = UiKit.RoundButton("Close", panel, "×", CloseSize).At(UiAnchor.TopRight, new Vector2(-CloseInset, CloseInset));

        frame.GameObject.AddComponent<AccountChooserLayout>(l =>
        {
            l.frame = frame;
            l.listView = list.GameObject;
            l.listHeight = listHeight;
            l.formHeight = formHeight;
        });

        return canvas.GameObject.AddComponent<AccountChooser>(c =>
        {
            c.listView = list.GameObject;
            c.formView = form.GameObject;
            c.rows = rows;
            c.anotherAccountButton = another;
            c.closeButton = close;
            c.backButton = back;
            c.continueButton = next;
            c.emailField = email;
            c.nameField = name;
            c.hintText = hint;
        });
    }

    // The first letter whole, even when it takes two chars (a name from a file may start with any).
    private static string Initial(string text) =>
        text.Length == 0 ? "?" : System.Globalization.StringInfo.GetNextTextElement(text).ToUpperInvariant();

    /// <summary>A widget filling the panel, for one of its two views, with the rounded backdrop of that view's height.</summary>
    private static Transform Area(string name, Transform panel, float height)
    {
        var area = UiKit.Widget(name, panel, Vector2.Zero);
        area.Stretch();
        var size = new Vector2(PanelWidth, height);
        UiKit.Panel("Backdrop", area.Transform, size).AtTop(0f);
        return area.Transform;
    }

    /// <summary>Sets a line at a distance from the top of its parent, across the content width.</summary>
    private static void Put(Component widget, float top, float height) =>
        widget.At(UiAnchor.Top, new Vector2(0f, top), new Vector2(ContentWidth, height));

    private static Text Caption(string name, Transform parent, string content)
    {
        var text = UiKit.Label(name, parent, content, Vector2.Zero, SmallSize + 2f, UiPalette.Ink);
        text.HorizontalAlignment = HorizontalAlignment.Left;
        return text;
    }

    /// <summary>A one-click row: a coloured dot with a sign, a title and a smaller line under it.</summary>
    private static Button Row(string name, Transform parent, int index, string sign, Color dotColor, string title, string detail)
    {
        var size = new Vector2(ContentWidth, RowHeight);
        var button = UiKit.SecondaryButton(name, parent, string.Empty, size).AtTop(ListTop + index * RowStep);

        var dot = UiKit.Dot("Avatar", button.Transform, AvatarSize, dotColor).At(UiAnchor.Left, new Vector2(AvatarInset, 0f));
        dot.RaycastTarget = false;
        var letter = UiKit.Label("Sign", dot.Transform, sign, new Vector2(AvatarSize, AvatarSize), UiPalette.ButtonLabelSize, Color.White);
        letter.RaycastTarget = false;

        var textWidth = ContentWidth - RowTextLeft - AvatarInset;
        var hasDetail = detail.Length > 0;
        RowText("Title", button.Transform, title, hasDetail ? 12f : 0f, hasDetail ? 48f : RowHeight, UiPalette.ButtonLabelSize - 4f, UiPalette.Ink, textWidth);
        if (hasDetail)
        {
            RowText("Detail", button.Transform, detail, 60f, 38f, SmallSize - 2f, _muted, textWidth);
        }

        return button;
    }

    private static void RowText(string name, Transform row, string content, float top, float height, float size, Color color, float width)
    {
        var text = UiKit.Label(name, row, content, Vector2.Zero, size, color);
        text.HorizontalAlignment = HorizontalAlignment.Left;
        text.Wrap = false;

        // Names and addresses come from a file: one line, cut to the row.
        text.Ellipsis = true;
        text.RaycastTarget = false;
        text.At(UiAnchor.TopLeft, new Vector2(RowTextLeft, top), new Vector2(width, height));
    }

    /// <summary>A white rounded entry box with its text inset from the left.</summary>
    private static InputField Field(string name, Transform parent, float top, int limit)
    {
        var size = new Vector2(ContentWidth, FieldHeight);
        // The box takes the taps that focus the entry.
        var box = UiKit.RoundedImage(name, parent, size, FieldRadius, new ShapeStyle(_fieldFill).WithOutline(_fieldOutline, 3f)).AtTop(top);
        box.RaycastTarget = true;

        var text = UiKit.Widget("Text", box.Transform, Vector2.Zero);
        text.Stretch();
        text.SizeDelta = new Vector2(-2f * FieldTextInset, 0f);
        var label = text.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = UiPalette.BodySize - 4f;
            t.Color = UiPalette.Ink;
            t.HorizontalAlignment = HorizontalAlignment.Left;
            t.VerticalAlignment = VerticalAlignment.Middle;
            t.Wrap = false;
            t.RaycastTarget = false;
        });

        return box.GameObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = label;
            f.CharacterLimit = limit;
            f.HighlightedColor = UiPalette.Hover;
            f.DisabledColor = UiPalette.Disabled;
        });
    }
}
