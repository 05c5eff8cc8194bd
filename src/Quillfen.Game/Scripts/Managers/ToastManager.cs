using System.Collections;
using Quillfen.Engine;
using Quillfen.Engine.UI;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>
/// The one modal message panel: a timed toast, an animated loading text, a link toast and a
/// confirm dialog. Only one mode shows at a time; every show first closes whatever shows. A
/// full-screen blocker behind the panel takes taps outside it. Timers run on real time, so a
/// toast closes on time while the game is paused. The service's object is kept for the app run.
/// </summary>
public class ToastManager : Behaviour
{
    // The loading text cycles through none to four dots.
    private static readonly string[] _loadingDots = ["", ".", "..", "...", "...."];

    /// <summary>The panel's object; a button on it makes the panel itself tappable.</summary>
    public GameObject? toastPanel;

    /// <summary>The panel's message.</summary>
    public Text? toastText;

    /// <summary>The link button of a link toast and the confirm button of a confirm dialog.</summary>
    public Button? externalLinkButton;

    /// <summary>Closes the panel, or cancels a confirm.</summary>
    public Button? exitButton;

    /// <summary>Shown only with the loading text.</summary>
    public GameObject? loadingIndicator;

    /// <summary>Full screen, behind the panel; carries a button for taps outside the panel.</summary>
    public GameObject? modalBlocker;

    private readonly WaitForSecondsRealtime _loadingStep = new(0.3f);

    private Coroutine? _toastRoutine;
    private Coroutine? _loadingRoutine;
    private string baseLoadingMessage = string.Empty;
    private bool isShowingLoadingToast;
    private Action? _confirmOk;
    private Action? _confirmCancel;
    private string _defaultConfirmLabel = string.Empty;
    private bool _isShowingConfirm;

    static ToastManager() => EngineStatics.RegisterReset(ResetInstance);

    /// <summary>The one live service.</summary>
    public static ToastManager? Instance { get; private set; }

    /// <summary>Shows a toast on the live service; with none (a scene opened on its own) nothing shows.</summary>
    public static void ShowOnLive(string message, float duration)
    {
        var panel = Instance;
        if (panel.IsAlive())
        {
            panel.ShowToast(message, duration);
        }
    }

    /// <summary>Shows <paramref name="message"/> for <paramref name="duration"/> seconds of real time.</summary>
    public void ShowToast(string message, float duration)
    {
        if (!toastPanel.IsAlive() || !toastText.IsAlive() || !modalBlocker.IsAlive())
        {
            Log.Error("Toast UI elements are not assigned in the Inspector!");
            return;
        }

        DismissToastInternal();
        isShowingLoadingToast = false;
        SetPanelTappable(true);
        _toastRoutine = StartCoroutine(ShowToastRoutine(message, duration));
        modalBlocker.SetActive(true);
    }

    /// <summary>Shows <paramref name="message"/> with 0 to 4 dots cycling, until closed.</summary>
    public void ShowLoading(string message)
    {
        if (!toastPanel.IsAlive() || !toastText.IsAlive() || !loadingIndicator.IsAlive() || !modalBlocker.IsAlive())
        {
            Log.Error("Toast UI elements not assigned in the Inspector!");
            return;
        }

        DismissToastInternal();
        baseLoadingMessage = message;
        toastText.Content = string.Empty;
        loadingIndicator.SetActive(true);
        toastPanel.SetActive(true);
        modalBlocker.SetActive(true);
        isShowingLoadingToast = true;
        SetPanelTappable(false);
        _loadingRoutine = StartCoroutine(AnimateLoadingText());
    }

    /// <summary>Shows <paramref name="message"/> with the link button, which opens <paramref name="url"/> and leaves the panel open.</summary>
    public void ShowLinkToast(string message, string url)
    {
        if (!toastPanel.IsAlive() || !toastText.IsAlive() || !externalLinkButton.IsAlive() || !modalBlocker.IsAlive())
        {
            Log.Error("Toast UI elements for link toast are not assigned in the Inspector!");
            return;
        }

        DismissToastInternal();
        toastText.Content = message;
        externalLinkButton.OnClick.RemoveAllListeners();
        externalLinkButton.OnClick.AddListener(() => Application.OpenUrl(url));
        var label = LinkLabel();
        if (_defaultConfirmLabel.Length > 0 && label is not null)
        {
            label.Content = _defaultConfirmLabel;
        }

        externalLinkButton.GameObject.SetActive(true);
        toastPanel.SetActive(true);
        modalBlocker.SetActive(true);
        isShowingLoadingToast = false;
        SetPanelTappable(true);
    }

    /// <summary>
    /// Asks for a confirmation. The confirm button (labelled <paramref name="confirmLabel"/>, or
    /// the default label when it is empty) runs <paramref name="onConfirm"/>; the exit button, the
    /// blocker and <see cref="DismissToast"/> run <paramref name="onCancel"/>; either runs after
    /// the panel has closed. Without a usable panel the action is confirmed at once.
    /// </summary>
    public void ShowConfirm(string message, string? confirmLabel, Action? onConfirm, Action? onCancel)
    {
        if (!toastPanel.IsAlive() || !toastText.IsAlive() || !externalLinkButton.IsAlive() || !modalBlocker.IsAlive())
        {
            Log.Error("Toast UI elements for confirm are not assigned in the Inspector!");
            onConfirm?.Invoke();
            return;
        }

        DismissToastInternal();
        _isShowingConfirm = true;
        _confirmOk = onConfirm;
        _confirmCancel = onCancel;
        toastText.Content = message;
        var label = LinkLabel();
        if (label is not null && !string.IsNullOrEmpty(confirmLabel))
        {
            label.Content = confirmLabel;
        }

        externalLinkButton.OnClick.RemoveAllListeners();
        externalLinkButton.OnClick.AddListener(OnConfirmOkClicked);
        externalLinkButton.GameObject.SetActive(true);
        toastPanel.SetActive(true);
        modalBlocker.SetActive(true);
        isShowingLoadingToast = false;
        SetPanelTappable(false);
    }

