/*
 * Builds the lobby's object tree in code and connects it to the components that run it. Build lays
 * the shared splash view first, then the HUD canvas, a popup canvas above that and a coin-charge
 * canvas on top. The private helpers each create one block of widgets and hand back, as results or
 * out parameters, just the parts that need wiring. Build then assigns those parts to the fields of
 * one LobbyManager, while the charge button goes to CoinChargePopup, which makes a component of
 * its own. Nothing is kept in static state between builds: the static fields hold only colours and
 * sizes.
 */
using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Art;
using Quillfen.Game.Scenes.Ui;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scenes.Lobby;

/// <summary>
/// The lobby: the start-up screen's titled sky with a top bar (hearts and the countdown to the
/// next one, coins with the coin-charge button, the player badge that opens the gem popup), a
/// large play button, the shop, pet and tutorial buttons under it, and the page links, log-out
/// and exit along the bottom. The heart shop, the gem popup and the coin-charge popup lie above
/// it, hidden until opened.
/// </summary>
internal static class LobbyScene
{
    /// <summary>
    /// The three canvases stack by these values, so the charge popup (30) draws over the shop and
    /// gem popups (20), and those over the HUD (10). Keep them in this order.
    /// </summary>
    private const int HudOrder = 10;
    private const int PopupOrder = 20;
    private const int ChargeOrder = 30;

    /// <summary>
    /// HeartBar makes this many images, and its panel width counts the gaps between them as a
    /// literal 4, so the two change together.
    /// </summary>
    private const int HeartCount = 5;
    /// <summary>
    /// Distance kept from the screen's edges. Offsets run from the anchor with y growing downward,
    /// so widgets anchored right or at the bottom take it negated.
    /// </summary>
    private const float Margin = 40f;
    private const float BarTop = 30f;
    private const float BarHeight = 110f;
    private const float HeartSize = 78f;
    /// <summary>
    /// Distance from one heart's left edge to the next. With hearts 78 wide it leaves a gap of 14.
    /// </summary>
    private const float HeartStep = 92f;
    private const float SmallSize = 30f;
    private const float CountSize = 54f;
    private const float RowGap = 30f;
    private const float LinkGap = 20f;

    // Shared with the coin-charge popup so the two read as one screen.
    internal static readonly Color Muted = Color.FromHex(0x6A7796);
    /// <summary>
    /// Fill and outline of the shop's offer cards, used also for the address well in the
    /// coin-charge popup.
    /// </summary>
    internal static readonly Color Card = Color.FromHex(0xF1F5FC);
    internal static readonly Color CardOutline = Color.FromHex(0xD6DEEC);
    private static readonly Vector2 _rowButton = new(330f, 110f);
    private static readonly Vector2 _link = new(250f, 84f);

