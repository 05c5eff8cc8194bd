using System.Globalization;
using pallwick.WebRequestor;
using Quillfen.Engine;

namespace Quillfen.Game.Scripts.Managers;

// Server operations. Each tests its preconditions locally in a fixed order and refuses through
// onFailure before returning; otherwise it sends one request and reports the reply later, on
// the main thread. Every call ends in at most one callback, called once; either may be null.
// The user operations (heart use, heart add, coin and gem changes, heart purchase) hold
// isRequestInProgress while their request is on its way; the refreshes run beside them.
public sealed partial class PlayerDataManager
{
    private const string UserNotLoggedIn = "User not logged in.";
    private const string RequestAlreadyInProgress = "Request already in progress.";
    internal const string NotEnoughHearts = "Not enough hearts.";
    private const string NotEnoughCoinsFormat = "Not enough Coins!\nNeed {0} Coins.";
    private const string NotEnoughGemsFormat = "Not enough Gems!\nNeed {0} Gems.";
    private const string CoinCurrency = "coin";
    private const string GemCurrency = "gem";

    public void RefreshFromServer(Action? onSuccess, Action<string>? onFailure)
    {
        if (!TryGetUserId(onFailure, out var id))
        {
            return;
        }

        SendRefresh(UserPath(id), ReadingServerTime(TryApplyUserPayload), "Invalid user response.", "Failed to fetch user.", (code, body) =>
            Format("[PlayerDataManager] GET /user/{0} failed. code={1}, body={2}", LogText.Escape(id), code, body), onSuccess, onFailure);
    }

    public void RefreshCurrency(Action? onSuccess, Action<string>? onFailure)
    {
        if (!TryGetUserId(onFailure, out var id))
        {
            return;
        }

        SendRefresh(UserPath(id) + "/currency", ApplyCurrency, "Invalid currency response.", "Failed to fetch currency.", (code, body) =>
            Format("[PlayerDataManager] GET currency failed. code={0}, body={1}", code, body), onSuccess, onFailure);
    }

    public void RefreshHearts(Action? onSuccess, Action<string>? onFailure)
    {
        if (!TryGetUserId(onFailure, out var id))
        {
            return;
        }

        SendRefresh(UserPath(id) + "/hearts", ReadingServerTime(ApplyHearts), "Invalid hearts response.", "Failed to fetch hearts.", (code, body) =>
            Format("[PlayerDataManager] GET hearts failed. code={0}, body={1}", code, body), onSuccess, onFailure);
    }

    /// <remarks>
    /// Every change goes out with an idempotency key: the caller's, when it sends the same
    /// operation again after a failure, or a new one.
    /// </remarks>
    public void UseHeart(Action? onSuccess, Action<string>? onFailure, string? idempotencyKey = null)
    {
        if (!TryGetUserIdAndLock(onFailure, out var id))
        {
            return;
        }

        if (CurrentHearts <= 0)
        {
            onFailure?.Invoke(NotEnoughHearts);
            return;
        }

        isRequestInProgress = true;
        Log.Info("[PlayerDataManager] POST /user/" + LogText.Escape(id) + "/hearts/use");
        WebRequestor.Post(UserPath(id) + "/hearts/use", "{}", KeyHeader(idempotencyKey), UserOperationReply(
            body => ApplyHearts(body),
            code => code switch
            {
                ResponseCode.CONFLICT => NotEnoughHearts,
                0 => WebRequestor.ConnectionFailedMessage,
                _ => "Failed to use heart.",
            },
            "[PlayerDataManager] POST hearts/use failed. code={0}, body={1}",
            onSuccess,
            onFailure));
    }

    public void AddHeart(int amount, Action? onSuccess, Action<string>? onFailure, string? idempotencyKey = null)
    {
        if (amount <= 0)
        {
            onFailure?.Invoke("Invalid amount.");
            return;
        }

        if (!TryGetUserIdAndLock(onFailure, out var id))
        {
            return;
        }

        isRequestInProgress = true;
        WebRequestor.Post(UserPath(id) + "/hearts/add", new AmountRequest { amount = amount }, KeyHeader(idempotencyKey), UserOperationReply(
            body => ApplyHearts(body),
            _ => "Failed to add heart.",
            "[PlayerDataManager] POST hearts/add failed. code={0}, body={1}",
            onSuccess,
            onFailure));
    }

