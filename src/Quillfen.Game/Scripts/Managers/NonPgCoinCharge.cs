using System.Globalization;
using System.Text;
using pallwick.WebRequestor;
using Quillfen.Engine;
using Quillfen.Engine.Json;
using Quillfen.Engine.UI;
using static Quillfen.Game.Scripts.Widgets;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>
/// The coin-charge popup: coins bought with the ZLKC token. The player enters a number of coins,
/// the server quotes the tokens, the popup shows the amount and a deposit address made here at
/// random (never sent anywhere), and once the player confirms the deposit the server is asked to
/// charge; the credited coins then go into the local wallet without another server sync.
/// Every reset and every request moves a generation counter on, and a reply sent under an older
/// value is dropped, so nothing sent before a close or a reopen is acted on.
/// </summary>
public sealed class NonPgCoinCharge : Behaviour
{
    private const float PopupHeightCollapsed = 300f;
    private const float PopupHeightExpanded = 750f;

    private const int DepositAddressLength = 34;
    private const string AddressAlphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    private const float ToastSeconds = 3f;

    // Scene references; any may be unset.
    internal Button? btn_open;
    internal Button? btn_close;
    internal GameObject? pnl_charge;
    internal RectTransform? pnl_popup;
    internal InputField? input_coin;
    internal Text? txt_zlkcAmount;
    internal Button? btn_requestCharge;
    internal Text? txt_depositAddress;
    internal Button? btn_copyAddress;
    internal Button? btn_confirmDeposit;

    private int requestedCoinAmount;
    private double requiredZlkcAmount;
    private string currentDepositAddress = string.Empty;

    // One per deposit step: confirming the same deposit again after a failed reply repeats the same charge.
    private string depositKey = string.Empty;
    /// <summary>
    /// Set once a quote has been accepted and kept through a failed charge, so only a reset allows
    /// a new quote.
    /// </summary>
    private bool isChargeRequested;
    /// <summary>
    /// Covers both the quote and the charge request; while it is set, neither button can start
    /// another one.
    /// </summary>
    private bool isRequestInProgress;
    /// <summary>
    /// Each request keeps the value it was sent under. If a request goes out as 3 and the popup is
    /// then closed, the counter becomes 4 and the late reply, still carrying 3, is ignored.
    /// </summary>
    private int requestToken;
    /// <summary>
    /// Set only while ResetPopupState changes the widgets; the request and confirm handlers return
    /// early while it is set.
    /// </summary>
    private bool isResetting;

    /// <summary>The coins of the pending charge; 0 when none.</summary>
    internal int RequestedCoinAmount => requestedCoinAmount;

    public void OpenPopup()
    {
        PlayButtonSound();
        ResetPopupState();
        SetShown(pnl_charge, true);
    }

    public void ClosePopup()
    {
        PlayButtonSound();
        SetShown(pnl_charge, false);
        ResetPopupState();
    }

