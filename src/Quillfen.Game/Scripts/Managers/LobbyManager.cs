using System.Globalization;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using static Quillfen.Game.Scripts.Widgets;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>
/// The lobby, the hub between runs: shows hearts, coins and gems as the player data service
/// holds them, sells hearts, spends a heart to start a run, opens the tutorial, the pet screen
/// and the maker's pages, and logs out. It keeps no balances of its own. One busy flag covers
/// play and both purchases, so at most one of those requests is pending at a time. Replies are
/// tied to the lobby: after it has gone they leave its widgets (and the message panel) alone.
/// </summary>
public sealed partial class LobbyManager : Behaviour
{
    private const int MaxHearts = 5;
    private const float ToastSeconds = 3f;

    private const string HeartsEmptyMessage = "Hearts are Empty!\nWait for them to recharge\nor get more from the shop!";
    private const string HeartsFullMessage = "Hearts are full!\nNo need to buy more.";

    private static readonly Color _white = new(1f, 1f, 1f, 1f);
    private static readonly Color _gray = new(0.5f, 0.5f, 0.5f, 1f);

    // Common UI
    public Button? playButton;

    /// <summary>Entry i stands for heart i + 1; every entry must be set.</summary>
    public Image[] heartImages = [];

    public Text? coinCountText;
    public Button? profileButton;
    public Button? logoutButton;
    public Button? petButton;

    // External Links
    public Button? homeButton;
    public Button? howToPlayButton;
    public Button? exitButton;

    // Shop Elements
    public GameObject? shopPanel;
    public Button? shopTabButton;
    public Button? closeShopButton;
    public Button? buyHeartWithCoinButton;
    public Button? buyHeartWithGemButton;
    public Button? tutorialButton;

    // Heart Timer
    public Text? heartTimerText;

    // Gem Popup: the pass panel, which must be set when either pass button is.
    public Button? btn_pass;
    public Button? btn_pass_not_now;
    public GameObject? pnl_pass;

    // Gem Popup
    public GameObject? gemPopup;
    public Button? closeGemPopupButton;
    public Text? totalGemScoreText;

    private const string PlayOperation = "play";

    private readonly List<Graphic> _graphics = new();
    private PlayerDataManager? _subscribed;
    private bool isPurchaseInProgress;

    // Play and each heart purchase, tapped again after a failed reply, repeat the same change.
    private readonly OperationKeys operationKeys = new();

    public void StartGame()
    {
        if (isPurchaseInProgress)
        {
            return;
        }

        isPurchaseInProgress = true;

        // Pets, tutorial and log-out would contradict the run this heart is for; they wait for its reply.
        var reply = ReplyScope.Of(this, petButton, tutorialButton, logoutButton);
        PlayerDataManager.Instance.UseHeart(
            reply.Then(OnUseHeartSucceeded),
            reply.Then<string>(OnUseHeartFailed, static message => Log.Warning("[LobbyManager] UseHeart failed: " + message)),
            operationKeys.For(PlayOperation));
    }

    public void StartTutorial()
    {
        PlayButtonSound();
        FadeTo(SceneNames._03_Tutorial);
    }

    public void PurchaseHeartWithCoin() => PurchaseHeart(true);

    public void PurchaseHeartWithGem() => PurchaseHeart(false);

    public void OpenShopPanel()
    {
        if (shopPanel.IsAlive())
        {
            shopPanel.SetActive(true);
        }
    }

    public void CloseShopPanel()
    {
        if (shopPanel.IsAlive())
        {
            shopPanel.SetActive(false);
        }
    }

    public void OnProfileButtonClicked()
    {
        if (totalGemScoreText.IsAlive())
        {
            totalGemScoreText.Content = Number(PlayerDataManager.Instance.CurrentCrystals);
        }

        SetShown(gemPopup, true);
        SetShown(closeGemPopupButton, true);
    }

    public void CloseGemPopup()
    {
        SetShown(gemPopup, false);
        SetShown(closeGemPopupButton, false);
    }

    /// <summary>Log-out at once, without a confirm, a busy test or a sound; balances, hearts and pets stay on this computer.</summary>
    public void Logout()
    {
        Log.Info("Logging out...");
        PlayerDataManager.Instance.ClearUserSession();
        LoginManager.ClearLoginCredentials();
        FadeTo(SceneNames._00_Login);
    }

    protected override void OnEnable()
    {
        var service = PlayerDataManager.Instance;
        service.OnPointsChanged += OnCoinsChanged;
        service.OnCrystalsChanged += OnCrystalsChanged;
        service.OnHeartsChanged += OnHeartsChanged;
        _subscribed = service;
    }

    protected override void OnDisable()
    {
        // The service seen at subscription: asking for the instance here could make a new one during shutdown.
        if (_subscribed is { } service)
        {
            service.OnPointsChanged -= OnCoinsChanged;
            service.OnCrystalsChanged -= OnCrystalsChanged;
            service.OnHeartsChanged -= OnHeartsChanged;
            _subscribed = null;
        }
    }