    public static void Build()
    {
        // The login scene starts from this same view, so a change to it shows there too.
        SplashScene.BuildView();

        var hud = UiKit.Canvas("Lobby HUD", HudOrder);
        var hearts = HeartBar(hud.Transform, out var timerText);
        var (coinText, chargeOpen) = CoinBar(hud.Transform);
        var profile = UiKit.RoundButton("Profile Button", hud.Transform, string.Empty, BarHeight).At(UiAnchor.TopRight, new Vector2(-Margin, BarTop));
        UiKit.Icon("Badge", profile.Transform, ArtCatalogue.PlayerIcon(), 76f);

        // Ends at 560 + 170 = 730, which leaves 40 above the button row that starts at 770.
        var play = UiKit.PrimaryButton("Play Button", hud.Transform, "PLAY", new Vector2(600f, 170f)).AtTop(560f);
        UiKit.Caption(play).FontSize = 84f;
        UiKit.Icon("Heart", play.Transform, ArtCatalogue.HeartIcon(), 84f).At(UiAnchor.Left, new Vector2(48f, 0f));

        var shopTab = UiKit.SecondaryButton("Shop Button", hud.Transform, "Heart Shop", _rowButton);
        UiKit.Icon("Heart", shopTab.Transform, ArtCatalogue.HeartIcon(), 56f).At(UiAnchor.Left, new Vector2(24f, 0f));
        // The caption moves 30 right and gives up 90 of the button's width (330 to 240) to make
        // room for the heart at the left.
        UiKit.Caption(shopTab).At(UiAnchor.Centre, new Vector2(30f, 0f), new Vector2(_rowButton.X - 90f, _rowButton.Y));
        var pets = UiKit.SecondaryButton("Pet Button", hud.Transform, "Pets", _rowButton);
        var tutorial = UiKit.SecondaryButton("Tutorial Button", hud.Transform, "Tutorial", _rowButton);
        // Three buttons of 330 with two gaps of 30 come to 1050, just inside the shop panel's
        // width of 1060, so the open shop covers the row.
        UiLayout.Row(UiAnchor.Top, new Vector2(0f, 770f), RowGap, shopTab, pets, tutorial);

        var home = UiKit.SecondaryButton("Home Button", hud.Transform, "Home", _link);
        var guide = UiKit.SecondaryButton("How To Play Button", hud.Transform, "How to Play", new Vector2(300f, 84f));
        UiLayout.Row(UiAnchor.BottomLeft, new Vector2(Margin, -Margin), LinkGap, home, guide);
        var logout = UiKit.SecondaryButton("Logout Button", hud.Transform, "Log Out", _link);
        var exit = UiKit.SecondaryButton("Exit Button", hud.Transform, "Exit", _link);
        UiLayout.Row(UiAnchor.BottomRight, new Vector2(-Margin, -Margin), LinkGap, logout, exit);

        var popups = UiKit.Canvas("Lobby Popups", PopupOrder);
        var shop = ShopPanel(popups.Transform, out var closeShop, out var buyWithCoins, out var buyWithGems);
        var gems = GemPopup(popups.Transform, out var closeGems, out var gemText);

        // This is the hand-over from layout to behaviour: a widget created above but not assigned
        // here stays out of LobbyManager's reach.
        new GameObject("LobbyManager").AddComponent<LobbyManager>(l =>
        {
            l.playButton = play;
            l.heartImages = hearts;
            l.coinCountText = coinText;
            l.profileButton = profile;
            l.logoutButton = logout;
            l.petButton = pets;
            l.homeButton = home;
            l.howToPlayButton = guide;
            l.exitButton = exit;
            l.shopPanel = shop;
            l.shopTabButton = shopTab;
            l.closeShopButton = closeShop;
            l.buyHeartWithCoinButton = buyWithCoins;
            l.buyHeartWithGemButton = buyWithGems;
            l.tutorialButton = tutorial;
            l.heartTimerText = timerText;
            l.gemPopup = gems;
            l.closeGemPopupButton = closeGems;
            l.totalGemScoreText = gemText;
        });

        // The result is not needed here, since the popup wires its own component to the charge
        // button.
        CoinChargePopup.Build(UiKit.Canvas("Coin Charge", ChargeOrder).Transform, chargeOpen);
    }

    /// <summary>A text placed in its parent that lets taps through.</summary>
    internal static Text Text(string name, Transform parent, string content, float fontSize, Color color, Vector2 anchor, Vector2 offset, Vector2 size) =>
        UiKit.Line(name, parent, content, size, fontSize, color).At(anchor, offset);

    private static Image[] HeartBar(Transform hud, out Text timerText)
    {
        // Two paddings of 28, four steps of 92 and one last heart of 78 give 56 + 368 + 78 = 502.
        // The panel gets its place only from the row call further down, once the chip exists.
        var bar = UiKit.Panel("Hearts", hud, new Vector2(2f * 28f + 4f * HeartStep + HeartSize, BarHeight));
        var heart = ArtCatalogue.HeartIcon();
        var hearts = new Image[HeartCount];
        for (var i = 0; i < hearts.Length; i++)
        {
            hearts[i] = UiKit.Icon("Heart " + (i + 1), bar.Transform, heart, HeartSize);
        }

        UiLayout.Row(UiAnchor.Left, new Vector2(28f, 0f), HeartStep - HeartSize, hearts);

        // The chip beside the hearts shows only while the lobby shows the countdown in it.
        var chipSize = new Vector2(290f, BarHeight);
        var chip = UiKit.Panel("Heart Timer Chip", hud, chipSize);
        UiLayout.Row(UiAnchor.TopLeft, new Vector2(Margin, BarTop), 16f, bar, chip);
        Text("Caption", chip.Transform, "Next heart in", SmallSize, Muted, UiAnchor.Top, new Vector2(0f, 12f), new Vector2(chipSize.X, 36f));
        timerText = Text("Heart Timer", chip.Transform, string.Empty, 46f, UiPalette.Ink, UiAnchor.Top, new Vector2(0f, 46f), new Vector2(chipSize.X, 54f));
        // A lambda cannot capture an out parameter, so the text is copied to a local first.
        var text = timerText;
        // Sits on the HUD and not on the chip, because a hidden chip could not run the update that
        // shows it again.
        hud.GameObject.AddComponent<ShownWith>(s =>
        {
            // The text is a child of the chip, but ShownWith compares each object's own active
            // flag, so hiding the chip does not make its source read as hidden.
            s.source = text.GameObject;
            s.target = chip.GameObject;
        });
        return hearts;
    }

