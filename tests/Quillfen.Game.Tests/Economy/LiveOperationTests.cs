/*
 * Runs the game's user operations against a running server and checks what they leave behind:
 * callbacks, change events, stored preferences, warnings and the server's own record.
 * LiveServerBed starts server and host and creates the users; a test then starts an operation and
 * runs frames until the Journal has its callback. Results arrive only through those frames, so the
 * wait must come before the asserts and before the next operation. The service and the login id
 * are reached through static members, so tests share them within the process.
 */
using Quillfen.Engine;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Economy;

/// <summary>Server operations against the real stand-in server.</summary>
public sealed class LiveOperationTests : LiveServerBed
{
    /// <summary>
    /// One refill interval of 30 minutes after the server's start time, in the form the game stores
    /// it: DateTime.ToBinary as a culture-independent string. The exact match relies on the
    /// server's manual clock, which does not drift while a test runs.
    /// </summary>
    private static readonly string _firstHeartDue = RunningServer.Start.AddMinutes(30).UtcDateTime.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public async Task A_refresh_applies_the_user_record_with_points_crystals_then_hearts()
    {
        var id = await SignInNewUserAsync(coins: 40, gems: 7);
        Journal.Watch(Service);

        Service.RefreshFromServer(Journal.Success, Journal.Failure);
        WaitForCallback();

        Assert.Equal(["success"], Journal.Callbacks);
        Assert.Equal(["points 40", "crystals 7", "hearts 5"], Journal.Events);
        Assert.Equal(id, Service.CurrentUser!.sub);
        Assert.Equal("Player", Service.CurrentUser.name);
        // Five hearts is the full count, so no refill is under way and no due time may be stored.
        Assert.False(Preferences.HasKey(PlayerDataManager.NextHeartTimeKey));
    }

    [Fact]
    public async Task Using_a_heart_stores_when_the_next_is_due_and_buying_one_back_clears_it()
    {
        var id = await SignInNewUserAsync(coins: 30);
        Service.RefreshCurrency(null, null);
        // Waiting before the Journal watches keeps the events of this read out of the list, and
        // the game knows of the 30 coins before it tries to spend them.
        WaitFor(() => Service.CurrentCoins == 30, "balance read");
        Journal.Watch(Service);

        Service.UseHeart(Journal.Success, Journal.Failure);
        WaitForCallback();

        Assert.Equal(["success"], Journal.Callbacks);
        Assert.Equal(["hearts 4"], Journal.Events);
        Assert.Equal(_firstHeartDue, Preferences.GetString(PlayerDataManager.NextHeartTimeKey));
        Assert.Contains("[PlayerDataManager] POST /user/" + id + "/hearts/use", Host.LogsOf(LogType.Log));

        Service.AttemptPurchase(PurchaseType.HeartWithCoin, Journal.Success, Journal.Failure);
        WaitForCallback(2);

        Assert.Equal(["success", "success"], Journal.Callbacks);
        // The purchase reports all three balances: 30 - 30 = 0 coins, unchanged gems and 4 + 1 = 5
        // hearts.
        Assert.Equal(["hearts 4", "points 0", "crystals 0", "hearts 5"], Journal.Events);
        Assert.False(Preferences.HasKey(PlayerDataManager.NextHeartTimeKey));
        Assert.Contains("\"coins\":0,\"gems\":0,\"hearts\":5", await ServerRecordAsync(id));
    }

    [Fact]
    public async Task A_refresh_of_hearts_reads_what_the_server_counts_and_when_the_next_is_due()
    {
        var id = await SignInNewUserAsync();
        await UseHeartsOnServerAsync(id, 2);
        Journal.Watch(Service);

        Service.RefreshHearts(Journal.Success, Journal.Failure);
        WaitForCallback();

        Assert.Equal(["success"], Journal.Callbacks);
        Assert.Equal(["hearts 3"], Journal.Events);
        // Two hearts are missing, yet the stored time is that of the first to return, one interval
        // after the start.
        Assert.Equal(_firstHeartDue, Preferences.GetString(PlayerDataManager.NextHeartTimeKey));
    }

    [Fact]
    public async Task Coin_and_gem_changes_show_the_server_totals()
    {
        var id = await SignInNewUserAsync(coins: 5, gems: 1);
        Journal.Watch(Service);

        Service.ChangeCoins(15, Journal.Success, Journal.Failure);
        WaitForCallback();
        Service.ChangeGems(4, Journal.Success, Journal.Failure);
        WaitForCallback(2);
        Service.ChangeCoins(-20, Journal.Success, Journal.Failure);
        WaitForCallback(3);

        Assert.Equal(["success", "success", "success"], Journal.Callbacks);
        // Each change reports both totals, so a coin change raises a crystals event too: coins 5 +
        // 15 = 20, gems 1 + 4 = 5, coins 20 - 20 = 0.
        Assert.Equal(["points 20", "crystals 1", "points 20", "crystals 5", "points 0", "crystals 5"], Journal.Events);
        Assert.Contains("\"coins\":0,\"gems\":5", await ServerRecordAsync(id));
    }

