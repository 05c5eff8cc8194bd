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
    private readonly CurrencyQueue coinQueue = new("coin", "/coins");
    private readonly CurrencyQueue gemQueue = new("gem", "/gems");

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
            coinQueue.Pending += amount;
            Flush(coinQueue, retryNow: false);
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
            gemQueue.Pending += amount;
            Flush(gemQueue, retryNow: false);
        }
    }

    /// <summary>Sends what is pending: coins, then gems. A failed batch waiting for its retry goes now.</summary>
    public void FlushPendingCurrencySync()
    {
        Flush(coinQueue, retryNow: true);
        Flush(gemQueue, retryNow: true);
    }

    private void Flush(CurrencyQueue queue, bool retryNow)
    {
        if (queue.InFlight || string.IsNullOrEmpty(UserId) || (queue.ToRetry is null ? queue.Pending == 0 : !retryNow))
        {
            return;
        }

        var batch = queue.ToRetry ?? new SyncBatch(queue.Pending, IdempotencyKey.New());
        if (queue.ToRetry is null)
        {
            queue.Pending = 0;
        }

        queue.ToRetry = null;
        queue.Generation++;
        queue.InFlight = true;
        SendFlush(queue, batch);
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

    /// <summary>Forgets the earnings not yet sent and the failed batches waiting for their retry (logout).</summary>
    private void DropUnsentEarnings()
    {
        coinQueue.Forget();
        gemQueue.Forget();
    }

    /// <summary>
    /// Sends one batch for the current user. The amount belongs to that user: when the user has
    /// changed by the time the reply comes (logout, another sign-in), a failed batch is dropped
    /// instead of going out under the new id, and a delivered one leaves the new user's balances alone.
    /// </summary>
    private void SendFlush(CurrencyQueue queue, SyncBatch batch)
    {
        var sentFor = UserId!;
        WebRequestor.Patch(UserPath(sentFor) + queue.PathEnd, new AmountRequest { amount = batch.Amount }, IdempotencyKey.Header(batch.Key), (code, body) =>
        {
            queue.InFlight = false;
            var sameUser = UserId == sentFor;
            if (code == ResponseCode.OK)
            {
                // A reply that does not read was still delivered: nothing is re-queued.
                queue.Backoff.Reset();
                if (sameUser)
                {
                    ApplyCurrency(body);
                }

                Flush(queue, retryNow: false);
                return;
            }

            if (sameUser)
            {
                queue.ToRetry = batch;
                var generation = ++queue.Generation;
                StartCoroutine(RetryLater(queue.Backoff.Next(), () => generation == queue.Generation, () => Flush(queue, retryNow: true)));
                Log.Warning(Format("[PlayerDataManager] Async {0} sync failed. re-queued={1}, code={2}, body={3}", queue.Name, batch.Amount, code, LogText.Escape(body)));
            }
            else
            {
                Log.Warning(Format("[PlayerDataManager] Async {0} sync failed after the user changed. dropped={1}, code={2}, body={3}", queue.Name, batch.Amount, code, LogText.Escape(body)));
            }
        });
    }

    /// <summary>One batch as sent: a failed one goes again exactly so, under the same key.</summary>
    private sealed record SyncBatch(int Amount, string Key);

    /// <summary>
    /// One currency's earnings on their way to the server: the amount waiting, whether a batch is
    /// in flight, and a failed batch waiting for its timer.
    /// </summary>
    private sealed class CurrencyQueue(string name, string pathEnd)
    {
        /// <summary>The currency as the log names it.</summary>
        public string Name { get; } = name;

        /// <summary>The end of the user's path the batches go to.</summary>
        public string PathEnd { get; } = pathEnd;

        public int Pending { get; set; }

        public bool InFlight { get; set; }

        public SyncBatch? ToRetry { get; set; }

        public RetryBackoff Backoff { get; } = new();

        /// <summary>Counts the sends and forgets, so a retry timer set before either does nothing.</summary>
        public int Generation { get; set; }

        /// <summary>Earnings not yet on the server: the amount waiting and a failed batch waiting to go again.</summary>
        public int Unsent => Pending + (ToRetry?.Amount ?? 0);

        public void Forget()
        {
            Pending = 0;
            ToRetry = null;
            Generation++;
            Backoff.Reset();
        }
    }
}