    protected override void Start()
    {
        Wire(playButton, StartGame);
        Wire(tutorialButton, StartTutorial);
        Wire(shopTabButton, OpenShopPanel);
        Wire(closeShopButton, CloseShopPanel);
        Wire(buyHeartWithCoinButton, PurchaseHeartWithCoin);
        Wire(buyHeartWithGemButton, PurchaseHeartWithGem);
        Wire(profileButton, OnProfileButtonClicked);
        Wire(logoutButton, Logout);
        Wire(petButton, OnPetButtonClicked);
        Wire(homeButton, OnHomeButtonClicked);
        Wire(howToPlayButton, OnHowToPlayButtonClicked);
        Wire(exitButton, OnExitButtonClicked);
        Wire(btn_pass, OnPassButtonClicked);
        Wire(btn_pass_not_now, OnPassNotNowButtonClicked);
        Wire(closeGemPopupButton, CloseGemPopup);
        SetShown(closeGemPopupButton, false);

        SetShown(shopPanel, false);
        SetShown(gemPopup, false);
        RefreshLobbyHud();

        // The countdown first starts once the server has answered, or failed to.
        PlayerDataManager.Instance.RefreshFromServer(
            this.WhileAlive(() =>
            {
                RefreshLobbyHud();
                RestartHeartTimerIfNeeded();
            }),
            this.WhileAlive<string>(_ => RestartHeartTimerIfNeeded(), static message => Log.Warning("[LobbyManager] RefreshFromServer failed: " + message)));
    }

    private static void QuitGame() => Application.Quit();

    /// <summary>Whole numbers as plain decimal digits, without grouping.</summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void ShowToast(string message) => ToastManager.ShowOnLive(message, ToastSeconds);

    private static void PlayButtonSound() => SoundManager.PlayButtonOnLive();

    private static void FadeTo(string sceneName) => SceneTransitionManager.GoTo(sceneName);

    /// <summary>Asks first on the message panel; without one the action runs at once.</summary>
    private static void ConfirmThen(string message, string confirmLabel, Action action)
    {
        var panel = ToastManager.Instance;
        if (panel.IsAlive())
        {
            panel.ShowConfirm(message, confirmLabel, action, null);
        }
        else
        {
            action();
        }
    }

    private void OnUseHeartSucceeded()
    {
        isPurchaseInProgress = false;
        operationKeys.Succeeded(PlayOperation);
        PlayButtonSound();
        if (PlayerDataManager.Instance.CurrentHearts < MaxHearts && !IsHeartTimerRunning)
        {
            // Unlike a restart, the stored next-heart time is not tested here.
            StartHeartTimer();
        }

        UpdateHeartUI();
        FadeTo(SceneNames._02_Main);
    }

    /// <summary>The hearts-empty text only when hearts are what is missing; any other failure shows its own cause.</summary>
    private void OnUseHeartFailed(string message)
    {
        isPurchaseInProgress = false;
        var outOfHearts = message == PlayerDataManager.NotEnoughHearts || PlayerDataManager.Instance.CurrentHearts <= 0;
        ShowToast(outOfHearts ? HeartsEmptyMessage : message);
    }

    private void PurchaseHeart(bool useCoin)
    {
        if (isPurchaseInProgress)
        {
            return;
        }

        if (PlayerDataManager.Instance.CurrentHearts >= MaxHearts)
        {
            ShowToast(HeartsFullMessage);
            return;
        }

        isPurchaseInProgress = true;
        var paidLabel = useCoin
            ? string.Format(CultureInfo.InvariantCulture, "{0} Coins Used", PlayerDataManager.HeartCoinCost)
            : string.Format(CultureInfo.InvariantCulture, "{0} Gems Used", PlayerDataManager.HeartGemCost);
        var operation = useCoin ? nameof(PurchaseType.HeartWithCoin) : nameof(PurchaseType.HeartWithGem);
        PlayerDataManager.Instance.AttemptPurchase(
            useCoin ? PurchaseType.HeartWithCoin : PurchaseType.HeartWithGem,
            this.WhileAlive(() =>
            {
                operationKeys.Succeeded(operation);
                OnPurchaseSucceeded(paidLabel);
            }),
            this.WhileAlive<string>(OnPurchaseFailed),
            operationKeys.For(operation));
    }

    private void OnPurchaseSucceeded(string paidLabel)
    {
        var service = PlayerDataManager.Instance;
        UpdateHeartUI();
        UpdateCoinUI(service.CurrentCoins);
        if (totalGemScoreText.IsAlive())
        {
            totalGemScoreText.Content = Number(service.CurrentCrystals);
        }

        RestartHeartTimerIfNeeded();
        ShowToast("Heart purchased!\n(" + paidLabel + ")");
        isPurchaseInProgress = false;
        UpdateBuyHeartButtonState();
    }