    [Theory]
    [InlineData("use", "Not enough hearts.", "[PlayerDataManager] POST hearts/use failed. code=409, body={")]
    [InlineData("buy coin", "Not enough Coins!\nNeed 30 Coins.", "[PlayerDataManager] POST hearts/buy failed. code=409, body={")]
    [InlineData("buy gem", "Not enough Gems!\nNeed 1000 Gems.", "[PlayerDataManager] POST hearts/buy failed. code=409, body={")]
    [InlineData("coins", "Not enough Coins!\nNeed 25 Coins.", "[PlayerDataManager] PATCH coins failed. code=409, body={")]
    [InlineData("gems", "Not enough Gems!\nNeed 5 Gems.", "[PlayerDataManager] PATCH gems failed. code=409, body={")]
    [InlineData("revive", "Not enough Coins!\nNeed 10 Coins.", "[PlayerDataManager] PATCH coins failed. code=409, body={")]
    public async Task A_conflict_from_the_server_gives_the_shortfall_text(string operation, string text, string warning)
    {
        // The local view is richer than the server's, so only the server can refuse.
        var id = await SignInNewUserAsync();
        var buying = operation.StartsWith("buy", StringComparison.Ordinal);
        // For "use" all 5 hearts are spent, so the server has none left. Buying needs room for a
        // heart, so 1 is spent; the other cases leave hearts alone and fail on the new user's zero
        // balances.
        await UseHeartsOnServerAsync(id, operation == "use" ? 5 : buying ? 1 : 0);

        Service.SyncHeartsFromServer(buying ? 4 : 5, null);
        Service.AddCoins(100, syncToServer: false);
        Service.AddRewardPoints(100, syncToServer: false);

        Act(operation);
        WaitForCallback();

        Assert.Equal(["failure: " + text], Journal.Callbacks);
        // Only the start is compared, because the rest of the body is the server's own JSON.
        Assert.StartsWith(warning, Assert.Single(ServiceLog.Warnings(Host)));

        // The lock is free again for the next operation.
        Service.ChangeCoins(1, Journal.Success, Journal.Failure);
        WaitForCallback(2);
        Assert.Equal("success", Journal.Callbacks[1]);
    }

    [Fact]
    public void A_refresh_of_an_unknown_user_is_an_ordinary_failure()
    {
        // A fresh GUID keeps the id unknown to the server, and its plain characters appear
        // unchanged in the logged path.
        LoginData.userId = "nobody-" + Guid.NewGuid().ToString("N");

        Service.RefreshFromServer(Journal.Success, Journal.Failure);
        WaitForCallback();

        Assert.Equal(["failure: Failed to fetch user."], Journal.Callbacks);
        Assert.StartsWith("[PlayerDataManager] GET /user/" + LoginData.userId + " failed. code=404, body={", Assert.Single(ServiceLog.Warnings(Host)));
        Assert.Null(Service.CurrentUser);
    }

    [Fact]
    public async Task A_user_id_with_a_slash_and_spaces_reaches_the_server_as_one_segment()
    {
        // Unescaped, the slash would split the id into two path segments and the route would no
        // longer name this user. Both the read and the change have to escape it.
        var id = await SignInNewUserAsync(coins: 3, id: "team/a b+c");

        Service.RefreshFromServer(Journal.Success, Journal.Failure);
        WaitForCallback();
        Service.ChangeCoins(-3, Journal.Success, Journal.Failure);
        WaitForCallback(2);

        Assert.Equal(["success", "success"], Journal.Callbacks);
        Assert.Equal(id, Service.CurrentUser!.sub);
        Assert.Contains("\"coins\":0", await ServerRecordAsync(id));
    }

    [Fact]
    public async Task A_success_callback_may_start_the_next_user_operation()
    {
        var id = await SignInNewUserAsync();

        // The inner call starts inside the first success callback, so the lock must be free before
        // callbacks run. Only the inner operation records its success, hence a single entry, while
        // hearts go 5 - 1 - 1 = 3.
        Service.UseHeart(() => Service.UseHeart(Journal.Success, Journal.Failure), Journal.Failure);
        WaitForCallback();

        Assert.Equal(["success"], Journal.Callbacks);
        Assert.Equal(3, Service.CurrentHearts);
        Assert.Contains("\"hearts\":3", await ServerRecordAsync(id));
    }

    private void Act(string operation)
    {
        // The names are those in the conflict test's data; a new one needs its own case here, or
        // no operation starts and no callback comes. The "revive" purchase ends in the same PATCH
        // of coins as "coins", as its expected warning shows.
        switch (operation)
        {
            case "use":
                Service.UseHeart(Journal.Success, Journal.Failure);
                break;
            case "buy coin":
                Service.BuyHeart("coin", Journal.Success, Journal.Failure);
                break;
            case "buy gem":
                Service.AttemptPurchase(PurchaseType.HeartWithGem, Journal.Success, Journal.Failure);
                break;
            case "coins":
                Service.ChangeCoins(-25, Journal.Success, Journal.Failure);
                break;
            case "gems":
                Service.ChangeGems(-5, Journal.Success, Journal.Failure);
                break;
            case "revive":
                Service.AttemptPurchase(PurchaseType.Revive, Journal.Success, Journal.Failure);
                break;
        }
    }
}
