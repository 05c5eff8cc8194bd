/*
 * Runs the login sequence from button click to scene change, with scripted outcomes for the
 * account pick, the authentication and the server. SignInScreen opens the scene, clicks and waits;
 * Answer queues the server's replies in the order the requests will come. A test first calls
 * Start, then scripts its outcomes, and only then opens the screen. Results are read from the
 * active scene, the toast, the logs, the recorded requests, Preferences and the static LoginData.
 */
using System.Collections.Concurrent;
using Quillfen.Engine;
using Quillfen.Game.Platform;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Tests.WebRequestor;
using static Quillfen.Game.Tests.SceneFlow.PanelProbe;

namespace Quillfen.Game.Tests.SignIn;

/// <summary>The sign-in sequence against a scripted game server, with the account and authentication outcomes scripted.</summary>
public sealed class SignInFlowTests : WebTestBed
{
    private const string Email = "robin@example.com";

    private SignInScreen _screen = null!;

    /// <summary>
    /// Takes the members of the data object as raw JSON, so a test can leave out fields or send
    /// only one.
    /// </summary>
    private static string UserReply(string members) => "{\"message\":\"ok\",\"data\":{" + members + "}}";

    private static string IdOf(string email) => LocalAccount.UserIdOf(email);

    private void Start()
    {
        _screen = new SignInScreen(Host, Server.BaseUrl);
    }

    /// <summary>Answers the requests in turn with these replies; a status of 0 drops the connection.</summary>
    private void Answer(params (int Status, string Body)[] replies)
    {
        // Replies go out by order of arrival, whatever the method or path, so tests that care
        // about those check Server.Requests. The queue is a concurrent one because the handler may
        // run on a server thread while the test steps frames.
        var queue = new ConcurrentQueue<(int, string)>(replies);
        Server.Handler = context =>
        {
            if (!queue.TryDequeue(out var reply))
            {
                // A request beyond the script gets an error with a telltale body, so an extra call
                // shows up as a failure and doesn't hang.
                reply = (500, "unscripted");
            }

            if (reply.Item1 == 0)
            {
                context.Abort();
                return Task.CompletedTask;
            }

            return LoopbackServer.Reply(context, reply.Item1, reply.Item2, "application/json");
        };
    }

    private static void AssertNothingRemembered()
    {
        // Credentials may be stored only after the server step succeeds. An id left behind by a
        // failed try would make the next start log in automatically.
        Assert.False(Preferences.HasKey(LoginManager.PrefUserId));
        Assert.False(Preferences.HasKey(LoginManager.PrefUserEmail));
        Assert.False(Preferences.HasKey(LoginManager.PrefUserDisplayName));
    }

    /// <summary>The sign-in ended in a failure the player can retry.</summary>
    private static void AssertFailedWith(string toast)
    {
        Assert.Equal(SceneNames._00_Login, SignInScreen.Active);
        // The flag and the button have to be reset together: with either one left as it was, a
        // retry would be impossible.
        Assert.False(SignInScreen.Manager.IsLoginInProgress);
        Assert.True(SignInScreen.Button.Interactable);
        Assert.True(IsOpen);
        Assert.Equal(toast, Message);
        AssertNothingRemembered();
    }

    [Theory]
    [InlineData("remembered-1", "robin@example.com", "Robin")]
    [InlineData("remembered-2", "", "")]
    public void A_remembered_user_fades_to_the_lobby_without_a_request_or_the_dependency_check(string id, string email, string name)
    {
        Start();
        var checks = 0;
        // Counts its calls, so the test can show that auto-login skips the check altogether.
        FirebaseApp.DependencyCheck = () =>
        {
            checks++;
            return Task.FromResult(DependencyStatus.Available);
        };
        LoginManager.SaveLoginCredentials(id, email, name);
        // The locally stored user supplies the 7 coins expected below, as no request is made that
        // could bring them.
        Preferences.SetString(PlayerDataManager.UserDataKey, "{\"sub\":\"" + id + "\",\"name\":\"Robin\",\"point\":7,\"reward_point\":2}");

        _screen.Open();
        // Fetched while the sign-in screen is still active, because the wait below ends in the
        // lobby.
        var button = SignInScreen.Button;
        Host.RunUntil(() => SignInScreen.Active == SceneNames._01_Lobby, "the fade to the lobby");

        Assert.False(button.Interactable);
        Assert.Equal(0, checks);
        Assert.Empty(Server.Requests);
        Assert.Equal((id, email, name), (LoginData.userId, LoginData.userEmail, LoginData.userDisplayName));
        Assert.Equal(7, PlayerDataManager.Instance.CurrentCoins);
        Assert.Contains("[LoginManager] Auto login. userId=" + id + ", email=" + email, Host.LogsOf(LogType.Log));
    }

