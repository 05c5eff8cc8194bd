using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Platform;
using Quillfen.Game.Scenes;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.SignIn;

/// <summary>The game as it starts: the start-up check, the sign-in screen and the chooser worked by taps and typing.</summary>
public sealed class GameSignInTests : IAsyncLifetime
{
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quillfen-signin-" + Guid.NewGuid().ToString("N"));
    private RunningServer _server = null!;

    public async Task InitializeAsync() => _server = await RunningServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dataFolder, recursive: true);
    }

    private HeadlessHost StartGame()
    {
        var host = new HeadlessHost(_dataFolder);
        GameSettings.TestServerPort = _server.Server.Port;
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.First);
        return host;
    }

    private static void WaitFor(HeadlessHost host, string scene) =>
        HostFrames.RunUntil(host, () => SceneManager.ActiveScene.Name == scene, "the fade to " + scene);

    [Fact]
    public async Task A_fresh_start_signs_in_through_the_chooser_and_the_next_start_goes_straight_on()
    {
        using (var host = StartGame())
        {
            Preferences.SetInt("TutorialCleared", 1);
            WaitFor(host, SceneNames._00_Login);
            var manager = EngineObject.FindObjectOfType<LoginManager>()!;
            var fade = SceneTransitionManager.Instance!.fadeImage!.GameObject;
            host.RunUntil(() => manager.btn_google_login!.Interactable && !fade.ActiveSelf, "the sign-in button to be ready and the fade over");

            host.Tap(manager.btn_google_login!);
            var chooser = EngineObject.FindObjectOfType<AccountChooser>();
            Assert.True(chooser is not null, string.Join("\n", host.Logs.Select(l => l.Type + " " + l.Message)));
            Assert.True(chooser.IsFormShown);
            host.TypeText("kit@example.com");
            host.Tap(chooser.nameField!);
            host.TypeText("Kit");
            host.Tap(chooser.continueButton!);

            WaitFor(host, SceneNames._01_Lobby);
            Assert.Equal("Kit", PlayerDataManager.Instance.CurrentUser!.name);
        }

        var snapshot = await _server.SnapshotAsync(LocalAccount.UserIdOf("kit@example.com"));
        Assert.Contains("\"displayName\":\"Kit\"", snapshot);

        using (var host = StartGame())
        {
            WaitFor(host, SceneNames._00_Login);
            WaitFor(host, SceneNames._01_Lobby);
            Assert.Null(EngineObject.FindObjectOfType<AccountChooser>());
            Assert.Equal(LocalAccount.UserIdOf("kit@example.com"), LoginData.userId);
            Assert.Contains(host.LogsOf(LogType.Log), l => l.StartsWith("[LoginManager] Auto login. userId=", StringComparison.Ordinal));
        }
    }
}
