/*
 * Fires overlapping requests at one user's balances and hearts and checks that the server applies
 * each change whole, with no lost update and no overdraft. Each test creates its own user, starts
 * the calls on the thread pool, waits for their statuses and then reads the final state back.
 * Which call wins is left open, so the assertions count outcomes instead of expecting an order.
 */
using System.Net;

namespace Quillfen.Server.Tests;

public sealed class ConcurrencyTests(SharedServer shared) : IClassFixture<SharedServer>
{
    private readonly RunningServer _server = shared.Server;

    [Fact]
    public async Task Fifty_parallel_debits_of_10_on_100_coins_accept_exactly_ten()
    {
        string id = await _server.CreateUserAsync(coins: 100, gems: 7);
        string path = RunningServer.UserPath(id) + "/coins";

        // The calls ask for 50 × 10 = 500 coins where there are 100, so ten can be paid and the
        // other forty must get 409.
        HttpStatusCode[] statuses = await Task.WhenAll(Enumerable.Range(0, 50)
            .Select(_ => Task.Run(async () => (await _server.CallAsync("PATCH", path, "{\"amount\":-10}")).Status)));

        Assert.Equal(10, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(40, statuses.Count(s => s == HttpStatusCode.Conflict));
        var (_, currency) = await _server.CallAsync("GET", RunningServer.UserPath(id) + "/currency");
        Assert.Equal(0, currency.GetProperty("coins").GetInt32());
        // The gems are not touched by the debits, so they must come back unchanged.
        Assert.Equal(7, currency.GetProperty("gems").GetInt32());
    }

    [Fact]
    public async Task Parallel_credits_and_debits_lose_no_update()
    {
        // Enough for any order: even if the 30 debits ran first they would take 90, so no call may
        // answer 409.
        string id = await _server.CreateUserAsync(coins: 1000);
        string path = RunningServer.UserPath(id) + "/coins";

        HttpStatusCode[] statuses = await Task.WhenAll(Enumerable.Range(0, 60)
            .Select(i => Task.Run(async () => (await _server.CallAsync("PATCH", path, i % 2 == 0 ? "{\"amount\":7}" : "{\"amount\":-3}")).Status)));

        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
        // 1000 + 210 - 90 = 1120; a lost update would miss this sum.
        Assert.Equal(1000 + (30 * 7) - (30 * 3), (await _server.CallAsync("GET", path.Replace("/coins", "/currency"))).Data.GetProperty("coins").GetInt32());
    }

    [Fact]
    public async Task Two_parallel_heart_uses_with_one_heart_give_one_200_and_one_409()
    {
        string id = await _server.CreateUserAsync();
        string use = RunningServer.UserPath(id) + "/hearts/use";
        // New users have five hearts, so four uses leave one to compete for.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await _server.CallAsync("POST", use, "{}")).Status);
        }

        HttpStatusCode[] statuses = await Task.WhenAll(
            Task.Run(async () => (await _server.CallAsync("POST", use, "{}")).Status),
            Task.Run(async () => (await _server.CallAsync("POST", use, "{}")).Status));

        // Sorting puts 200 before 409, whichever call won.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.Conflict], statuses.Order());
        Assert.Equal(0, (await _server.CallAsync("GET", RunningServer.UserPath(id) + "/hearts")).Data.GetProperty("hearts").GetInt32());
    }

    [Fact]
    public async Task A_heart_purchase_beside_coin_debits_never_overdraws()
    {
        string id = await _server.CreateUserAsync(coins: 40);
        // Makes room for a heart, since buying at full hearts is refused with 422.
        await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/use", "{}");

        Task<HttpStatusCode> buy = Task.Run(async () => (await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/buy", "{\"currency\":\"coin\"}")).Status);
        Task<HttpStatusCode>[] debits = Enumerable.Range(0, 4)
            .Select(_ => Task.Run(async () => (await _server.CallAsync("PATCH", RunningServer.UserPath(id) + "/coins", "{\"amount\":-10}")).Status))
            .ToArray();
        HttpStatusCode[] debitStatuses = await Task.WhenAll(debits);
        bool bought = await buy == HttpStatusCode.OK;

        // A heart costs 30 coins. Run one after another, the calls spend 30 + 10 if the purchase
        // gets through, or 4 × 10 if the debits come first.
        int spent = (bought ? 30 : 0) + (10 * debitStatuses.Count(d => d == HttpStatusCode.OK));
        var (_, user) = await _server.CallAsync("GET", RunningServer.UserPath(id));
        Assert.Equal(40 - spent, user.GetProperty("coins").GetInt32());
        Assert.InRange(spent, 30, 40);
        Assert.Equal(bought ? 5 : 4, user.GetProperty("hearts").GetInt32());
    }
}
