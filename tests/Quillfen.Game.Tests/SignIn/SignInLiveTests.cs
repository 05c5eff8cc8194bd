/*
 * Signs in twice against one running server, each time in a new headless host, to show that the
 * user lives on the server and not in the client's data folder. InitializeAsync starts the server
 * before the test and DisposeAsync stops it afterwards, so the two sign-ins and the direct HTTP
 * calls between them work on the same stored user.
 */
using System.Net;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Platform;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.SignIn;

/// <summary>Signing in against the real stand-in server, through the real account and authentication stand-ins.</summary>
public sealed class SignInLiveTests : IAsyncLifetime
{
    private const string Email = "robin@example.com";

    private RunningServer _server = null!;

    public async Task InitializeAsync() => _server = await RunningServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>A fresh app run with its own data folder that signs in with the account and reaches the lobby.</summary>
    private void SignInOnANewComputer(Action<HeadlessHost> afterEntering)
    {
        // The host is disposed when this method returns, so anything read from the game's
        // singletons or the host's logs has to be checked inside afterEntering.
        using var host = new HeadlessHost();
        var screen = new SignInScreen(host, _server.Server.BaseUrl);
        Preferences.SetInt("TutorialCleared", 1);
        screen.PickAccount(Email, "Robin");
        screen.OpenReady();

        screen.Click();
        screen.WaitForScene(SceneNames._01_Lobby);

        Assert.Equal(1, screen.Picks);
        Assert.Equal(LocalAccount.UserIdOf(Email), Preferences.GetString(LoginManager.PrefUserId));
        afterEntering(host);
    }

    [Fact]
    public async Task A_first_sign_in_creates_the_user_and_a_second_on_another_computer_fetches_it()
    {
        var id = LocalAccount.UserIdOf(Email);
        // The user must be missing at first, or the OK after the sign-in would not prove that the
        // sign-in created it.
        Assert.Equal(HttpStatusCode.NotFound, (await _server.CallAsync("GET", RunningServer.UserPath(id))).Status);

        SignInOnANewComputer(host => Assert.Contains("[LoginManager] Server login success. Move to _01_Lobby", host.LogsOf(LogType.Log)));

        var (status, created) = await _server.CallAsync("GET", RunningServer.UserPath(id));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(Email, created.GetProperty("email").GetString());
        Assert.Equal("Robin", created.GetProperty("displayName").GetString());
        // These calls change the user behind the client's back: 40 coins, 3 gems and one heart
        // used. The second run starts from an empty data folder, so its (40, 3, 4) can only have
        // come from the server.
        Assert.Equal(HttpStatusCode.OK, (await _server.CallAsync("PATCH", RunningServer.UserPath(id) + "/coins", "{\"amount\":40}")).Status);
        Assert.Equal(HttpStatusCode.OK, (await _server.CallAsync("PATCH", RunningServer.UserPath(id) + "/gems", "{\"amount\":3}")).Status);
        Assert.Equal(HttpStatusCode.OK, (await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/use", "{}")).Status);

        SignInOnANewComputer(_ =>
        {
            var service = PlayerDataManager.Instance;
            Assert.Equal((40, 3, 4), (service.CurrentCoins, service.CurrentCrystals, service.CurrentHearts));
            Assert.Equal((id, "Robin"), (service.CurrentUser!.sub, service.CurrentUser.name));
            Assert.Equal((id, Email, "Robin"), (LoginData.userId, LoginData.userEmail, LoginData.userDisplayName));
            Assert.True(Preferences.HasKey(PlayerDataManager.NextHeartTimeKey));
        });
    }
}