    /// <summary>A signed change of the coin balance on the server; the local balance follows the server's reply.</summary>
    public void ChangeCoins(int amount, Action? onSuccess, Action<string>? onFailure, string? idempotencyKey = null) =>
        ChangeCurrency(amount, CurrentCoins, "/coins", NotEnoughCoinsFormat, "Failed to update coins.", "[PlayerDataManager] PATCH coins failed. code={0}, body={1}", onSuccess, onFailure, idempotencyKey);

    /// <summary>A signed change of the gem balance on the server; the local balance follows the server's reply.</summary>
    public void ChangeGems(int amount, Action? onSuccess, Action<string>? onFailure, string? idempotencyKey = null) =>
        ChangeCurrency(amount, CurrentCrystals, "/gems", NotEnoughGemsFormat, "Failed to update gems.", "[PlayerDataManager] PATCH gems failed. code={0}, body={1}", onSuccess, onFailure, idempotencyKey);

    /// <summary>Buys one heart for "coin" or "gem"; the server checks the balance.</summary>
    public void BuyHeart(string currency, Action? onSuccess, Action<string>? onFailure, string? idempotencyKey = null)
    {
        if (currency != CoinCurrency && currency != GemCurrency)
        {
            onFailure?.Invoke("Invalid currency.");
            return;
        }

        if (!TryGetUserIdAndLock(onFailure, out var id))
        {
            return;
        }

        if (CurrentHearts >= MaxHearts)
        {
            onFailure?.Invoke("Hearts are full!\nNo need to buy more.");
            return;
        }

        var shortText = currency == CoinCurrency ? Format(NotEnoughCoinsFormat, HeartCoinCost) : Format(NotEnoughGemsFormat, HeartGemCost);
        isRequestInProgress = true;
        WebRequestor.Post(UserPath(id) + "/hearts/buy", new BuyHeartRequest { currency = currency }, KeyHeader(idempotencyKey), UserOperationReply(
            ApplyBuyHeartResponse,
            code => code == ResponseCode.CONFLICT ? shortText : "Failed to buy heart.",
            "[PlayerDataManager] POST hearts/buy failed. code={0}, body={1}",
            onSuccess,
            onFailure));
    }

    public void AttemptPurchase(PurchaseType type, Action? onSuccess, Action<string>? onFailure, string? idempotencyKey = null)
    {
        switch (type)
        {
            case PurchaseType.HeartWithCoin:
                BuyHeart(CoinCurrency, onSuccess, onFailure, idempotencyKey);
                break;
            case PurchaseType.HeartWithGem:
                BuyHeart(GemCurrency, onSuccess, onFailure, idempotencyKey);
                break;
            case PurchaseType.Revive:
                ChangeCoins(-ReviveCoinCost, onSuccess, message =>
                    onFailure?.Invoke(string.IsNullOrEmpty(message) ? Format(NotEnoughCoinsFormat, ReviveCoinCost) : message), idempotencyKey);
                break;
            default:
                onFailure?.Invoke("Purchase failed.");
                break;
        }
    }

    /// <summary>"/user/" and the id as one percent-encoded path segment (RFC 3986 unreserved characters stay).</summary>
    private static string UserPath(string id) => "/user/" + Uri.EscapeDataString(id);

    private static string Format(string format, params object?[] values) =>
        string.Format(CultureInfo.InvariantCulture, format, values);

    /// <summary>The idempotency key header: the caller's key, or a new one for a change sent once.</summary>
    private static IReadOnlyDictionary<string, string> KeyHeader(string? idempotencyKey) =>
        IdempotencyKey.Header(string.IsNullOrEmpty(idempotencyKey) ? IdempotencyKey.New() : idempotencyKey);

