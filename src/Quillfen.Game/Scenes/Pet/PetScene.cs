using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Art;
using Quillfen.Game.Scenes.Ui;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scenes.Pet;

/// <summary>
/// The pet screen: a row of five pet cards, each with its portrait, name, bonus, choose button
/// and the mark of the chosen pet; a locked pet's card also shows a cover with its price and a
/// buy button over the choose button. The coin balance sits top right, back and save at the bottom.
/// </summary>
internal static class PetScene
{
    private const float CardWidth = 320f;
    private const float CardHeight = 600f;
    private const float CardGap = 36f;
    private const float CardsTop = 232f;
    private const float PortraitSize = 226f;
    private const float BackdropSize = 244f;
    private const float PortraitTop = 26f;
    private const float RingMargin = 14f;
    private const float RingThickness = 9f;
    private const float BadgeHeight = 54f;

    private static readonly Vector2 _coverSize = new(292f, 262f);
    private static readonly Vector2 _padlockSize = new(104f, 124f);
    private static readonly Vector2 _cardButtonSize = new(252f, 92f);
    private static readonly Vector2 _badgeSize = new(172f, BadgeHeight);
    private static readonly Vector2 _backSize = new(300f, 104f);
    private static readonly Vector2 _saveSize = new(380f, 104f);
    private static readonly Vector2 _balanceSize = new(300f, 88f);

    private static readonly Color _cover = new(0.11f, 0.14f, 0.28f, 0.66f);
    private static readonly Color _ring = Color.FromHex(0xFFC83D);
    private static readonly Color _badgeTop = Color.FromHex(0xFFD65C);
    private static readonly Color _badgeBottom = Color.FromHex(0xF5A623);
    // Opaque, unlike the usual disabled tint: the choose button lies under the buy button.
    private static readonly Color _buyResting = new(0.78f, 0.78f, 0.8f, 1f);
    private static readonly Color _bonusInk = Color.FromHex(0x55607D);

    private static readonly PetCard[] _cards =
    [
        new(PetId.Sprout, "Sprout", "Pulls coins and gems in from farther away", Color.FromHex(0xDDF5CF)),
        new(PetId.Voodoo, "Voodoo", "Shrugs off the first hit of every run", Color.FromHex(0xEADDFB)),
        new(PetId.Blaze, "Blaze", "Makes every run a little faster", Color.FromHex(0xFFE2CC)),
        new(PetId.JellyKing, "Jelly King", "Pulls coins in from much farther away", Color.FromHex(0xFBDDF0)),
        new(PetId.Orion, "Orion", "Sometimes turns a row of gems into the biggest ones", Color.FromHex(0xDCE3FF)),
    ];

