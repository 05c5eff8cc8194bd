using pallwick.WebRequestor;
using Quillfen.Engine;

namespace Quillfen.Game.Scripts.Managers;

// Run earnings are credited locally at once and sent to the server in batches: what comes in
// while a currency's request is on its way waits in its pending amount and goes out together
// when that request returns. At most one request per currency is in flight; the flushes are
// independent of each other and of the user operations' lock.
public sealed partial class PlayerDataManager
{
    /// <summary>Credits coins locally (a positive amount only) and, with syncToServer, queues them for the server.</summary>
    public void AddCoins(int amount, bool syncToServer)
    {
        if (amount <= 0)
        {
            return;
        }

        CurrentCoins += amount;
        SaveCoins();
        if (syncToServer)
        {
            pendingCoinDelta += amount;
            TryFlushPendingCoins();
        }
    }

    /// <summary>Credits gems locally (a positive amount only) and, with syncToServer, queues them for the server.</summary>
    public void AddRewardPoints(int amount, bool syncToServer)
    {
        if (amount <= 0)
        {
            return;
        }

        CurrentCrystals += amount;
        SaveCrystals();
        if (syncToServer)
        {
            pendingGemDelta += amount;
            TryFlushPendingGems();
        }
    }

    /// <summary>Sends what is pending: coins, then gems.</summary>
    public void FlushPendingCurrencySync()
    {
        TryFlushPendingCoins();
        TryFlushPendingGems();
    }

    private void TryFlushPendingCoins()
    {
        if (isCoinSyncInProgress || pendingCoinDelta == 0 || string.IsNullOrEmpty(UserId))
        {
            return;
        }

        var toSend = pendingCoinDelta;
        pendingCoinDelta = 0;
        isCoinSyncInProgress = true;
        SendFlush(
            "/coins",
            toSend,
            "[PlayerDataManager] Async coin sync failed. re-queued={0}, code={1}, body={2}",
            "[PlayerDataManager] Async coin sync failed after the user changed. dropped={0}, code={1}, body={2}",
            () => isCoinSyncInProgress = false,
            () => pendingCoinDelta += toSend,
            TryFlushPendingCoins);
    }

    private void TryFlushPendingGems()
    {
        if (isGemSyncInProgress || pendingGemDelta == 0 || string.IsNullOrEmpty(UserId))
        {
            return;
        }

        var toSend = pendingGemDelta;
        pendingGemDelta = 0;
        isGemSyncInProgress = true;
        SendFlush(
            "/gems",
            toSend,
            "[PlayerDataManager] Async gem sync failed. re-queued={0}, code={1}, body={2}",
            "[PlayerDataManager] Async gem sync failed after the user changed. dropped={0}, code={1}, body={2}",
            () => isGemSyncInProgress = false,
            () => pendingGemDelta += toSend,
            TryFlushPendingGems);
    }

    /// <summary>
    /// Sends one batch for the current user. The amount belongs to that user: when the user has
    /// changed by the time the reply comes (logout, another sign-in), a failed batch is dropped
    /// instead of going out under the new id, and a delivered one leaves the new user's balances alone.
    /// </summary>
    private void SendFlush(string pathEnd, int toSend, string requeuedFormat, string droppedFormat, Action endInFlight, Action requeue, Action flushAgain)
    {
        var sentFor = UserId!;
        WebRequestor.Patch(UserPath(sentFor) + pathEnd, new AmountRequest { amount = toSend }, (code, body) =>
        {
            endInFlight();
            var sameUser = UserId == sentFor;
            if (code == ResponseCode.OK)
            {
                // A reply that does not read was still delivered: nothing is re-queued.
                if (sameUser)
                {
                    ApplyCurrency(body);
                }

                flushAgain();
                return;
            }

            if (sameUser)
            {
                requeue();
                Log.Warning(Format(requeuedFormat, toSend, code, body));
            }
            else
            {
                Log.Warning(Format(droppedFormat, toSend, code, body));
            }
        });
    }
}