    private void ChangeCurrency(int amount, int balance, string pathEnd, string shortFormat, string failedText, string warningFormat, Action? onSuccess, Action<string>? onFailure, string? idempotencyKey)
    {
        if (amount == 0)
        {
            onSuccess?.Invoke();
            return;
        }

        if (!TryGetUserIdAndLock(onFailure, out var id))
        {
            return;
        }

        // In 64 bits: the magnitude of int.MinValue does not fit in 32.
        var magnitude = Math.Abs((long)amount);
        if (amount < 0 && balance < magnitude)
        {
            onFailure?.Invoke(Format(shortFormat, magnitude));
            return;
        }

        isRequestInProgress = true;
        WebRequestor.Patch(UserPath(id) + pathEnd, new AmountRequest { amount = amount }, KeyHeader(idempotencyKey), UserOperationReply(
            body => ApplyCurrency(body),
            code => code == ResponseCode.CONFLICT ? Format(shortFormat, magnitude) : failedText,
            warningFormat,
            onSuccess,
            onFailure));
    }

    private bool TryGetUserId(Action<string>? onFailure, out string id)
    {
        id = UserId ?? string.Empty;
        if (id.Length == 0)
        {
            onFailure?.Invoke(UserNotLoggedIn);
            return false;
        }

        return true;
    }

    private bool TryGetUserIdAndLock(Action<string>? onFailure, out string id)
    {
        if (!TryGetUserId(onFailure, out id))
        {
            return false;
        }

        if (isRequestInProgress)
        {
            onFailure?.Invoke(RequestAlreadyInProgress);
            return false;
        }

        return true;
    }

    /// <summary>
    /// The reply of a user operation: the lock is released first so that a callback may start the
    /// next operation. Any 200 counts as done; the reply changes the state only when it reads.
    /// A reply for a user who is no longer the signed-in one changes nothing and fails.
    /// </summary>
    private ResponseCallback UserOperationReply(Action<string> applyReply, Func<long, string> failureText, string warningFormat, Action? onSuccess, Action<string>? onFailure)
    {
        var sentFor = UserId;
        return (code, body) =>
        {
            isRequestInProgress = false;
            if (!IsStillSignedIn(sentFor, onFailure))
            {
                return;
            }

            if (code == ResponseCode.OK)
            {
                applyReply(body);
                onSuccess?.Invoke();
                return;
            }

            onFailure?.Invoke(failureText(code));
            Log.Warning(Format(warningFormat, code, LogText.Escape(body)));
        };
    }

    /// <summary>A read: a 200 that does not read fails like an error status, without a warning of its own.</summary>
    private void SendRefresh(string path, Func<string, bool> tryApply, string invalidText, string failedText, Func<long, string, string> warning, Action? onSuccess, Action<string>? onFailure)
    {
        var sentFor = UserId;
        WebRequestor.Get(path, null, (code, body) =>
        {
            if (!IsStillSignedIn(sentFor, onFailure))
            {
                return;
            }

            if (code == ResponseCode.OK)
            {
                if (tryApply(body))
                {
                    onSuccess?.Invoke();
                }
                else
                {
                    onFailure?.Invoke(invalidText);
                }

                return;
            }

            onFailure?.Invoke(failedText);
            Log.Warning(warning(code, LogText.Escape(body)));
        });
    }

    /// <summary>False, after failing the operation, when the user a reply was asked for has logged out or been replaced.</summary>
    private bool IsStillSignedIn(string? sentFor, Action<string>? onFailure)
    {
        if (UserId == sentFor)
        {
            return true;
        }

        Log.Info("[PlayerDataManager] Reply for user " + LogText.Escape(sentFor) + " not applied: that user is no longer signed in.");
        onFailure?.Invoke(UserNotLoggedIn);
        return false;
    }

    /// <summary>A read's reply applied after its server time is taken, so the hearts-changed handlers already count by it.</summary>
    private Func<string, bool> ReadingServerTime(Func<string, bool> apply) => reply =>
    {
        NoteServerTime(reply);
        return apply(reply);
    };

    private bool ApplyCurrency(string reply)
    {
        if (!TryParseCurrency(reply, out var coins, out var gems))
        {
            return false;
        }

        SyncPointsFromServer(coins, gems);
        return true;
    }

    private bool ApplyHearts(string reply)
    {
        if (!TryParseHearts(reply, out var hearts, out var nextHeartAt))
        {
            return false;
        }

        SyncHeartsFromServer(hearts, nextHeartAt);
        return true;
    }
}