    [Theory]
    [InlineData(1, SceneNames._01_Lobby)]
    [InlineData(0, SceneNames._03_Tutorial)]
    public void A_new_user_is_created_after_a_404_stored_and_taken_into_the_game(int tutorialCleared, string target)
    {
        Start();
        // This preference alone decides the target: 1 leads to the lobby and 0 to the tutorial.
        Preferences.SetInt("TutorialCleared", tutorialCleared);
        var id = IdOf(Email);
        // The 404 on the first GET means the user is unknown and leads to the POST, whose 201
        // carries the new user.
        Answer(
            (404, "{\"message\":\"not found\",\"data\":null}"),
            (201, UserReply("\"userId\":\"" + id + "\",\"email\":\"" + Email + "\",\"displayName\":\"Robin\",\"coins\":0,\"gems\":0,\"hearts\":5,\"nextHeartAt\":null")));
        _screen.PickAccount(Email);
        _screen.OpenReady();

        _screen.Click();
        _screen.WaitForScene(target);

        var requests = Server.Requests;
        Assert.Equal(2, requests.Count);
        Assert.Equal(("GET", "/user/" + id), (requests[0].Method, requests[0].Target));
        Assert.Equal(("POST", "/user"), (requests[1].Method, requests[1].Target));
        // Compared as a whole string, so the names and the order of the members are fixed as well.
        Assert.Equal("{\"userId\":\"" + id + "\",\"email\":\"" + Email + "\",\"displayName\":\"Robin\"}", requests[1].BodyText);
        Assert.Equal(id, Preferences.GetString(LoginManager.PrefUserId));
        Assert.Equal(Email, Preferences.GetString(LoginManager.PrefUserEmail));
        Assert.Equal("Robin", Preferences.GetString(LoginManager.PrefUserDisplayName));
        Assert.Equal(id, PlayerDataManager.Instance.CurrentUser!.sub);
        Assert.Contains("[LoginManager] Server login success. Move to " + target, Host.LogsOf(LogType.Log));
    }

    [Fact]
    public void A_conflict_on_create_fetches_the_existing_user_and_enters()
    {
        Start();
        Preferences.SetInt("TutorialCleared", 1);
        // The 409 says that the user came into being after the 404, so the sequence fetches once
        // more and doesn't give up.
        Answer(
            (404, "{}"),
            (409, "{\"message\":\"exists\",\"data\":null}"),
            (200, UserReply("\"coins\":120,\"gems\":4,\"hearts\":2,\"nextHeartAt\":\"2025-06-30T12:30:00Z\"")));
        _screen.PickAccount(Email);
        _screen.OpenReady();

        _screen.Click();
        _screen.WaitForScene(SceneNames._01_Lobby);

        Assert.Equal(new[] { "GET", "POST", "GET" }, Server.Requests.Select(r => r.Method));
        var service = PlayerDataManager.Instance;
        // The server's gems end up as CurrentCrystals; the coins and hearts keep their names.
        Assert.Equal((120, 4, 2), (service.CurrentCoins, service.CurrentCrystals, service.CurrentHearts));
        Assert.True(Preferences.HasKey(PlayerDataManager.NextHeartTimeKey));
        // The last reply holds no userId, so the stored id is the one from authentication.
        Assert.Equal(IdOf(Email), Preferences.GetString(LoginManager.PrefUserId));
    }