    public static void Build()
    {
        Backdrop.Menu();
        var canvas = UiKit.Canvas("Pet Canvas", sortOrder: 0);
        Header(canvas.Transform);

        var selectButtons = new Button[_cards.Length];
        var highlights = new List<Image?>();
        var slots = new List<PetPurchaseSlot?>();
        var rowWidth = _cards.Length * CardWidth + (_cards.Length - 1) * CardGap;
        for (var i = 0; i < _cards.Length; i++)
        {
            var left = (Canvas.ReferenceWidth - rowWidth) / 2f + i * (CardWidth + CardGap);
            var (select, highlight, slot) = Card(canvas.Transform, _cards[i], left);
            selectButtons[i] = select;
            highlights.Add(highlight);
            slots.Add(slot);
        }

        var back = UiKit.SecondaryButton("Back Button", canvas.Transform, "Back", _backSize);
        back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(-230f, -74f), _backSize);
        var save = UiKit.PrimaryButton("Save And Exit Button", canvas.Transform, "Save & exit", _saveSize);
        save.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(190f, -74f), _saveSize);

        new GameObject("PetSceneManager").AddComponent<PetSceneManager>(m =>
        {
            m.btn_back = back;
            m.btn_saveAndExit = save;
            m.btn_pet_sprout = selectButtons[0];
            m.btn_pet_voodoo = selectButtons[1];
            m.btn_pet_blaze = selectButtons[2];
            m.btn_pet_jellyking = selectButtons[3];
            m.btn_pet_orion = selectButtons[4];
            m.imgs_petSelect = highlights;
            m.petPurchaseSlots = slots;
        });
    }

    /// <summary>The title with its line and, top right, the coin balance the player buys with.</summary>
    private static void Header(Transform canvas)
    {
        Put(UiKit.Label("Title Shadow", canvas, "Pets", Vector2.Zero, 84f, UiPalette.OnSkyGlow), new Vector2(3f, 40f), new Vector2(900f, 110f));
        Put(UiKit.Label("Title", canvas, "Pets", Vector2.Zero, 84f, UiPalette.OnSky), new Vector2(0f, 36f), new Vector2(900f, 110f));
        Put(UiKit.Label("Subtitle", canvas, "Choose a friend to bring along on your runs", Vector2.Zero, 38f, UiPalette.Ink), new Vector2(0f, 140f), new Vector2(1100f, 56f));

        var pill = UiKit.Panel("Coin Balance", canvas, _balanceSize);
        pill.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-56f, 48f), _balanceSize);
        var coin = Picture("Coin", pill.Transform, ArtCatalogue.CoinIcon(), new Vector2(60f, 60f));
        coin.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(60f, 60f));
        var amount = UiKit.Label("Amount", pill.Transform, "0", Vector2.Zero, UiPalette.BodySize, UiPalette.Ink);
        amount.HorizontalAlignment = HorizontalAlignment.Right;
        amount.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(190f, 60f));
        pill.GameObject.AddComponent<CoinBalanceLabel>(l => l.label = amount);
    }

    private static (Button Select, Image Highlight, PetPurchaseSlot Slot) Card(Transform canvas, PetCard pet, float left)
    {
        var card = UiKit.Panel(pet.Name + " Card", canvas, new Vector2(CardWidth, CardHeight));
        card.RaycastTarget = false;
        card.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(left, CardsTop), new Vector2(CardWidth, CardHeight));
        var root = card.Transform;

        var backdrop = UiKit.Dot("Backdrop", root, BackdropSize, pet.Tint);
        backdrop.RaycastTarget = false;
        AtTop(backdrop, PortraitTop - (BackdropSize - PortraitSize) / 2f, new Vector2(BackdropSize, BackdropSize));
        AtTop(Picture("Portrait", root, PetPortraits.Of(pet.Id), new Vector2(PortraitSize, PortraitSize)), PortraitTop, new Vector2(PortraitSize, PortraitSize));

        AtTop(UiKit.Label("Name", root, pet.Name, Vector2.Zero, 48f, UiPalette.Ink), 274f, new Vector2(CardWidth - 20f, 62f));
        var bonus = UiKit.Label("Bonus", root, pet.Bonus, Vector2.Zero, 30f, _bonusInk);
        bonus.VerticalAlignment = VerticalAlignment.Top;
        AtTop(bonus, 342f, new Vector2(CardWidth - 44f, 120f));

        var select = UiKit.SecondaryButton("Choose Button", root, "Choose", _cardButtonSize);
        AtBottom(select, _cardButtonSize);

        // The cover and its price lie over the portrait; the buy button over the choose button.
        var cover = UiKit.Widget("Lock Cover", root, _coverSize);
        cover.Place(new Vector2(0.5f, 0f), new Vector2(0f, PortraitTop - 16f), _coverSize);
        cover.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = new Sprite(TextureFactory.RoundedRect((int)_coverSize.X, (int)_coverSize.Y, 30f, new ShapeStyle(_cover), "pet-cover"));
            i.RaycastTarget = false;
        });
        var padlock = Picture("Padlock", cover.Transform, ArtCatalogue.Padlock((int)_padlockSize.X, (int)_padlockSize.Y), _padlockSize);
        padlock.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 34f), _padlockSize);
        var coin = Picture("Coin", cover.Transform, ArtCatalogue.CoinIcon(), new Vector2(52f, 52f));
        coin.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(-58f, -34f), new Vector2(52f, 52f));
        var cost = UiKit.Label("Cost", cover.Transform, string.Empty, Vector2.Zero, 46f, Color.White);
        cost.HorizontalAlignment = HorizontalAlignment.Left;
        cost.RaycastTarget = false;
        cost.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(50f, -30f), new Vector2(150f, 60f));

        var buy = UiKit.PrimaryButton("Buy Button", root, "Buy", _cardButtonSize);
        buy.DisabledColor = _buyResting;
        AtBottom(buy, _cardButtonSize);

        var highlight = Highlight(root);
        return (select, highlight, new PetPurchaseSlot { go_lockCover = cover.GameObject, txt_cost = cost, btn_purchase = buy });
    }

    /// <summary>The chosen pet's mark: a bright ring around its card with a "Chosen" badge on the top edge.</summary>
    private static Image Highlight(Transform card)
    {
        var size = new Vector2(CardWidth + 2f * RingMargin, CardHeight + 2f * RingMargin);
        var ring = Picture("Chosen Ring", card, new Sprite(TextureFactory.RoundedRect((int)size.X, (int)size.Y, UiKit.PanelRadius + RingMargin, new ShapeStyle(Color.Clear).WithOutline(_ring, RingThickness), "chosen-ring")), size);

        var badgeLook = new ShapeStyle(_badgeTop).WithGradient(_badgeBottom).WithOutline(Color.FromHex(0xD98A10), 3f);
        var badge = UiKit.Widget("Chosen Badge", ring.Transform, _badgeSize);
        badge.Place(new Vector2(0.5f, 0f), new Vector2(0f, RingMargin - BadgeHeight / 2f), _badgeSize);
        badge.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = new Sprite(TextureFactory.RoundedRect((int)_badgeSize.X, (int)_badgeSize.Y, BadgeHeight / 2f, badgeLook, "chosen-badge"));
            i.RaycastTarget = false;
        });
        UiKit.Label("Label", badge.Transform, "Chosen", _badgeSize, 34f, UiPalette.Ink).RaycastTarget = false;
        return ring;
    }

    private static Image Picture(string name, Transform parent, Sprite sprite, Vector2 size)
    {
        return UiKit.Widget(name, parent, size).GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.RaycastTarget = false;
        });
    }

    private static void Put(Component widget, Vector2 offset, Vector2 size) =>
        widget.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), offset, size);

    private static void AtTop(Component widget, float top, Vector2 size) =>
        widget.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, top), size);

    private static void AtBottom(Component widget, Vector2 size) =>
        widget.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -28f), size);

    private readonly record struct PetCard(PetId Id, string Name, string Bonus, Color Tint);
}
