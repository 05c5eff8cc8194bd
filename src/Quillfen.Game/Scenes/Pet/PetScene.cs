/*
 * Lays out the screen where pets are bought and chosen, then hands its widgets to a
 * PetSceneManager. Build makes the canvas and header, turns each entry of the _cards table into a
 * card through Card, which calls Highlight for the ring, and adds the manager last, once the
 * widgets it takes exist. An entry's index ties together its button, ring and purchase slot, so
 * the table, the collections and the manager's fields must keep one order. Nothing here reads
 * which pets are owned or chosen: every card gets a cover, a buy button and a ring.
 */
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
    /// <summary>
    /// Top offsets count downward and a negative y moves up from a bottom anchor, so the 600-high
    /// cards run from 232 to 832.
    /// </summary>
    private const float CardsTop = 232f;
    private const float PortraitSize = 226f;
    private const float BackdropSize = 244f;
    private const float PortraitTop = 26f;
    private const float RingMargin = 14f;
    private const float RingThickness = 9f;
    private const float BadgeHeight = 54f;
    private const float ButtonGap = 80f;

    /// <summary>
    /// Placed 10 below the card's top, the cover ends at 272: it spans the portrait (26 to 252) and
    /// its backdrop (17 to 261) and stops just above the name at 274.
    /// </summary>
    private static readonly Vector2 _coverSize = new(292f, 262f);
    private static readonly Vector2 _padlockSize = new(104f, 124f);
    private static readonly Vector2 _cardButtonSize = new(252f, 92f);
    /// <summary>
    /// Shared by the choose and buy buttons so that one lies exactly over the other; both span 480
    /// to 572 on the card, clear of the bonus text that ends at 462.
    /// </summary>
    private static readonly Vector2 _cardButtonOffset = new(0f, -28f);
    private static readonly Vector2 _badgeSize = new(172f, BadgeHeight);
    private static readonly Vector2 _backSize = new(300f, 104f);
    private static readonly Vector2 _saveSize = new(380f, 104f);
    private static readonly Vector2 _balanceSize = new(300f, 88f);

    /// <summary>
    /// With 0.66 alpha, about a third of the portrait still shows through.
    /// </summary>
    private static readonly Color _cover = new(0.11f, 0.14f, 0.28f, 0.66f);
    private static readonly Color _ring = Color.FromHex(0xFFC83D);
    private static readonly Color _badgeTop = Color.FromHex(0xFFD65C);
    private static readonly Color _badgeBottom = Color.FromHex(0xF5A623);
    // Opaque, unlike the usual disabled tint: the choose button lies under the buy button.
    private static readonly Color _buyResting = new(0.78f, 0.78f, 0.8f, 1f);
    private static readonly Color _bonusInk = Color.FromHex(0x55607D);

    /// <summary>
    /// The order matters: Build assigns the buttons by index, 0 for sprout up to 4 for orion.
    /// Swapping two entries would put each pet's portrait and text on the other's button, and a
    /// sixth entry would get a card whose choose button reaches no manager field.
    /// </summary>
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
        var cards = new Component[_cards.Length];
        for (var i = 0; i < _cards.Length; i++)
        {
            var (card, select, highlight, slot) = Card(canvas.Transform, _cards[i]);
            cards[i] = card;
            selectButtons[i] = select;
            highlights.Add(highlight);
            slots.Add(slot);
        }

        // Five cards of 320 with four gaps of 36 take 1744 units across, which is the width to
        // check before widening a card or adding one.
        UiLayout.Row(UiAnchor.Top, new Vector2(0f, CardsTop), CardGap, cards);

        var back = UiKit.SecondaryButton("Back Button", canvas.Transform, "Back", _backSize);
        var save = UiKit.PrimaryButton("Save And Exit Button", canvas.Transform, "Save & exit", _saveSize);
        UiLayout.Row(UiAnchor.Bottom, new Vector2(0f, -74f), ButtonGap, back, save);

        new GameObject("PetSceneManager").AddComponent<PetSceneManager>(m =>
        {
            m.btn_back = back;
            m.btn_saveAndExit = save;
            m.btn_pet_sprout = selectButtons[0];
            m.btn_pet_voodoo = selectButtons[1];
            m.btn_pet_blaze = selectButtons[2];
            m.btn_pet_jellyking = selectButtons[3];
            m.btn_pet_orion = selectButtons[4];
            // Both lists were filled in the loop above, so index 2 in each belongs to Blaze, just
            // like btn_pet_blaze.
            m.imgs_petSelect = highlights;
            m.petPurchaseSlots = slots;
        });
    }

    /// <summary>The title with its line and, top right, the coin balance the player buys with.</summary>
    private static void Header(Transform canvas)
    {
        var title = new Vector2(900f, 110f);
        // Made before the title so that the title lies over it; the same text sits 3 to the right
        // and 4 lower.
        UiKit.Label("Title Shadow", canvas, "Pets", title, 84f, UiPalette.OnSkyGlow).At(UiAnchor.Top, new Vector2(3f, 40f));
        UiKit.Label("Title", canvas, "Pets", title, 84f, UiPalette.OnSky).AtTop(36f);
        UiKit.Label("Subtitle", canvas, "Choose a friend to bring along on your runs", new Vector2(1100f, 56f), 38f, UiPalette.Ink).AtTop(140f);

        var pill = UiKit.Panel("Coin Balance", canvas, _balanceSize).At(UiAnchor.TopRight, new Vector2(-56f, 48f));
        UiKit.Icon("Coin", pill.Transform, ArtCatalogue.CoinIcon(), 60f).At(UiAnchor.Left, new Vector2(18f, 0f));
        // The box takes 82 to 272 of the 300-wide pill, next to the coin at 18 to 78. Right
        // alignment keeps the last digit in place as the number grows.
        var amount = UiKit.Label("Amount", pill.Transform, "0", new Vector2(190f, 60f), UiPalette.BodySize, UiPalette.Ink).At(UiAnchor.Right, new Vector2(-28f, 0f));
        amount.HorizontalAlignment = HorizontalAlignment.Right;
        // CoinBalanceLabel.Show writes nothing without a live label, so the text must be set
        // before its OnEnable runs, or the "0" would stay until the next change of the balance.
        pill.GameObject.AddComponent<CoinBalanceLabel>(l => l.label = amount);
    }

    /// <summary>
    /// Builds one card from back to front, since later children cover earlier ones, and returns the
    /// parts that Build has to pass on. The caller places the card itself, as part of the row.
    /// </summary>
    private static (Image Card, Button Select, Image Highlight, PetPurchaseSlot Slot) Card(Transform canvas, PetCard pet)
    {
        var card = UiKit.Panel(pet.Name + " Card", canvas, new Vector2(CardWidth, CardHeight));
        card.RaycastTarget = false;
        var root = card.Transform;

        // Half the size difference comes off the top: 26 - (244 - 226) / 2 = 17, so the backdrop
        // and the portrait share a centre at 139.
        var backdrop = UiKit.Dot("Backdrop", root, BackdropSize, pet.Tint).AtTop(PortraitTop - (BackdropSize - PortraitSize) / 2f);
        backdrop.RaycastTarget = false;
        UiKit.Icon("Portrait", root, PetPortraits.Of(pet.Id), PortraitSize).AtTop(PortraitTop);

        UiKit.Label("Name", root, pet.Name, new Vector2(CardWidth - 20f, 62f), 48f, UiPalette.Ink).AtTop(274f);
        var bonus = UiKit.Label("Bonus", root, pet.Bonus, new Vector2(CardWidth - 44f, 120f), 30f, _bonusInk).AtTop(342f);
        bonus.VerticalAlignment = VerticalAlignment.Top;

        var select = UiKit.SecondaryButton("Choose Button", root, "Choose", _cardButtonSize).At(UiAnchor.Bottom, _cardButtonOffset);

        // The cover and its price lie over the portrait; the buy button over the choose button.
        var cover = UiKit.RoundedImage("Lock Cover", root, _coverSize, 30f, new ShapeStyle(_cover)).AtTop(PortraitTop - 16f);
        UiKit.Icon("Padlock", cover.Transform, ArtCatalogue.Padlock((int)_padlockSize.X, (int)_padlockSize.Y), _padlockSize).AtTop(34f);
        // The coin (52 high, raised 34) and the cost (60 high, raised 30) both centre 60 above the
        // cover's bottom edge. Change one height or offset and the other must follow.
        UiKit.Icon("Coin", cover.Transform, ArtCatalogue.CoinIcon(), 52f).At(UiAnchor.Bottom, new Vector2(-58f, -34f));
        var cost = UiKit.Line("Cost", cover.Transform, string.Empty, new Vector2(150f, 60f), 46f, Color.White, HorizontalAlignment.Left).At(UiAnchor.Bottom, new Vector2(50f, -30f));

        var buy = UiKit.PrimaryButton("Buy Button", root, "Buy", _cardButtonSize).At(UiAnchor.Bottom, _cardButtonOffset);
        buy.DisabledColor = _buyResting;

        var highlight = Highlight(root);
        return (card, select, highlight, new PetPurchaseSlot { go_lockCover = cover.GameObject, txt_cost = cost, btn_purchase = buy });
    }

    /// <summary>The chosen pet's mark: a bright ring around its card with a "Chosen" badge on the top edge.</summary>
    private static Image Highlight(Transform card)
    {
        // The margin counts on both sides, which gives 348 by 628 around a 320 by 600 card.
        var size = new Vector2(CardWidth + 2f * RingMargin, CardHeight + 2f * RingMargin);
        // The corner radius grows by the same margin as the sides, so the ring's corners run
        // parallel to the panel's.
        var ring = UiKit.Icon("Chosen Ring", card, new Sprite(TextureFactory.RoundedRect((int)size.X, (int)size.Y, UiKit.PanelRadius + RingMargin, new ShapeStyle(Color.Clear).WithOutline(_ring, RingThickness), "chosen-ring")), size);

        var badgeLook = new ShapeStyle(_badgeTop).WithGradient(_badgeBottom).WithOutline(Color.FromHex(0xD98A10), 3f);
        // Half the height as radius gives round ends. The top lands at 14 - 27 = -13, which puts
        // the badge's middle 14 below the ring's top, level with the card's edge.
        var badge = UiKit.RoundedImage("Chosen Badge", ring.Transform, _badgeSize, BadgeHeight / 2f, badgeLook).AtTop(RingMargin - BadgeHeight / 2f);
        UiKit.Label("Label", badge.Transform, "Chosen", _badgeSize, 34f, UiPalette.Ink).RaycastTarget = false;
        return ring;
    }

    /// <summary>
    /// Id selects the portrait, Name is both the caption and part of the card object's name, and
    /// Tint colours the disc behind the portrait.
    /// </summary>
    private readonly record struct PetCard(PetId Id, string Name, string Bonus, Color Tint);
}