    private static (Text Count, Button ChargeOpen) CoinBar(Transform hud)
    {
        // Clears the round profile button: margin 40, button 110 and a gap of 20 put the bar's
        // right edge 170 from the screen's.
        var bar = UiKit.Panel("Coins", hud, new Vector2(400f, BarHeight)).At(UiAnchor.TopRight, new Vector2(-Margin - BarHeight - 20f, BarTop));
        UiKit.Icon("Coin", bar.Transform, ArtCatalogue.CoinIcon(), 76f).At(UiAnchor.Left, new Vector2(22f, 0f));
        var count = Text("Coin Count", bar.Transform, "0", CountSize, UiPalette.Ink, UiAnchor.Left, new Vector2(112f, 0f), new Vector2(180f, 70f));
        // Longer counts grow to the right from 112. The text box ends at 292, and the plus button
        // starts at 400 - 17 - 76 = 307.
        count.HorizontalAlignment = HorizontalAlignment.Left;
        var plus = UiKit.PrimaryButton("Charge Coins Button", bar.Transform, "+", new Vector2(76f, 76f)).At(UiAnchor.Right, new Vector2(-17f, 0f));
        UiKit.Caption(plus).FontSize = 56f;
        return (count, plus);
    }

    private static GameObject ShopPanel(Transform parent, out Button close, out Button withCoins, out Button withGems)
    {
        // Tall enough to cover the button row under the play button instead of ending across it.
        var modal = UiKit.Modal("Shop Panel", parent, "Heart Shop", new Vector2(1060f, 700f));
        close = UiKit.CloseButton(modal.Content);
        // The prices are read from PlayerDataManager, so the labels follow a change of cost there.
        var coinCard = Offer(modal.Content, ArtCatalogue.CoinIcon(), PlayerDataManager.HeartCoinCost + " Coins", "Buy Heart With Coin", out withCoins);
        var gemCard = Offer(modal.Content, ArtCatalogue.GemIcon(GemSize.VeryBig), PlayerDataManager.HeartGemCost + " Gems", "Buy Heart With Gem", out withGems);
        // Two cards of 420 and a gap of 80 take 920 of the panel's 1060, leaving 70 at each side.
        UiLayout.Row(UiAnchor.Top, new Vector2(0f, 166f), 80f, coinCard, gemCard);
        // Widgets hang on the modal's content, but the root is returned, as it holds the whole
        // popup that LobbyManager receives.
        return modal.Root;
    }

    /// <summary>A card offering one heart, with its buy button showing the price.</summary>
    private static Image Offer(Transform panel, Sprite currency, string price, string name, out Button buy)
    {
        var size = new Vector2(420f, 460f);
        var card = UiKit.RoundedImage(name + " Card", panel, size, 30f, new ShapeStyle(Card).WithOutline(CardOutline, 3f));
        UiKit.Icon("Heart", card.Transform, ArtCatalogue.HeartIcon(), 150f).AtTop(36f);
        Text("What", card.Transform, "+1 Heart", 46f, UiPalette.Ink, UiAnchor.Top, new Vector2(0f, 196f), new Vector2(size.X, 60f));

        var buttonSize = new Vector2(340f, 100f);
        buy = UiKit.PrimaryButton(name, card.Transform, price, buttonSize).At(UiAnchor.Bottom, new Vector2(0f, -34f));
        // The price label keeps to the right of the currency icon; the shop's gray is the only dimming.
        UiKit.Caption(buy).At(UiAnchor.Centre, new Vector2(32f, 0f), new Vector2(buttonSize.X - 80f, buttonSize.Y));
        UiKit.Icon("Currency", buy.Transform, currency, 64f).At(UiAnchor.Left, new Vector2(26f, 0f));
        buy.DisabledColor = Color.White;
        return card;
    }

    private static GameObject GemPopup(Transform parent, out Button close, out Text gemText)
    {
        var size = new Vector2(720f, 440f);
        var modal = UiKit.Modal("Gem Popup", parent, "Your Gems", size);
        close = UiKit.CloseButton(modal.Content);
        // The gem ends just left of the middle and the count starts just right of it, so the pair stays near the middle for short and long counts.
        UiKit.Icon("Gem", modal.Content, ArtCatalogue.GemIcon(GemSize.VeryBig), 150f).At(UiAnchor.Top, new Vector2(-100f, 150f));
        // The gem spans -175 to -25 from the middle and this box starts at 190 - 180 = 10, so
        // moving or resizing either one shifts the gap of 35 between them.
        gemText = Text("Total Gems", modal.Content, "0", 96f, UiPalette.Ink, UiAnchor.Top, new Vector2(190f, 160f), new Vector2(360f, 130f));
        gemText.HorizontalAlignment = HorizontalAlignment.Left;
        Text("Hint", modal.Content, "Collect gems on your runs.", SmallSize + 4f, Muted, UiAnchor.Bottom, new Vector2(0f, -40f), new Vector2(size.X - 80f, 50f));
        return modal.Root;
    }
}
