using Quillfen.Engine.Hosting;

namespace Quillfen.Game.Tests.Economy;

/// <summary>Batched sync against the real stand-in server, quitting included.</summary>
public sealed class LiveSyncTests : LiveServerBed
{
    [Fact]
    public async Task A_burst_of_pickups_reaches_the_server_whole()
    {
        var id = await SignInNewUserAsync(coins: 10);
        Service.RefreshCurrency(null, null);
        WaitFor(() => Service.CurrentCoins == 10, "balance read");

        for (var i = 0; i < 12; i++)
        {
            Service.AddCoins(1, syncToServer: true);
            Service.AddRewardPoints(2, syncToServer: true);
            Host.Step();
        }

        WaitFor(() => Task.Run(() => ServerRecordAsync(id)).Result.Contains("\"coins\":22,\"gems\":24", StringComparison.Ordinal), "server totals");

        // Coin and gem replies may cross, each carrying the other currency as the server held it
        // then, so only a read is sure to show the final totals.
        Service.RefreshCurrency(Journal.Success, Journal.Failure);
        WaitForCallback();
        Assert.Equal((22, 24), (Service.CurrentCoins, Service.CurrentCrystals));
    }

    [Fact]
    public async Task Earnings_picked_up_just_before_quitting_reach_the_server()
    {
        var id = await SignInNewUserAsync();
        Service.AddCoins(5, syncToServer: true);
        Service.AddRewardPoints(2, syncToServer: true);

        Host.Quit();

        // A new run cancels whatever the last one left in flight, as the end of the process would.
        using (new HeadlessHost())
        {
        }

        Assert.Contains("\"coins\":5,\"gems\":2", await ServerRecordAsync(id));
    }

    [Fact]
    public async Task Quitting_sends_what_is_pending()
    {
        // Picked up before the id was known, so only the quitting step's flush sends it.
        Service.AddCoins(3, syncToServer: true);
        Service.AddRewardPoints(4, syncToServer: true);
        var id = await SignInNewUserAsync();

        Host.Quit();
        using (new HeadlessHost())
        {
        }

        Assert.Contains("\"coins\":3,\"gems\":4", await ServerRecordAsync(id));
    }
}