    /// <summary>
    /// Each row holds the replies in order, the toast, and the start of the expected warning, or
    /// null for none. A dropped connection is reported as code 0. The first GET accepts only 200,
    /// so a 201 with good data still fails. A null data member is refused without a warning,
    /// whereas a missing one or an array counts as a parse failure. On the POST a 200 passes the
    /// status check, so a blank body there gives the invalid-response toast.
    /// </summary>
    public static TheoryData<(int, string)[], string, string?> ServerFailures => new()
    {
        { [(500, "oops")], "Failed to fetch user.", "[LoginManager] GET /user/{id} failed. code=500, body=oops" },
        { [(0, "")], "Failed to fetch user.", "[LoginManager] GET /user/{id} failed. code=0, body=" },
        { [(201, UserReply("\"coins\":1"))], "Failed to fetch user.", "[LoginManager] GET /user/{id} failed. code=201, body=" + UserReply("\"coins\":1") },
        { [(200, "{\"message\":\"ok\",\"data\":null}")], "Invalid user data.", null },
        { [(200, "not json")], "Invalid user data.", "[LoginManager] Parse user response failed: " },
        { [(200, "{\"message\":\"ok\"}")], "Invalid user data.", "[LoginManager] Parse user response failed: " },
        { [(200, "{\"data\":[1]}")], "Invalid user data.", "[LoginManager] Parse user response failed: " },
        { [(404, "{}"), (500, "down")], "Failed to create user.", "[LoginManager] POST /user failed. code=500, body=down" },
        { [(404, "{}"), (201, "{\"data\":null}")], "Invalid create user response.", null },
        { [(404, "{}"), (200, "   ")], "Invalid create user response.", null },
        { [(404, "{}"), (409, "{}"), (500, "gone")], "Failed to fetch existing user.", "[LoginManager] GET after CONFLICT failed. code=500, body=gone" },
        { [(404, "{}"), (409, "{}"), (200, "{\"data\":null}")], "Failed to fetch existing user.", "[LoginManager] GET after CONFLICT failed. code=200, body={\"data\":null}" },
        { [(404, "{}"), (409, "{}"), (404, "{}")], "Failed to fetch existing user.", "[LoginManager] GET after CONFLICT failed. code=404, body={}" },
    };

    [Theory]
    [MemberData(nameof(ServerFailures))]
    public void A_failed_server_step_toasts_logs_and_leaves_the_button_usable((int, string)[] replies, string toast, string? warning)
    {
        Start();
        Answer(replies);
        _screen.PickAccount(Email);
        _screen.OpenReady();

        _screen.Click();
        _screen.WaitForOutcome();

        AssertFailedWith(toast);
        // The sequence stops at the failing step: replies of 404, 409 and 500 mean exactly three
        // requests, with no retry.
        Assert.Equal(replies.Length, Server.Requests.Count);
        // The request client's own start-up warning is not the sign-in's.
        var warnings = Host.LogsOf(LogType.Warning).Where(w => w.StartsWith("[LoginManager]", StringComparison.Ordinal)).ToList();
        if (warning is null)
        {
            // The joined warnings serve as the failure message, showing which one was not
            // expected.
            Assert.True(warnings.Count == 0, string.Join("\n", warnings));
        }
        else
        {
            // Only the start is compared, since a parse failure goes on with the parser's own
            // text. The row can't know the id, so {id} is filled in here.
            Assert.Contains(warnings, w => w.StartsWith(warning.Replace("{id}", IdOf(Email)), StringComparison.Ordinal));
        }

        // The identity from authentication stays; the next try starts again from the account sign-in.
        Assert.Equal(IdOf(Email), LoginData.userId);
        _screen.WaitForToastToClose();
        _screen.Click();
        // The first click made one pick, so a count of 2 proves that the retry asks for the
        // account again and doesn't reuse the earlier one.
        Assert.Equal(2, _screen.Picks);
    }

    /// <summary>
    /// Each row names a failure that the switch in the test sets up, then the toast and the start
    /// of the error log. A null toast means that the panel stays closed, and a null error that no
    /// error is logged. A cancelled Firebase sign-in is silent in both.
    /// </summary>
    public static TheoryData<string, string?, string?> PlatformFailures => new()
    {
        { "google faulted", "Google sign-in failed.", "SignIn Error: System.AggregateException" },
        { "google cancelled", "Google sign-in canceled.", "SignIn Canceled." },
        { "google throws", "Google sign-in error.", "GoogleSignInClick Exception: no chooser" },
        { "firebase faulted", "Firebase sign-in failed.", "SignInWithCredentialAsync encountered an error: System.AggregateException" },
        { "firebase cancelled", null, null },
        { "no current user", "Firebase user is null.", null },
        { "empty user id", "Invalid user id.", null },
    };

