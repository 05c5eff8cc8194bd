/*
 * Tests the start-up version check: after a second of game time the splash asks the server for its
 * version, then fades to the tutorial or login scene, or shows the update or server-error panel.
 * Most tests use Boot_, which scripts the server's reply, builds a small splash scene through
 * StartSplash and runs frames until one of those outcomes is seen. Tests that need another server
 * or control over time call StartSplash themselves or load the game's real first scene. The server
 * port, preferences and registered scenes are static, so they are set before the frames that use
 * them.
 */
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.UI;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Scripts.Splash;
using Quillfen.Game.Tests.WebRequestor;

namespace Quillfen.Game.Tests.Splash;

public sealed class SplashHandlerTests : WebTestBed
{
    private const string Boot = "Boot";

    private SplashHandler _splash = null!;

    /// <summary>
    /// The version name is inserted as raw JSON: callers bring their own quotes, which also lets
    /// them pass null without quotes.
    /// </summary>
    private static string VersionReply(string versionName) =>
        "{\"message\":\"ok\",\"data\":{\"versionCode\":1,\"versionName\":" + versionName + "}}";

    /// <summary>Boots a splash scene against the scripted server and runs until the check has an outcome.</summary>
    private void Boot_(int status, string body, int? tutorialCleared = null)
    {
        Server.Handler = context => LoopbackServer.Reply(context, status, body, "application/json");
        StartSplash(tutorialCleared);
        // Waits in two stages, so that a failure tells whether the request never came or the reply
        // led nowhere. The count must be exactly 1, so call this once in a test.
        HostFrames.RunUntil(Host, () => Server.Requests.Count == 1, "the version request");
        HostFrames.RunUntil(
            Host,
            () => SceneManager.ActiveScene.Name != Boot || _splash.pnl_server_error!.ActiveSelf || _splash.pnl_goto_update!.ActiveSelf,
            "an outcome of the version check");
    }

    private void StartSplash(int? tutorialCleared)
    {
        // With null the preference is left unset, which is a different case from a stored 0.
        if (tutorialCleared is { } value)
        {
            Preferences.SetInt("TutorialCleared", value);
        }

        GameSettings.TestServerPort = Server.Port;
        SceneManager.Register(Boot, () =>
        {
            var service = new GameObject("Transitions");
            service.AddComponent<SceneTransitionManager>();
            // The panels are made before the handler, because the callback below fills its fields
            // from them.
            var error = Panel("Error");
            var update = Panel("Update");
            new GameObject("Splash").AddComponent<SplashHandler>(s =>
            {
                s.pnl_server_error = error;
                // The panel is already inactive here, so its button has to be searched for among
                // inactive objects too.
                s.btn_quit = error.GetComponentInChildren<Button>(includeInactive: true);
                s.pnl_goto_update = update;
                s.btn_goto_update = update.GetComponentInChildren<Button>(includeInactive: true);
                _splash = s;
            });
        });
        // Empty scenes are enough, since the tests look only at the name of the active scene.
        SceneManager.Register(SceneNames._00_Login, () => { });
        SceneManager.Register(SceneNames._03_Tutorial, () => { });
        Host.LoadScene(Boot);
    }

