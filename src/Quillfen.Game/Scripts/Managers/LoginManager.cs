using System.Globalization;
using pallwick.WebRequestor;
using Quillfen.Engine;
using Quillfen.Engine.Json;
using Quillfen.Engine.UI;
using Quillfen.Game.Platform;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>
/// The sign-in screen: resumes a remembered user or signs one in, then enters the game.
/// A sign-in runs account sign-in, then authentication with its ID token, then the game
/// server's user record (fetched, or created when the server does not know the user); every
/// step reports on the main thread, and every failure ends the busy state with a toast so the
/// player can try again.
/// </summary>
public class LoginManager : Behaviour
{
    public const string PrefUserId = "Login_UserId";
    public const string PrefUserEmail = "Login_UserEmail";
    public const string PrefUserDisplayName = "Login_UserDisplayName";

    private const string DefaultDisplayName = "Player";
    private const float ToastSeconds = 3f;

    public Button? btn_google_login;

    private FirebaseAuth? auth;
    private FirebaseUser? user;
    private bool isLoginInProgress;

    /// <summary>True while a sign-in runs.</summary>
    internal bool IsLoginInProgress => isLoginInProgress;

    /// <summary>Remembers the signed-in user on this computer (a missing value as the empty text).</summary>
    public static void SaveLoginCredentials(string? userId, string? email, string? displayName)
    {
        Preferences.SetString(PrefUserId, userId ?? string.Empty);
        Preferences.SetString(PrefUserEmail, email ?? string.Empty);
        Preferences.SetString(PrefUserDisplayName, displayName ?? string.Empty);
        Preferences.Save();
    }

    /// <summary>Forgets the remembered user and empties the signed-in identity; signs out of nothing else.</summary>
    public static void ClearLoginCredentials()
    {
        Preferences.DeleteKey(PrefUserId);
        Preferences.DeleteKey(PrefUserEmail);
        Preferences.DeleteKey(PrefUserDisplayName);
        Preferences.Save();
        LoginData.userId = string.Empty;
        LoginData.userEmail = string.Empty;
        LoginData.userDisplayName = string.Empty;
    }

    /// <summary>Sets the busy flag; the button takes clicks exactly while no sign-in runs.</summary>
    public void SetLoginBusy(bool busy)
    {
        isLoginInProgress = busy;
        if (btn_google_login.IsAlive())
        {
            btn_google_login.Interactable = !busy;
        }
    }

    /// <summary>Ends the sign-in with a toast of <paramref name="message"/>.</summary>
    public void FailLogin(string message)
    {
        SetLoginBusy(false);
        ShowToast(message);
    }

    /// <summary>Starts the fade to the lobby when a user is remembered; false when none is.</summary>
    public bool CheckAutoLogin()
    {
        var userId = Preferences.GetString(PrefUserId, string.Empty);
        if (string.IsNullOrEmpty(userId))
        {
            return false;
        }

        LoginData.userId = userId;
        LoginData.userEmail = Preferences.GetString(PrefUserEmail, string.Empty);
        LoginData.userDisplayName = Preferences.GetString(PrefUserDisplayName, string.Empty);
        PlayerDataManager.Instance.LoadUserFromSession();
        Log.Info("[LoginManager] Auto login. userId=" + LogText.Escape(LoginData.userId) + ", email=" + LogText.Escape(LoginData.userEmail));
        // Auto-login comes while the fade into this screen still runs; the transition service
        // starts this one once that fade-in is over, so the screen fades in and out like any other.
        SceneTransitionManager.GoTo(SceneNames._01_Lobby);
        return true;
    }