    [Theory]
    [MemberData(nameof(PlatformFailures))]
    public void A_failed_sign_in_step_toasts_logs_and_leaves_the_button_usable(string failure, string? toast, string? error)
    {
        Start();
        _screen.PickAccount(Email);
        switch (failure)
        {
            case "google faulted":
                _screen.PickWith(() => Task.FromException<LocalAccount>(new IOException("disk gone")));
                break;
            case "google cancelled":
                _screen.PickWith(() => Task.FromCanceled<LocalAccount>(new CancellationToken(true)));
                break;
            case "google throws":
                // Throws from the call itself, before there is a task, so it takes another path
                // than the faulted task above and has its own toast.
                _screen.PickWith(() => throw new InvalidOperationException("no chooser"));
                break;
            case "firebase faulted":
                FirebaseAuth.ScriptedSignIn = _ => Task.FromException<FirebaseUser?>(new IOException("key gone"));
                break;
            case "firebase cancelled":
                FirebaseAuth.ScriptedSignIn = _ => Task.FromCanceled<FirebaseUser?>(new CancellationToken(true));
                break;
            case "no current user":
                // The authentication succeeds but yields no user, which is not the same as a user
                // with an empty id, tested next.
                FirebaseAuth.ScriptedSignIn = _ => Task.FromResult<FirebaseUser?>(null);
                break;
            case "empty user id":
                FirebaseAuth.ScriptedSignIn = _ => Task.FromResult<FirebaseUser?>(new FirebaseUser(string.Empty, Email, "Robin"));
                break;
        }

        _screen.OpenReady();
        _screen.Click();
        _screen.WaitForOutcome();
        Host.Step();

        Assert.False(SignInScreen.Manager.IsLoginInProgress);
        Assert.True(SignInScreen.Button.Interactable);
        if (toast is null)
        {
            Assert.True(IsClosed);
        }
        else
        {
            Assert.Equal(toast, Message);
        }

        var errors = Host.LogsOf(LogType.Error);
        if (error is null)
        {
            Assert.Empty(errors);
        }
        else
        {
            Assert.Single(errors, e => e.StartsWith(error, StringComparison.Ordinal));
        }

        // These failures come before the server step, so not one request may go out.
        Assert.Empty(Server.Requests);
        AssertNothingRemembered();
    }

    [Fact]
    public void A_cancelled_sign_in_then_a_second_click_signs_in_with_the_same_configuration()
    {
        Start();
        Preferences.SetInt("TutorialCleared", 1);
        Answer((200, UserReply("\"coins\":3")));
        // Each pick takes the next task from the queue: the first click is cancelled and the
        // second succeeds. A third pick would throw on the empty queue.
        var outcomes = new Queue<Task<LocalAccount>>([
            Task.FromCanceled<LocalAccount>(new CancellationToken(true)),
            Task.FromResult(new LocalAccount(Email, "Robin")),
        ]);
        _screen.PickWith(outcomes.Dequeue);
        _screen.OpenReady();

        _screen.Click();
        _screen.WaitForOutcome();
        // Kept from the first click, to be compared by reference after the second. The same object
        // must serve both, not an equal copy.
        var configuration = GoogleSignIn.Configuration;
        Assert.NotNull(configuration);
        Assert.Equal((GameSettings.OAuthWebClientId, true, true, false), (configuration.WebClientId, configuration.RequestEmail, configuration.RequestIdToken, configuration.UseGameSignIn));
        Assert.Equal("Google sign-in canceled.", Message);

        _screen.WaitForToastToClose();
        _screen.Click();
        _screen.WaitForScene(SceneNames._01_Lobby);

        Assert.Same(configuration, GoogleSignIn.Configuration);
        Assert.Equal(2, _screen.Picks);
        Assert.Equal(2, SignInScreen.ButtonSounds);
        Assert.Equal(3, PlayerDataManager.Instance.CurrentCoins);
    }

    [Fact]
    public void Clicks_while_a_sign_in_runs_are_ignored()
    {
        Start();
        // Left unfinished, so the sign-in stays in progress for the whole test.
        var pending = new TaskCompletionSource<LocalAccount>();
        _screen.PickWith(() => pending.Task);
        _screen.OpenReady();

        _screen.Click();
        Assert.False(SignInScreen.Button.Interactable);
        // Calls the method directly, because the disabled button would stop a click before the
        // method's own guard is reached.
        SignInScreen.Manager.LoginWithGoogle();
        Host.Step(5);

        Assert.Equal(1, _screen.Picks);
        // The refused call makes no second pick and no second button sound.
        Assert.Equal(1, SignInScreen.ButtonSounds);
        Assert.True(SignInScreen.Manager.IsLoginInProgress);
    }

