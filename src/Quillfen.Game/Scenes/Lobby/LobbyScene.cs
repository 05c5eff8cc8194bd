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
    private const int HudOrder = 10;
    private const int PopupOrder = 20;
    private const int ChargeOrder = 30;

    private const int HeartCount = 5;
    private const float Margin = 40f;
    private const float BarTop = 30f;
    private const float BarHeight = 110f;
    private const float HeartSize = 78f;
    private const float HeartStep = 92f;
    private const float SmallSize = 30f;
    private const float CountSize = 54f;

    // Shared with the coin-charge popup so the two read as one screen.
    internal static readonly Color Muted = Color.FromHex(0x6A7796);
    internal static readonly Color Card = Color.FromHex(0xF1F5FC);
    internal static readonly Color CardOutline = Color.FromHex(0xD6DEEC);
    private static readonly Vector2 _top = new(0.5f, 0f);
    private static readonly Vector2 _topLeft = Vector2.Zero;
    private static readonly Vector2 _topRight = new(1f, 0f);
    private static readonly Vector2 _bottomLeft = new(0f, 1f);
    private static readonly Vector2 _bottomRight = Vector2.One;
    private static readonly Vector2 _centre = new(0.5f, 0.5f);

    public static void Build()
    {
        SplashScene.BuildView();

        var hud = UiKit.Canvas("Lobby HUD", HudOrder);
        var hearts = HeartBar(hud.Transform, out var timerText);
        var (coinText, chargeOpen) = CoinBar(hud.Transform);
        var profile = UiKit.RoundButton("Profile Button", hud.Transform, string.Empty, BarHeight);
        Put(profile, _topRight, new Vector2(-Margin, BarTop), new Vector2(BarHeight, BarHeight));
        Icon("Badge", profile.Transform, ArtCatalogue.PlayerIcon(), 76f, _centre, Vector2.Zero);

        var play = UiKit.PrimaryButton("Play Button", hud.Transform, "PLAY", new Vector2(600f, 170f));
        Put(play, _top, new Vector2(0f, 560f), new Vector2(600f, 170f));
        Caption(play).FontSize = 84f;
        Icon("Heart", play.Transform, ArtCatalogue.HeartIcon(), 84f, new Vector2(0f, 0.5f), new Vector2(48f, 0f));

        var row = new Vector2(330f, 110f);
        var shopTab = Secondary("Shop Button", hud.Transform, "Heart Shop", _top, new Vector2(-360f, 770f), row);
        Icon("Heart", shopTab.Transform, ArtCatalogue.HeartIcon(), 56f, new Vector2(0f, 0.5f), new Vector2(24f, 0f));
        Put(Caption(shopTab), _centre, new Vector2(30f, 0f), new Vector2(row.X - 90f, row.Y));
        var pets = Secondary("Pet Button", hud.Transform, "Pets", _top, new Vector2(0f, 770f), row);
        var tutorial = Secondary("Tutorial Button", hud.Transform, "Tutorial", _top, new Vector2(360f, 770f), row);

        var link = new Vector2(250f, 84f);
        var home = Secondary("Home Button", hud.Transform, "Home", _bottomLeft, new Vector2(Margin, -Margin), link);
        var guide = Secondary("How To Play Button", hud.Transform, "How to Play", _bottomLeft, new Vector2(Margin + 270f, -Margin), new Vector2(300f, 84f));
        var exit = Secondary("Exit Button", hud.Transform, "Exit", _bottomRight, new Vector2(-Margin, -Margin), link);
        var logout = Secondary("Logout Button", hud.Transform, "Log Out", _bottomRight, new Vector2(-Margin - 270f, -Margin), link);

        var popups = UiKit.Canvas("Lobby Popups", PopupOrder);
        var shop = ShopPanel(popups.Transform, out var closeShop, out var buyWithCoins, out var buyWithGems);
        var gems = GemPopup(popups.Transform, out var closeGems, out var gemText);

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

        CoinChargePopup.Build(UiKit.Canvas("Coin Charge", ChargeOrder).Transform, chargeOpen);
    }

    /// <summary>Places a widget at an anchor of its parent (see <see cref="RectTransform.Place"/>).</summary>
    internal static T Put<T>(T widget, Vector2 anchor, Vector2 offset, Vector2 size)
        where T : Component
    {
        widget.GetComponent<RectTransform>()!.Place(anchor, offset, size);
        return widget;
    }

    /// <summary>An icon that lets taps through to what lies under it.</summary>
    internal static Image Icon(string name, Transform parent, Sprite sprite, float size, Vector2 anchor, Vector2 offset)
    {
        var rect = UiKit.Widget(name, parent, new Vector2(size, size));
        rect.Place(anchor, offset, new Vector2(size, size));
        return rect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.RaycastTarget = false;
        });
    }

    /// <summary>A text placed in its parent that lets taps through.</summary>
    internal static Text Text(string name, Transform parent, string content, float fontSize, Color color, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var text = Put(UiKit.Label(name, parent, content, size, fontSize, color), anchor, offset, size);
        text.RaycastTarget = false;
        return text;
    }

    internal static Text Caption(Button button) => button.GetComponentInChildren<Text>(includeInactive: true)!;

    internal static Button Secondary(string name, Transform parent, string label, Vector2 anchor, Vector2 offset, Vector2 size) =>
        Put(UiKit.SecondaryButton(name, parent, label, size), anchor, offset, size);

    /// <summary>A full-screen root with a dimming veil that takes the taps outside its panel, hidden until opened.</summary>
    internal static RectTransform Overlay(string name, Transform parent)
    {
        var root = UiKit.Widget(name, parent, Vector2.Zero);
        root.Stretch();
        UiKit.Veil("Veil", root.Transform, UiPalette.Dim).RaycastTarget = true;
        return root;
    }

    /// <summary>A panel's title along its top.</summary>
    internal static Text Title(Transform panel, string title, float width) =>
        Text("Title", panel, title, UiPalette.TitleSize, UiPalette.Ink, _top, new Vector2(0f, 34f), new Vector2(width, 80f));

    /// <summary>The round close button in a panel's top-right corner.</summary>
    internal static Button CloseButton(Transform panel) =>
        Put(UiKit.RoundButton("Close Button", panel, "×", 76f), _topRight, new Vector2(-22f, 22f), new Vector2(76f, 76f));

    private static Image[] HeartBar(Transform hud, out Text timerText)
    {
        var bar = UiKit.Panel("Hearts", hud, new Vector2(2f * 28f + 4f * HeartStep + HeartSize, BarHeight));
        Put(bar, _topLeft, new Vector2(Margin, BarTop), bar.GetComponent<RectTransform>()!.SizeDelta);
        var heart = ArtCatalogue.HeartIcon();
        var hearts = new Image[HeartCount];
        for (var i = 0; i < hearts.Length; i++)
        {
            hearts[i] = Icon("Heart " + (i + 1), bar.Transform, heart, HeartSize, new Vector2(0f, 0.5f), new Vector2(28f + i * HeartStep, 0f));
        }

        // The chip beside the hearts shows only while the lobby shows the countdown in it.
        var chipSize = new Vector2(290f, BarHeight);
        var chip = UiKit.Panel("Heart Timer Chip", hud, chipSize);
        Put(chip, _topLeft, new Vector2(Margin + bar.GetComponent<RectTransform>()!.SizeDelta.X + 16f, BarTop), chipSize);
        Text("Caption", chip.Transform, "Next heart in", SmallSize, Muted, _top, new Vector2(0f, 12f), new Vector2(chipSize.X, 36f));
        timerText = Text("Heart Timer", chip.Transform, string.Empty, 46f, UiPalette.Ink, _top, new Vector2(0f, 46f), new Vector2(chipSize.X, 54f));
        var text = timerText;
        hud.GameObject.AddComponent<ShownWith>(s =>
        {
            s.source = text.GameObject;
            s.target = chip.GameObject;
        });
        return hearts;
    }

    private static (Text Count, Button ChargeOpen) CoinBar(Transform hud)
    {
        var size = new Vector2(400f, BarHeight);
        var bar = Put(UiKit.Panel("Coins", hud, size), _topRight, new Vector2(-Margin - BarHeight - 20f, BarTop), size);
        Icon("Coin", bar.Transform, ArtCatalogue.CoinIcon(), 76f, new Vector2(0f, 0.5f), new Vector2(22f, 0f));
        var count = Text("Coin Count", bar.Transform, "0", CountSize, UiPalette.Ink, new Vector2(0f, 0.5f), new Vector2(112f, 0f), new Vector2(180f, 70f));
        count.HorizontalAlignment = HorizontalAlignment.Left;
        count.Wrap = false;
        var plus = Put(UiKit.PrimaryButton("Charge Coins Button", bar.Transform, "+", new Vector2(76f, 76f)), new Vector2(1f, 0.5f), new Vector2(-17f, 0f), new Vector2(76f, 76f));
        Caption(plus).FontSize = 56f;
        return (count, plus);
    }

    private static GameObject ShopPanel(Transform parent, out Button close, out Button withCoins, out Button withGems)
    {
        var root = Overlay("Shop Panel", parent);
        // Tall enough to cover the button row under the play button instead of ending across it.
        var size = new Vector2(1060f, 700f);
        var panel = UiKit.Panel("Panel", root.Transform, size);
        Title(panel.Transform, "Heart Shop", size.X - 200f);
        close = CloseButton(panel.Transform);
        withCoins = Offer(panel.Transform, -250f, ArtCatalogue.CoinIcon(), PlayerDataManager.HeartCoinCost + " Coins", "Buy Heart With Coin");
        withGems = Offer(panel.Transform, 250f, ArtCatalogue.GemIcon(GemSize.VeryBig), PlayerDataManager.HeartGemCost + " Gems", "Buy Heart With Gem");
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>A card offering one heart, with its buy button showing the price.</summary>
    private static Button Offer(Transform panel, float x, Sprite currency, string price, string name)
    {
        var size = new Vector2(420f, 460f);
        var card = UiKit.Widget(name + " Card", panel, size);
        card.Place(_top, new Vector2(x, 166f), size);
        card.GameObject.AddComponent<Image>(i => i.Sprite = new Sprite(TextureFactory.RoundedRect((int)size.X, (int)size.Y, 30f, new ShapeStyle(Card).WithOutline(CardOutline, 3f), "offer-card")));
        Icon("Heart", card.Transform, ArtCatalogue.HeartIcon(), 150f, _top, new Vector2(0f, 36f));
        Text("What", card.Transform, "+1 Heart", 46f, UiPalette.Ink, _top, new Vector2(0f, 196f), new Vector2(size.X, 60f));

        var buttonSize = new Vector2(340f, 100f);
        var buy = Put(UiKit.PrimaryButton(name, card.Transform, price, buttonSize), new Vector2(0.5f, 1f), new Vector2(0f, -34f), buttonSize);
        // The price label keeps to the right of the currency icon; the shop's gray is the only dimming.
        Put(Caption(buy), _centre, new Vector2(32f, 0f), new Vector2(buttonSize.X - 80f, buttonSize.Y));
        Icon("Currency", buy.Transform, currency, 64f, new Vector2(0f, 0.5f), new Vector2(26f, 0f));
        buy.DisabledColor = Color.White;
        return buy;
    }

    private static GameObject GemPopup(Transform parent, out Button close, out Text gemText)
    {
        var root = Overlay("Gem Popup", parent);
        var size = new Vector2(720f, 440f);
        var panel = UiKit.Panel("Panel", root.Transform, size);
        Title(panel.Transform, "Your Gems", size.X - 200f);
        close = CloseButton(panel.Transform);
        // The gem ends just left of the middle and the count starts just right of it, so the pair stays near the middle for short and long counts.
        Icon("Gem", panel.Transform, ArtCatalogue.GemIcon(GemSize.VeryBig), 150f, _top, new Vector2(-100f, 150f));
        gemText = Text("Total Gems", panel.Transform, "0", 96f, UiPalette.Ink, _top, new Vector2(190f, 160f), new Vector2(360f, 130f));
        gemText.HorizontalAlignment = HorizontalAlignment.Left;
        gemText.Wrap = false;
        Text("Hint", panel.Transform, "Collect gems on your runs.", SmallSize + 4f, Muted, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(size.X - 80f, 50f));
        root.GameObject.SetActive(false);
        return root.GameObject;
    }
}