    /// <summary>
    /// Builds a canvas, a panel and a button inside each other and leaves the panel inactive, so an
    /// active panel later means that the handler has shown it.
    /// </summary>
    private static GameObject Panel(string name)
    {
        var canvas = new GameObject(name + " canvas").AddComponent<Canvas>();
        var panel = new GameObject(name);
        panel.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        panel.AddComponent<RectTransform>(r => r.Stretch());
        var button = new GameObject(name + " button");
        button.Transform.SetParent(panel.Transform, worldPositionStays: false);
        button.AddComponent<RectTransform>(r => r.Stretch());
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A missing value and 0 lead to the tutorial, while 1 and -3 lead to the login: the value is
    /// compared with zero and not checked for being positive.
    /// </summary>
    [Theory]
    [InlineData(null, SceneNames._03_Tutorial)]
    [InlineData(0, SceneNames._03_Tutorial)]
    [InlineData(1, SceneNames._00_Login)]
    [InlineData(-3, SceneNames._00_Login)]
    public void A_matching_version_fades_to_the_tutorial_until_it_was_started(int? cleared, string expected)
    {
        Boot_(200, VersionReply("\"" + Application.Version + "\""), cleared);

        Assert.Equal(expected, SceneManager.ActiveScene.Name);
        var request = Server.Requests[0];
        Assert.Equal("GET", request.Method);
        Assert.Equal("/quillfen/v1/version", request.Target);
        Assert.Equal("application/json", request.Header("Content-Type"));
    }

    /// <summary>
    /// The names must be equal as text. A lower version, a shorter one, one with a leading space
    /// and a JSON null all count as different, with no ordering or trimming.
    /// </summary>
    [Theory]
    [InlineData("\"1.0.1\"")]
    [InlineData("\"1.0\"")]
    [InlineData("\"0.9.9\"")]
    [InlineData("\" 1.0.0\"")]
    [InlineData("null")]
    public void A_different_version_shows_the_update_panel_and_stays(string versionName)
    {
        Boot_(200, VersionReply(versionName));

        Assert.True(_splash.pnl_goto_update!.ActiveSelf);
        Assert.False(_splash.pnl_server_error!.ActiveSelf);
        Assert.Equal(Boot, SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// A status of 200 is not enough. The last row carries a version but no "message", and still
    /// counts as unreadable.
    /// </summary>
    [Theory]
    [InlineData(500, "{}")]
    [InlineData(404, "{\"message\":\"not found\",\"data\":null}")]
    [InlineData(200, "not json")]
    [InlineData(200, "{\"data\":{\"versionCode\":1,\"versionName\":\"1.0.0\"}}")]
    public void A_failed_or_unreadable_reply_shows_the_server_error_panel(int status, string body)
    {
        Boot_(status, body);

        Assert.True(_splash.pnl_server_error!.ActiveSelf);
        Assert.False(_splash.pnl_goto_update!.ActiveSelf);
        Assert.Equal(Boot, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void No_server_at_all_shows_the_server_error_panel()
    {
        StartSplash(null);
        // StartSplash has just set the port of the running server. It is replaced before any
        // further frame runs, so the delayed request goes to a port where nothing listens.
        GameSettings.TestServerPort = LoopbackServer.UnusedPort();

        HostFrames.RunUntil(Host, () => _splash.pnl_server_error!.ActiveSelf, "the server-error panel");

        Assert.Equal(Boot, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_check_waits_one_second_of_game_time()
    {
        Server.Handler = context => LoopbackServer.Reply(context, 200, VersionReply("\"x\""));
        StartSplash(null);
        // With game time stopped, 120 frames pass without a request, so the wait counts scaled
        // time and neither frames nor real time.
        Time.TimeScale = 0f;
        Host.Step(120);
        Assert.Empty(Server.Requests);

        Time.TimeScale = 1f;
        HostFrames.RunUntil(Host, () => Server.Requests.Count == 1, "the version request");
        Assert.True(Application.RunInBackground);
    }

    [Theory]
    [InlineData(true, "http://127.0.0.1:31001/quillfen/v1")]
    [InlineData(false, "http://127.0.0.1:31000/quillfen/v1")]
    public void The_server_port_follows_the_build(bool debug, string expected)
    {
        // The address depends on the build kind of the current host, so a new one is made for each
        // row: 31001 for a debug build and 31000 otherwise.
        using var host = new HeadlessHost(isDebugBuild: debug);
        Assert.Equal(expected, SplashHandler.ServerBaseUrl);
    }

    [Fact]
    public void The_buttons_quit_and_the_update_button_opens_the_page_first()
    {
        // Any version name other than the game's own brings up the update panel, whose button is
        // tapped next.
        Boot_(200, VersionReply("\"other\""));

        Host.Tap(_splash.btn_goto_update!);

        // Comparing the whole list also rules out that one tap opens the page twice.
        Assert.Equal(new[] { GameSettings.UpdatePageUrl }, Host.UrlOpener.Opened);
        Assert.True(Host.QuitRequested);
    }

    [Fact]
    public void The_error_panel_shows_when_the_window_lost_the_focus_right_after_opening()
    {
        GameSettings.TestServerPort = LoopbackServer.UnusedPort();
        Quillfen.Game.Scenes.GameScenes.RegisterAll();
        // Focus is given first, so that the call after loading is a real loss of focus.
        Host.SetFocused(true);
        Host.LoadScene(Quillfen.Game.Scenes.GameScenes.First);

        // Focus gone before the start-up screen is complete: its frames must go on all the same.
        Host.SetFocused(false);
        // The pattern is simply false while the handler or its panel does not exist yet, so the
        // wait can begin before the scene is complete.
        HostFrames.RunUntil(Host, () => EngineObject.FindObjectOfType<SplashHandler>() is { pnl_server_error.ActiveSelf: true }, "the server error panel");

        Assert.False(Host.Loop.IsSuspended);
    }

    [Fact]
    public async Task The_first_scene_checks_against_the_stand_in_server_and_fades_to_the_tutorial()
    {
        // Port 0 lets the system choose a free port, so the real one is read from the server
        // afterwards. Its data goes below the host's own folder, apart from other runs.
        await using var server = await Quillfen.Server.GameServer.StartAsync(
            new Quillfen.Server.GameServerOptions { Port = 0, DataDir = Path.Combine(Host.DataFolder, "server") });
        GameSettings.TestServerPort = server.Port;
        Quillfen.Game.Scenes.GameScenes.RegisterAll();
        Host.LoadScene(Quillfen.Game.Scenes.GameScenes.First);
        // The start-up screen builds what its first frame does not show in its second.
        Host.Step();
        var handler = EngineObject.FindObjectOfType<SplashHandler>()!;
        // Neither panel may show before the check has run, or the fade below would not be the
        // first outcome.
        Assert.False(handler.pnl_server_error!.ActiveSelf);
        Assert.False(handler.pnl_goto_update!.ActiveSelf);
        Assert.NotNull(EngineObject.FindObjectOfType<Logger>());

        // No tutorial preference is set in this test, so a matching version leads to the tutorial
        // and not to the login.
        HostFrames.RunUntil(Host, () => SceneManager.ActiveScene.Name == SceneNames._03_Tutorial, "the fade to the tutorial");

        Assert.NotNull(SceneTransitionManager.Instance);
    }
}
