/*
 * Plays the game from its first scene against a running server, twice over one data folder. The
 * first start signs in through the chooser and reaches the lobby; the second must get there by
 * auto-login, without a chooser. StartGame builds a host for each start and WaitFor steps frames
 * until a scene is active. Between the two starts the server's own snapshot is checked for the new
 * user.
 */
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
    /// <summary>
    /// Shared by both hosts of the test, which is how the second start finds the credentials saved
    /// by the first. The random part keeps parallel runs apart.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quillfen-signin-" + Guid.NewGuid().ToString("N"));
    private RunningServer _server = null!;

    public async Task InitializeAsync() => _server = await RunningServer.StartAsync();

    public async Task DisposeAsync()
    {
        // The server is stopped before the folder is deleted.
        await _server.DisposeAsync();
        Directory.Delete(_dataFolder, recursive: true);
    }

    private HeadlessHost StartGame()
    {
        var host = new HeadlessHost(_dataFolder);
        // The port is set before the first scene loads, so that the game finds the test server
        // from its first frame.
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
            // Marks the tutorial as done, so that the sign-in leads to the lobby and not to the
            // tutorial.
            Preferences.SetInt("TutorialCleared", 1);
            WaitFor(host, SceneNames._00_Login);
            var manager = EngineObject.FindObjectOfType<LoginManager>()!;
            var fade = SceneTransitionManager.Instance!.fadeImage!.GameObject;
            // Waits for both, as the button can be ready while the fade still lies over it.
            host.RunUntil(() => manager.btn_google_login!.Interactable && !fade.ActiveSelf, "the sign-in button to be ready and the fade over");

            host.Tap(manager.btn_google_login!);
            var chooser = EngineObject.FindObjectOfType<AccountChooser>();
            // On failure the host's log is shown, since a missing chooser alone doesn't tell why.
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

            // Auto-login fades like any scene change: the sign-in screen fades in whole, then
            // out, and the lobby fades in through its steps.
            var fade = SceneTransitionManager.Instance!.fadeImage!;
            var seen = new List<(string Scene, float Alpha)>();
            HostFrames.RunUntil(
                host,
                () =>
                {
                    // Takes one sample each time the condition is checked. An inactive fade image
                    // counts as 0 whatever alpha its colour still holds.
                    seen.Add((SceneManager.ActiveScene.Name, fade.GameObject.ActiveSelf ? fade.Color.A : 0f));
                    return SceneManager.ActiveScene.Name == SceneNames._01_Lobby && !fade.GameObject.ActiveSelf;
                },
                "the lobby faded in");
            var signIn = seen.Where(s => s.Scene == SceneNames._00_Login).Select(s => s.Alpha).ToList();
            Assert.Contains(0f, signIn);
            // The last sample on the sign-in screen is fully covered, so the scene changes unseen.
            Assert.Equal(1f, signIn[^1]);
            // Skipping to the first 0 leaves out the fade-in. Of 1, 0.5, 0, 0.3, 0.6, 0.8, 1 the
            // values 0.3, 0.6 and 0.8 count, which is just enough; a jump from 0 to 1 would fail.
            Assert.True(signIn.Skip(signIn.IndexOf(0f)).Count(a => a is > 0.1f and < 0.9f) >= 3, "the sign-in screen's fade-out: " + string.Join(" ", signIn));
            var lobby = seen.Where(s => s.Scene == SceneNames._01_Lobby).Select(s => s.Alpha).ToList();
            Assert.True(lobby.Count(a => a is > 0.1f and < 0.9f) >= 3, "the lobby's fade-in: " + string.Join(" ", lobby));

            Assert.Null(EngineObject.FindObjectOfType<AccountChooser>());
            Assert.Equal(LocalAccount.UserIdOf("kit@example.com"), LoginData.userId);
            Assert.Contains(host.LogsOf(LogType.Log), l => l.StartsWith("[LoginManager] Auto login. userId=", StringComparison.Ordinal));
        }
    }
}
