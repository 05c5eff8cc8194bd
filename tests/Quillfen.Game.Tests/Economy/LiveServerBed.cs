using Quillfen.Engine.Hosting;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Economy;

/// <summary>A fresh app run talking to the real stand-in server (free loopback port, own data folder, manual clock).</summary>
public abstract class LiveServerBed : IAsyncLifetime
{
    protected RunningServer Server { get; private set; } = null!;

    protected HeadlessHost Host { get; private set; } = null!;

    protected Journal Journal { get; } = new();

    protected static PlayerDataManager Service => PlayerDataManager.Instance;

    public async Task InitializeAsync()
    {
        Server = await RunningServer.StartAsync();
        Host = new HeadlessHost();
        ServiceWiring.Connect(Server.Server.BaseUrl);
    }

    public virtual async Task DisposeAsync()
    {
        Host.Dispose();
        await Server.DisposeAsync();
    }

    /// <summary>Makes a user on the server and signs the game in as that user.</summary>
    protected async Task<string> SignInNewUserAsync(int coins = 0, int gems = 0, string? id = null)
    {
        var userId = await Server.CreateUserAsync(coins, gems, id);
        LoginData.userId = userId;
        return userId;
    }

    /// <summary>Spends hearts on the server behind the game's back.</summary>
    protected async Task UseHeartsOnServerAsync(string id, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var (status, _) = await Server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/use", "{}");
            Assert.Equal(System.Net.HttpStatusCode.OK, status);
        }
    }

    protected void WaitFor(Func<bool> condition, string description) => HostFrames.RunUntil(Host, condition, description);

    /// <summary>Runs frames until the operation has reported.</summary>
    protected void WaitForCallback(int count = 1) => WaitFor(() => Journal.Callbacks.Count >= count, count + " callbacks");

    protected Task<string> ServerRecordAsync(string id) => Server.SnapshotAsync(id);
}
