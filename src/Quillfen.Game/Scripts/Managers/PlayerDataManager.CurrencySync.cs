using System.Collections;
using pallwick.WebRequestor;
using Quillfen.Engine;

namespace Quillfen.Game.Scripts.Managers;

// Run earnings are credited locally at once and sent to the server in batches: what comes in
// while a currency's request is on its way waits in its pending amount and goes out together
// when that request returns. At most one request per currency is in flight; the flushes are
// independent of each other and of the user operations' lock.
//
// Each batch carries an idempotency key. A batch that failed may still have been applied (its
// reply lost), so it is sent again exactly as it was, same amount and same key, on a timer of its
// own that backs off from 1 s to 30 s; what is earned meanwhile waits behind it. Game over,
// pausing and quitting send it at once.
public sealed partial class PlayerDataManager
{
    private SyncBatch? coinBatchToRetry;
    private SyncBatch? gemBatchToRetry;
    private readonly RetryBackoff coinRetryBackoff = new();
    private readonly RetryBackoff gemRetryBackoff = new();
    private int coinRetryGeneration;
    private int gemRetryGeneration;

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

    /// <summary>Sends what is pending: coins, then gems. A failed batch waiting for its retry goes now.</summary>
    public void FlushPendingCurrencySync()
    {
        FlushCoins(retryNow: true);
        FlushGems(retryNow: true);
    }

    /// <summary>Earnings not yet on the server in the coin balance shown: the pending amount and a failed batch waiting to go again.</summary>
    private int UnsentCoins => pendingCoinDelta + (coinBatchToRetry?.Amount ?? 0);

    private int UnsentGems => pendingGemDelta + (gemBatchToRetry?.Amount ?? 0);

    private void TryFlushPendingCoins() => FlushCoins(retryNow: false);

    private void TryFlushPendingGems() => FlushGems(retryNow: false);

    private void FlushCoins(bool retryNow)
    {
        if (isCoinSyncInProgress || string.IsNullOrEmpty(UserId) || (coinBatchToRetry is null ? pendingCoinDelta == 0 : !retryNow))
        {
            return;
        }

        var batch = coinBatchToRetry ?? new SyncBatch(pendingCoinDelta, IdempotencyKey.New());
        if (coinBatchToRetry is null)
        {
            pendingCoinDelta = 0;
        }

        coinBatchToRetry = null;
        coinRetryGeneration++;
        isCoinSyncInProgress = true;
        SendFlush(
            "/coins",
            batch,
            "[PlayerDataManager] Async coin sync failed. re-queued={0}, code={1}, body={2}",
            "[PlayerDataManager] Async coin sync failed after the user changed. dropped={0}, code={1}, body={2}",
            () => isCoinSyncInProgress = false,
            delivered =>
            {
                if (delivered)
                {
                    coinRetryBackoff.Reset();
                    return;
                }

                coinBatchToRetry = batch;
                var generation = ++coinRetryGeneration;
                StartCoroutine(RetryLater(coinRetryBackoff.Next(), () => generation == coinRetryGeneration, () => FlushCoins(retryNow: true)));
            },
            TryFlushPendingCoins);
    }

    private void FlushGems(bool retryNow)
    {
        if (isGemSyncInProgress || string.IsNullOrEmpty(UserId) || (gemBatchToRetry is null ? pendingGemDelta == 0 : !retryNow))
        {
            return;
        }

        var batch = gemBatchToRetry ?? new SyncBatch(pendingGemDelta, IdempotencyKey.New());
        if (gemBatchToRetry is null)
        {
            pendingGemDelta = 0;
        }

        gemBatchToRetry = null;
        gemRetryGeneration++;
        isGemSyncInProgress = true;
        SendFlush(
            "/gems",
            batch,
            "[PlayerDataManager] Async gem sync failed. re-queued={0}, code={1}, body={2}",
            "[PlayerDataManager] Async gem sync failed after the user changed. dropped={0}, code={1}, body={2}",
            () => isGemSyncInProgress = false,
            delivered =>
            {
                if (delivered)
                {
                    gemRetryBackoff.Reset();
                    return;
                }

                gemBatchToRetry = batch;
                var generation = ++gemRetryGeneration;
                StartCoroutine(RetryLater(gemRetryBackoff.Next(), () => generation == gemRetryGeneration, () => FlushGems(retryNow: true)));
            },
            TryFlushPendingGems);
    }

    /// <summary>Waits in real time (the continue panel stops game time) and retries, unless the batch went out meanwhile.</summary>
    private static IEnumerator RetryLater(TimeSpan wait, Func<bool> stillDue, Action retry)
    {
        yield return new WaitForSecondsRealtime((float)wait.TotalSeconds);
        if (stillDue())
        {
            retry();
        }
    }

    /// <summary>Forgets the failed batches waiting for their retry (logout drops earnings not yet sent).</summary>
    private void DropBatchesToRetry()
    {
        coinBatchToRetry = null;
        gemBatchToRetry = null;
        coinRetryGeneration++;
        gemRetryGeneration++;
        coinRetryBackoff.Reset();
        gemRetryBackoff.Reset();
    }

    /// <summary>
    /// Sends one batch for the current user. The amount belongs to that user: when the user has
    /// changed by the time the reply comes (logout, another sign-in), a failed batch is dropped
    /// instead of going out under the new id, and a delivered one leaves the new user's balances alone.
    /// </summary>
    private void SendFlush(string pathEnd, SyncBatch batch, string requeuedFormat, string droppedFormat, Action endInFlight, Action<bool> settle, Action flushAgain)
    {
        var sentFor = UserId!;
        WebRequestor.Patch(UserPath(sentFor) + pathEnd, new AmountRequest { amount = batch.Amount }, IdempotencyKey.Header(batch.Key), (code, body) =>
        {
            endInFlight();
            var sameUser = UserId == sentFor;
            if (code == ResponseCode.OK)
            {
                // A reply that does not read was still delivered: nothing is re-queued.
                settle(true);
                if (sameUser)
                {
                    ApplyCurrency(body);
                }

                flushAgain();
                return;
            }

            if (sameUser)
            {
                settle(false);
                Log.Warning(Format(requeuedFormat, batch.Amount, code, LogText.Escape(body)));
            }
            else
            {
                Log.Warning(Format(droppedFormat, batch.Amount, code, LogText.Escape(body)));
            }
        });
    }

    /// <summary>One batch as sent: a failed one goes again exactly so, under the same key.</summary>
    private sealed record SyncBatch(int Amount, string Key);
}