    private void OnPurchaseFailed(string message)
    {
        ShowToast(message);
        isPurchaseInProgress = false;
        UpdateBuyHeartButtonState();
    }

    private void OnPassButtonClicked() => SetPassPanelShown(true);

    private void OnPassNotNowButtonClicked() => SetPassPanelShown(false);

    private void SetPassPanelShown(bool shown)
    {
        if (!pnl_pass.IsAlive())
        {
            Log.Error("[LobbyManager] The pass panel is not assigned.");
            return;
        }

        pnl_pass.SetActive(shown);
    }

    private void OnPetButtonClicked() => FadeTo(SceneNames._04_Pet);

    private void OnHomeButtonClicked()
    {
        PlayButtonSound();
        ConfirmThen("Would you like to go to Brindlecap?", "GO", () => Application.OpenUrl(GameSettings.HomePageUrl));
    }

    private void OnHowToPlayButtonClicked()
    {
        PlayButtonSound();
        ConfirmThen("Having trouble progressing?\nCheck the guide and try again!", "OPEN GUIDE", () => Application.OpenUrl(GameSettings.HowToPlayPageUrl));
    }

    private void OnExitButtonClicked()
    {
        PlayButtonSound();
        ConfirmThen("Are you sure you want to leave Quillfen?", "LEAVE", QuitGame);
    }

    private void RefreshLobbyHud()
    {
        var service = PlayerDataManager.Instance;
        UpdateHeartUI();
        UpdateCoinUI(service.CurrentCoins);
        UpdateGemUI(service.CurrentCrystals);
        UpdateBuyHeartButtonState();
    }

    private void OnCoinsChanged(int coins) => UpdateCoinUI(coins);

    private void OnCrystalsChanged(int newCrystals)
    {
        UpdateGemUI(newCrystals);
        UpdateBuyHeartButtonState();
    }

    // The argument is the same count; the service's own value is read instead.
    private void OnHeartsChanged(int _)
    {
        UpdateHeartUI();
        UpdateBuyHeartButtonState();
    }

    private void UpdateHeartUI()
    {
        var hearts = PlayerDataManager.Instance.CurrentHearts;
        for (var i = 0; i < heartImages.Length; i++)
        {
            var image = heartImages[i];
            if (image.IsAlive())
            {
                image.Color = i < hearts ? _white : _gray;
            }
        }

        SetShown(heartTimerText, hearts < MaxHearts);
        UpdateBuyHeartButtonState();
    }

    private void UpdateCoinUI(int newPoints)
    {
        if (coinCountText.IsAlive())
        {
            coinCountText.Content = Number(newPoints);
        }

        UpdateBuyHeartButtonState();
    }

    // The gem balance shows only in the gem popup, which stays current while hidden.
    private void UpdateGemUI(int gems)
    {
        if (totalGemScoreText.IsAlive())
        {
            totalGemScoreText.Content = Number(gems);
        }
    }

    /// <summary>While a request is pending the buttons keep their look; its callback brings them up to date.</summary>
    private void UpdateBuyHeartButtonState()
    {
        if (isPurchaseInProgress)
        {
            return;
        }

        var service = PlayerDataManager.Instance;
        var hearts = service.CurrentHearts;
        var full = hearts >= MaxHearts;
        var coinAffordable = hearts < MaxHearts && service.CurrentCoins >= PlayerDataManager.HeartCoinCost;
        var gemAffordable = hearts < MaxHearts && service.CurrentCrystals >= PlayerDataManager.HeartGemCost;
        SetBuyButtonVisual(buyHeartWithCoinButton, full, coinAffordable, _graphics);
        SetBuyButtonVisual(buyHeartWithGemButton, full, gemAffordable, _graphics);
    }

    /// <summary>Interactable exactly when affordable and not full; every active graphic of the button and below it white or gray to match.</summary>
    private static void SetBuyButtonVisual(Button? button, bool heartsFull, bool canAfford, List<Graphic> scratch)
    {
        if (!button.IsAlive())
        {
            return;
        }

        button.Interactable = canAfford && !heartsFull;
        Tint(button.GameObject, button.Interactable ? _white : _gray, scratch);
    }

    /// <summary>
    /// Colours the graphics of an object and of its shown descendants. Whether the object's own
    /// parents show does not matter, so a button in the closed shop is ready when the shop opens.
    /// </summary>
    private static void Tint(GameObject obj, Color color, List<Graphic> scratch)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        scratch.Clear();
        obj.GetComponents(scratch);
        foreach (var graphic in scratch)
        {
            graphic.Color = color;
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            Tint(obj.Transform.GetChild(i).GameObject, color, scratch);
        }
    }
}