    /// <summary>Closes the panel; a pending confirm takes its cancel path.</summary>
    public void DismissToast()
    {
        if (_isShowingConfirm)
        {
            CancelConfirm();
            return;
        }

        DismissToastInternal();
    }

    protected override void Awake()
    {
        if (!Instance.IsAlive())
        {
            Instance = this;
            DontDestroyOnLoad(GameObject);
        }
        else if (Instance != this)
        {
            Destroy(GameObject);
            return;
        }

        if (toastPanel.IsAlive())
        {
            toastPanel.SetActive(false);
            var panelButton = toastPanel.GetComponent<Button>();
            if (panelButton is not null)
            {
                panelButton.OnClick.AddListener(OnPanelClicked);
            }
            else
            {
                Log.Error("ToastPanel is missing a Button component!");
            }
        }

        if (externalLinkButton.IsAlive())
        {
            var label = LinkLabel();
            if (label is not null)
            {
                _defaultConfirmLabel = label.Content;
            }

            externalLinkButton.GameObject.SetActive(false);
        }

        if (loadingIndicator.IsAlive())
        {
            loadingIndicator.SetActive(false);
        }

        // A scene without a blocker or an exit button still gets a working panel.
        var blockerButton = modalBlocker.IsAlive() ? modalBlocker.GetComponent<Button>() : null;
        blockerButton?.OnClick.AddListener(DismissToast);
        if (exitButton.IsAlive())
        {
            exitButton.OnClick.AddListener(OnExitOrCancelClicked);
        }
    }

    private static void ResetInstance() => Instance = null;

    /// <summary>The common close: stops the mode's routine, drops a pending confirm silently, hides everything.</summary>
    private void DismissToastInternal()
    {
        if (_toastRoutine is not null)
        {
            StopCoroutine(_toastRoutine);
            _toastRoutine = null;
        }

        if (_loadingRoutine is not null)
        {
            StopCoroutine(_loadingRoutine);
            _loadingRoutine = null;
        }

        if (loadingIndicator.IsAlive())
        {
            loadingIndicator.SetActive(false);
        }

        if (_isShowingConfirm)
        {
            ClearConfirmState();
        }

        if (externalLinkButton.IsAlive())
        {
            externalLinkButton.GameObject.SetActive(false);
        }

        if (toastPanel.IsAlive())
        {
            toastPanel.SetActive(false);
        }

        if (modalBlocker.IsAlive())
        {
            modalBlocker.SetActive(false);
        }

        isShowingLoadingToast = false;
    }

    private void ClearConfirmState()
    {
        _isShowingConfirm = false;
        _confirmOk = null;
        _confirmCancel = null;
        if (!externalLinkButton.IsAlive())
        {
            return;
        }

        externalLinkButton.OnClick.RemoveAllListeners();
        var label = LinkLabel();
        if (label is not null && _defaultConfirmLabel.Length > 0)
        {
            label.Content = _defaultConfirmLabel;
        }
    }

    private void OnConfirmOkClicked() => CloseConfirmThen(_confirmOk);

    private void OnExitOrCancelClicked()
    {
        if (_isShowingConfirm)
        {
            CancelConfirm();
            return;
        }

        DismissToast();
    }

    private void CancelConfirm() => CloseConfirmThen(_confirmCancel);

    /// <summary>Drops the dialog, closes the panel, and only then runs its chosen action, which may open the panel again.</summary>
    private void CloseConfirmThen(Action? action)
    {
        ClearConfirmState();
        DismissToastInternal();
        action?.Invoke();
    }

    private void OnPanelClicked()
    {
        if (isShowingLoadingToast)
        {
            return;
        }

        DismissToastInternal();
    }

    private IEnumerator ShowToastRoutine(string message, float duration)
    {
        toastText!.Content = message;
        toastPanel!.SetActive(true);
        yield return new WaitForSecondsRealtime(duration);

        toastPanel.SetActive(false);
        modalBlocker?.SetActive(false);
        _toastRoutine = null;
    }

    private IEnumerator AnimateLoadingText()
    {
        var dotCount = 0;
        while (true)
        {
            toastText!.Content = baseLoadingMessage + _loadingDots[dotCount];
            dotCount = (dotCount + 1) % _loadingDots.Length;
            yield return _loadingStep;
        }
    }

    /// <summary>The link button's label: the first text on it or below it, hidden ones included.</summary>
    private Text? LinkLabel() => externalLinkButton.IsAlive() ? externalLinkButton.GetComponentInChildren<Text>(includeInactive: true) : null;

    private void SetPanelTappable(bool tappable)
    {
        var panelButton = toastPanel.IsAlive() ? toastPanel.GetComponent<Button>() : null;
        if (panelButton is not null)
        {
            panelButton.Interactable = tappable;
        }
    }
}