    [Theory]
    [InlineData(null, null, "", "Player")]
    [InlineData("", "", "", "Player")]
    [InlineData("sam@example.com", "Sam", "sam@example.com", "Sam")]
    public void An_authenticated_user_without_a_name_is_Player_and_without_an_e_mail_has_the_empty_text(string? email, string? name, string expectedEmail, string expectedName)
    {
        Start();
        var held = new TaskCompletionSource();
        // The reply is held back until the test has looked at LoginData, so the values are checked
        // in the middle of the sign-in, before the server has answered.
        Server.Handler = Server.HoldUntil(held.Task, context => LoopbackServer.Reply(context, 500, "held"));
        FirebaseAuth.ScriptedSignIn = _ => Task.FromResult<FirebaseUser?>(new FirebaseUser("user-7", email, name));
        _screen.PickAccount(Email);
        _screen.OpenReady();

        _screen.Click();
        HostFrames.RunUntil(Host, () => Server.Requests.Count == 1, "the get-user request");

        // Null and empty input give the same result: "Player" for the name and an empty string for
        // the e-mail.
        Assert.Equal(("user-7", expectedEmail, expectedName), (LoginData.userId, LoginData.userEmail, LoginData.userDisplayName));
        Assert.True(SignInScreen.Manager.IsLoginInProgress);
        Assert.Contains("[LoginManager] Contacting server for user=user-7", Host.LogsOf(LogType.Log));
        // Lets the held request finish, so it isn't left waiting when the server shuts down.
        held.SetResult();
    }

    [Fact]
    public void A_dependency_check_that_fails_keeps_the_button_off_and_a_click_before_it_is_ready_is_refused()
    {
        Start();
        // Completed by hand further down, which gives the test a stretch of frames in which the
        // check is still running.
        var check = new TaskCompletionSource<DependencyStatus>();
        FirebaseApp.DependencyCheck = () => check.Task;
        _screen.Open();
        Host.Step(3);

        Assert.False(SignInScreen.Button.Interactable);
        // Goes round the disabled button to show that the method itself refuses while
        // authentication isn't ready.
        SignInScreen.Manager.LoginWithGoogle();
        Assert.Equal("Login is not ready. Please wait.", Message);
        Assert.Contains("Firebase Auth is not initialized yet.", Host.LogsOf(LogType.Error));
        // The refusal comes before any Google configuration is set.
        Assert.Null(GoogleSignIn.Configuration);

        check.SetResult(DependencyStatus.UnavailablePermission);
        Host.Step(3);

        Assert.False(SignInScreen.Button.Interactable);
        Assert.Contains("Could not resolve Firebase dependencies: UnavailablePermission", Host.LogsOf(LogType.Error));
        // An unavailable status ends the start-up there: the error is logged, the success line is
        // not, and the button stays off.
        Assert.DoesNotContain("Firebase Auth initialized successfully.", Host.LogsOf(LogType.Log));
    }

    [Fact]
    public void After_clearing_the_credentials_the_next_sign_in_screen_shows_the_button()
    {
        Start();
        LoginManager.SaveLoginCredentials("someone", "someone@example.com", "Someone");
        // The credentials are held in two places, Preferences and the static LoginData. Both are
        // filled here so that the clearing can be checked on each.
        LoginData.userId = "someone";
        LoginData.userEmail = "someone@example.com";
        LoginData.userDisplayName = "Someone";

        LoginManager.ClearLoginCredentials();
        AssertNothingRemembered();
        Assert.Equal((string.Empty, string.Empty, string.Empty), (LoginData.userId, LoginData.userEmail, LoginData.userDisplayName));

        _screen.OpenReady();
        // Ten more frames give a wrongly started auto-login time to show itself before the scene
        // is checked.
        Host.Step(10);
        Assert.Equal(SceneNames._00_Login, SignInScreen.Active);
        Assert.Contains("Firebase Auth initialized successfully.", Host.LogsOf(LogType.Log));
    }
}