    /// <summary>Readies authentication; the button becomes usable once it is available.</summary>
    public void InitializeFireBase()
    {
        FirebaseApp.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : (DependencyStatus?)null;
            if (status == DependencyStatus.Available)
            {
                auth = FirebaseAuth.DefaultInstance;
                if (btn_google_login.IsAlive())
                {
                    btn_google_login.Interactable = true;
                }

                Log.Info("Firebase Auth initialized successfully.");
                return;
            }

            // A check that failed outright has no status; its task's state stands in for the name.
            var name = status?.ToString() ?? task.Status.ToString();
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve Firebase dependencies: {0}", name));
        });
    }

    /// <summary>The sign-in button: one sign-in at a time, from account sign-in to the game.</summary>
    public void LoginWithGoogle()
    {
        if (isLoginInProgress)
        {
            return;
        }

        SoundManager.PlayButtonOnLive();
        if (auth is null)
        {
            Log.Error("Firebase Auth is not initialized yet.");
            ShowToast("Login is not ready. Please wait.");
            return;
        }

        try
        {
            GoogleSignIn.Configuration ??= new GoogleSignInConfiguration
            {
                WebClientId = GameSettings.OAuthWebClientId,
                UseGameSignIn = false,
                RequestEmail = true,
                RequestIdToken = true,
            };
            SetLoginBusy(true);
            GoogleSignIn.DefaultInstance.SignIn().ContinueWithOnMainThread(OnGoogleSignInCompleted);
        }
        catch (Exception e)
        {
            SetLoginBusy(false);
            Log.Error("GoogleSignInClick Exception: " + e.Message);
            ShowToast("Google sign-in error.");
        }
    }

    public void OnGoogleSignInCompleted(Task<GoogleSignInUser> task)
    {
        if (task.IsFaulted)
        {
            SetLoginBusy(false);
            Log.Error(string.Format(CultureInfo.InvariantCulture, "SignIn Error: {0}", task.Exception));
            ShowToast("Google sign-in failed.");
            return;
        }

        if (task.IsCanceled)
        {
            SetLoginBusy(false);
            Log.Error("SignIn Canceled.");
            ShowToast("Google sign-in canceled.");
            return;
        }

        try
        {
            var credential = GoogleAuthProvider.GetCredential(task.Result.IdToken, null);
            auth!.SignInWithCredentialAsync(credential).ContinueWithOnMainThread(OnFirebaseSignInCompleted);
        }
        catch (Exception e)
        {
            // Starting the sign-in failed outright; it ends as a failed sign-in would.
            FailFirebaseSignIn(e);
        }
    }

    public void OnFirebaseSignInCompleted(Task<FirebaseUser> task)
    {
        if (task.IsCanceled)
        {
            SetLoginBusy(false);
            return;
        }

        if (task.IsFaulted)
        {
            FailFirebaseSignIn(task.Exception);
            return;
        }

        user = auth?.CurrentUser;
        if (user is null)
        {
            SetLoginBusy(false);
            ShowToast("Firebase user is null.");
            return;
        }

        Log.Info("[LoginManager] Google/Firebase auth done. UserId=" + LogText.Escape(user.UserId) + ", Email=" + LogText.Escape(user.Email));
        OnAuthReady(user.UserId, user.Email, user.DisplayName);
    }

    /// <summary>Takes the authenticated identity and asks the game server for its user record.</summary>
    public void OnAuthReady(string? userId, string? email, string? displayName)
    {
        if (string.IsNullOrEmpty(userId))
        {
            FailLogin("Invalid user id.");
            return;
        }

        LoginData.userId = userId;
        LoginData.userEmail = email ?? string.Empty;
        LoginData.userDisplayName = string.IsNullOrEmpty(displayName) ? DefaultDisplayName : displayName;
        SetLoginBusy(true);
        Log.Info("[LoginManager] Contacting server for user=" + LogText.Escape(userId));
        FetchOrCreateUser(LoginData.userId, LoginData.userEmail, LoginData.userDisplayName);
    }

    public void FetchOrCreateUser(string userId, string email, string displayName)
    {
        WebRequestor.Get(UserPath(userId), null, (code, body) =>
        {
            if (code == ResponseCode.PAGE_NOT_FOUND)
            {
                CreateUser(userId, email, displayName);
            }
            else if (code == ResponseCode.OK)
            {
                if (TryApplyUserResponse(body))
                {
                    EnterGame();
                }
                else
                {
                    FailLogin("Invalid user data.");
                }
            }
            else
            {
                FailLogin("Failed to fetch user.");
                Log.Warning(Format("[LoginManager] GET /user/{0} failed. code={1}, body={2}", LogText.Escape(userId), code, LogText.Escape(body)));
            }
        });
    }

    public void CreateUser(string userId, string email, string displayName)
    {
        var request = new CreateUserRequest { userId = userId, email = email, displayName = displayName };
        WebRequestor.Post("/user", request, (code, body) =>
        {
            if (code == ResponseCode.OK || code == ResponseCode.CREATED)
            {
                if (TryApplyUserResponse(body))
                {
                    EnterGame();
                }
                else
                {
                    FailLogin("Invalid create user response.");
                }
            }
            else if (code == ResponseCode.CONFLICT)
            {
                WebRequestor.Get(UserPath(userId), null, (existingCode, existingBody) =>
                {
                    if (existingCode == ResponseCode.OK && TryApplyUserResponse(existingBody))
                    {
                        EnterGame();
                        return;
                    }

                    FailLogin("Failed to fetch existing user.");
                    Log.Warning(Format("[LoginManager] GET after CONFLICT failed. code={0}, body={1}", existingCode, LogText.Escape(existingBody)));
                });
            }
            else
            {
                FailLogin("Failed to create user.");
                Log.Warning(Format("[LoginManager] POST /user failed. code={0}, body={1}", code, LogText.Escape(body)));
            }
        });
    }

    /// <summary>
    /// Takes the user record of a server reply into the signed-in identity and the player data
    /// service; false when the reply holds none. Members the reply does not give keep the
    /// identity's current values.
    /// </summary>
    public bool TryApplyUserResponse(string? responseText)
    {
        if (string.IsNullOrWhiteSpace(responseText))
        {
            return false;
        }

        try
        {
            var root = JsonValue.Parse(responseText);
            if (!root.TryGetMember("data", out var data))
            {
                throw new FormatException("The reply has no \"data\" member.");
            }

            if (data.Type == JsonType.Null)
            {
                return false;
            }

            if (data.Type != JsonType.Object)
            {
                throw new FormatException("The reply's \"data\" is not an object.");
            }

            var userId = NormalizeNullableString(SafeGet(data, "userId")) ?? LoginData.userId;
            var email = NormalizeNullableString(SafeGet(data, "email")) ?? LoginData.userEmail;
            var displayName = NormalizeNullableString(SafeGet(data, "displayName")) ?? LoginData.userDisplayName;
            var coins = ParseInt(SafeGet(data, "coins"), 0);
            var gems = ParseInt(SafeGet(data, "gems"), 0);
            var hearts = ParseInt(SafeGet(data, "hearts"), PlayerDataManager.MaxHearts);
            var nextHeartAt = NormalizeNullableString(SafeGet(data, "nextHeartAt"));

            LoginData.userId = userId;
            LoginData.userEmail = email;
            LoginData.userDisplayName = displayName;

            var service = PlayerDataManager.Instance;
            service.SetCurrentUser(new UserData { sub = userId, name = displayName, point = coins, reward_point = gems });
            service.SyncHeartsFromServer(hearts, nextHeartAt);
            Log.Info(Format("[LoginManager] User synced. id={0}, coins={1}, gems={2}, hearts={3}", LogText.Escape(userId), coins, gems, hearts));
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("[LoginManager] Parse user response failed: " + e.Message);
            return false;
        }
    }

    /// <summary>Remembers the user and fades to the lobby, or to the tutorial until it has been started.</summary>
    public void EnterGame()
    {
        SetLoginBusy(false);
        SaveLoginCredentials(LoginData.userId, LoginData.userEmail, LoginData.userDisplayName);
        var target = Preferences.GetInt(TutorialManager.TutorialCleared, 0) != 0 ? SceneNames._01_Lobby : SceneNames._03_Tutorial;
        Log.Info("[LoginManager] Server login success. Move to " + target);
        SceneTransitionManager.GoTo(target);
    }

    /// <summary>The member's value; none for no data, an empty key, a missing member or data that is no object.</summary>
    internal static JsonValue? SafeGet(JsonValue? data, string key) => PlayerDataManager.SafeGet(data, key);

    /// <summary>The value's text; none for no value, blank text or "null" in any case.</summary>
    internal static string? NormalizeNullableString(JsonValue? value) => PlayerDataManager.NormalizeNullableString(value);

    /// <summary>The value's text as a 32-bit integer (spaces and a sign allowed), else the default.</summary>
    internal static int ParseInt(JsonValue? value, int defaultValue) => PlayerDataManager.ParseInt(value, defaultValue);

    protected override void Start()
    {
        if (btn_google_login is not null)
        {
            btn_google_login.Interactable = false;
            btn_google_login.OnClick.AddListener(LoginWithGoogle);
        }

        if (!CheckAutoLogin())
        {
            InitializeFireBase();
        }
    }

    private static string UserPath(string userId) => "/user/" + Uri.EscapeDataString(userId);

    private static string Format(string format, params object?[] values) => string.Format(CultureInfo.InvariantCulture, format, values);

    private static void ShowToast(string message) => ToastManager.ShowOnLive(message, ToastSeconds);

    private void FailFirebaseSignIn(Exception? error)
    {
        SetLoginBusy(false);
        Log.Error(string.Format(CultureInfo.InvariantCulture, "SignInWithCredentialAsync encountered an error: {0}", error));
        ShowToast("Firebase sign-in failed.");
    }

    /// <summary>The body of the create-user request: {"userId":…,"email":…,"displayName":…}.</summary>
    public sealed class CreateUserRequest
    {
        public string userId = string.Empty;
        public string email = string.Empty;
        public string displayName = string.Empty;
    }
}