    /// <summary>A whole number of coins: white space and a sign allowed, no grouping or decimals; invariant first, then this computer's culture.</summary>
    internal static bool TryParseCoinAmount(string? text, out int amount) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out amount)
        || int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out amount);

    /// <summary>
    /// Reads a quote: "data"."zlkc" (present, not null, a number) and "data"."coins" (present;
    /// null or unreadable gives 0). A missing member is reported as a parse exception.
    /// </summary>
    internal static bool TryParseRatioResponse(string? text, out int coins, out double zlkcAmount)
    {
        coins = 0;
        zlkcAmount = 0;
        try
        {
            if (!PlayerDataManager.TryReadPayload(text, out var data))
            {
                return false;
            }

            var zlkc = Member(data, "zlkc");
            if (zlkc.Type == JsonType.Null)
            {
                throw new FormatException("The member \"zlkc\" is null.");
            }

            if (!double.TryParse(zlkc.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out zlkcAmount))
            {
                zlkcAmount = 0;
                return false;
            }

            var coinsValue = Member(data, "coins");
            if (coinsValue.Type != JsonType.Null && !int.TryParse(coinsValue.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out coins))
            {
                coins = 0;
            }

            return true;
        }
        catch (Exception e) when (e is FormatException or KeyNotFoundException)
        {
            Log.Warning("[NonPgCoinCharge] Parse exception: " + e.Message);
            zlkcAmount = 0;
            coins = 0;
            return false;
        }
    }

    /// <summary>Reads a charge reply's "data"."coins": present, not null and a whole number.</summary>
    internal static bool TryParseChargeResponse(string? text, out int coins)
    {
        coins = 0;
        try
        {
            if (!PlayerDataManager.TryReadPayload(text, out var data))
            {
                return false;
            }

            var value = Member(data, "coins");
            if (value.Type == JsonType.Null)
            {
                return false;
            }

            if (!int.TryParse(value.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out coins))
            {
                coins = 0;
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is FormatException or KeyNotFoundException)
        {
            Log.Warning("[NonPgCoinCharge] Charge parse exception: " + e.Message);
            coins = 0;
            return false;
        }
    }

    /// <summary>Doubles every backslash, then puts a backslash before every double quote; nothing else changes.</summary>
    internal static string EscapeJson(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        // Backslashes must go first. For a"b the result is a\"b; with the order swapped, the
        // backslash added before the quote would itself be doubled and the quote would end the
        // JSON string early.
        return text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);
    }

    /// <summary>The charge body: userId then coins, no white space.</summary>
    internal static string ChargeBody(string? userId, int coins) =>
        "{\"userId\":\"" + EscapeJson(userId) + "\",\"coins\":" + coins.ToString(CultureInfo.InvariantCulture) + "}";

    protected override void Awake()
    {
        Wire(btn_open, OpenPopup);
        Wire(btn_close, ClosePopup);
        Wire(btn_requestCharge, OnRequestChargeClicked);
        Wire(btn_copyAddress, OnCopyAddressClicked);
        Wire(btn_confirmDeposit, OnConfirmDepositClicked);
    }

    protected override void Start()
    {
        SetShown(pnl_charge, false);
        ResetPopupState();
    }

    /// <summary>The member of an object; a missing one (or a value that is no object) is an error.</summary>
    private static JsonValue Member(JsonValue value, string name) =>
        value.Type == JsonType.Object && value.TryGetMember(name, out var member)
            ? member
            : throw new KeyNotFoundException("The member \"" + name + "\" is missing.");

    private static void ShowToast(string message) => ToastManager.ShowOnLive(message, ToastSeconds);

    private static void PlayButtonSound() => SoundManager.PlayButtonOnLive();

    private static string GenerateRandomDepositAddress(int length)
    {
        var address = new StringBuilder(length);
        for (var i = 0; i < length; i++)
        {
            address.Append(AddressAlphabet[GameRandom.Range(0, AddressAlphabet.Length)]);
        }

        return address.ToString();
    }

    private void ResetPopupState()
    {
        currentDepositAddress = string.Empty;
        depositKey = string.Empty;
        isResetting = true;

        requestedCoinAmount = 0;
        requestToken++;
        requiredZlkcAmount = 0;
        isChargeRequested = false;
        isRequestInProgress = false;

        if (input_coin.IsAlive())
        {
            input_coin.Text = string.Empty;
            input_coin.Interactable = true;
        }

        SetText(txt_zlkcAmount, string.Empty);
        SetText(txt_depositAddress, string.Empty);

        if (btn_confirmDeposit.IsAlive())
        {
            btn_confirmDeposit.GameObject.SetActive(false);
            btn_confirmDeposit.Interactable = true;
        }

        SetInteractable(btn_requestCharge, true);
        SetPopupHeight(PopupHeightCollapsed);
        isResetting = false;
    }

    private void SetPopupHeight(float height)
    {
        if (pnl_popup.IsAlive())
        {
            // Only the height changes; the width set in the scene is kept.
            pnl_popup.SizeDelta = new System.Numerics.Vector2(pnl_popup.SizeDelta.X, height);
        }
    }

    private void OnRequestChargeClicked()
    {
        PlayButtonSound();
        if (isResetting || isChargeRequested || isRequestInProgress)
        {
            return;
        }

        // The tests run in this order because the text can only be read from a live input. "0" and
        // "-5" parse as whole numbers but are turned away by the last test.
        if (!input_coin.IsAlive() || !TryParseCoinAmount(input_coin.Text, out var amount) || amount <= 0)
        {
            ShowToast("Enter a valid coin amount.");
            return;
        }

        isRequestInProgress = true;
        SetInteractable(btn_requestCharge, false);
        RequestZlkcRatio(amount);
    }

    private void RequestZlkcRatio(int coinAmount)
    {
        var token = ++requestToken;
        var query = new OrderedDictionary<string, string> { ["coins"] = coinAmount.ToString(CultureInfo.InvariantCulture) };
        var reply = ReplyScope.Of(this);
        WebRequestor.Get("/shop/zlkc", query, (code, text) =>
        {
            // Dropped when the popup has gone or a reset or newer request came after it.
            if (reply.IsOwnerAlive && token == requestToken)
            {
                OnRatioReply(coinAmount, code, text);
            }
        });
    }

    private void OnRatioReply(int coinAmount, long code, string text)
    {
        if (code == ResponseCode.OK)
        {
            if (TryParseRatioResponse(text, out var quotedCoins, out var zlkcAmount) && zlkcAmount > 0)
            {
                EnterDepositStep(quotedCoins > 0 ? quotedCoins : coinAmount, zlkcAmount);
                return;
            }

            FailRequest("Invalid ZLKC ratio response.");
            Log.Warning("[NonPgCoinCharge] Failed to parse ZLKC amount. body=" + LogText.Escape(text));
            return;
        }

        FailRequest("Failed to fetch ZLKC ratio.");
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "[NonPgCoinCharge] /zlkc/ratio failed. code={0}, body={1}", code, text));
    }

    private void FailRequest(string message)
    {
        // The typed amount is left in the input so the player can try again at once; no reset is
        // needed.
        isRequestInProgress = false;
        if (!isChargeRequested)
        {
            SetInteractable(btn_requestCharge, true);
        }

        SetText(txt_zlkcAmount, string.Empty);
        ShowToast(message);
    }

    private void EnterDepositStep(int coinAmount, double zlkcAmount)
    {
        requiredZlkcAmount = zlkcAmount;
        isChargeRequested = true;
        isRequestInProgress = false;
        requestedCoinAmount = coinAmount;

        SetInteractable(input_coin, false);

        SetInteractable(btn_requestCharge, false);
        SetText(txt_zlkcAmount, zlkcAmount.ToString("0.########", CultureInfo.InvariantCulture));

        currentDepositAddress = GenerateRandomDepositAddress(DepositAddressLength);
        depositKey = IdempotencyKey.New();
        SetText(txt_depositAddress, currentDepositAddress);

        if (btn_confirmDeposit.IsAlive())
        {
            btn_confirmDeposit.GameObject.SetActive(true);
            btn_confirmDeposit.Interactable = true;
        }

        SetPopupHeight(PopupHeightExpanded);
    }

    private void OnCopyAddressClicked()
    {
        PlayButtonSound();
        // The address is empty except during the deposit step, because every reset clears it.
        if (string.IsNullOrEmpty(currentDepositAddress))
        {
            ShowToast("No deposit address to copy.");
            return;
        }

        Clipboard.Text = currentDepositAddress;
        ShowToast("Address copied!");
    }

    private void OnConfirmDepositClicked()
    {
        PlayButtonSound();
        if (isResetting || isRequestInProgress)
        {
            return;
        }

        // Only an accepted quote sets both values, so a confirm without one ends here.
        if (!isChargeRequested || requestedCoinAmount <= 0)
        {
            ShowToast("No pending charge request.");
            return;
        }

        if (string.IsNullOrEmpty(LoginData.userId))
        {
            ShowToast("User not logged in.");
            return;
        }

        RequestCharge(LoginData.userId, requestedCoinAmount);
    }

    private void RequestCharge(string userId, int coins)
    {
        var token = ++requestToken;
        isRequestInProgress = true;
        SetInteractable(btn_confirmDeposit, false);
        var reply = ReplyScope.Of(this);
        WebRequestor.Post("/shop/zlkc/charge", ChargeBody(userId, coins), IdempotencyKey.Header(depositKey), (code, text) =>
        {
            // The server has credited the coins whatever became of the popup: the wallet follows.
            var credited = code == ResponseCode.OK ? CreditCharge(userId, coins, text) : 0;
            if (reply.IsOwnerAlive && token == requestToken)
            {
                OnChargeReply(credited, code, text);
            }
        });
    }

    /// <summary>The coins the server credited, added to the wallet while the user they were charged for is still signed in.</summary>
    private static int CreditCharge(string userId, int coins, string text)
    {
        var credited = TryParseChargeResponse(text, out var replied) && replied > 0 ? replied : coins;
        if (LoginData.userId == userId)
        {
            PlayerDataManager.Instance.AddCoins(credited, false);
        }
        else
        {
            Log.Info("[NonPgCoinCharge] Charge for user " + LogText.Escape(userId) + " not credited here: that user is no longer signed in.");
        }

        return credited;
    }

    private void OnChargeReply(int credited, long code, string text)
    {
        isRequestInProgress = false;
        if (code == ResponseCode.OK)
        {
            ShowToast(string.Format(CultureInfo.CurrentCulture, "Charged {0:N0} coins!", credited));
            ClosePopup();
            return;
        }

        SetInteractable(btn_confirmDeposit, true);
        ShowToast("Charge failed. Please try again.");
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "[NonPgCoinCharge] /shop/zlkc/charge failed. code={0}, body={1}", code, text));
    }
}
