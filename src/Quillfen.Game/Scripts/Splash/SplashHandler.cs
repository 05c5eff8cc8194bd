using System.Collections;
using System.Globalization;
using pallwick.WebRequestor;
using Quillfen.Engine;
using Quillfen.Engine.Json;
using Quillfen.Engine.UI;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scripts.Splash;

/// <summary>
/// The start-up screen: points the request client at the game server, asks for the current
/// version and then stops on an error or update panel, or fades on to the tutorial or sign-in.
/// </summary>
public class SplashHandler : Behaviour
{
    public GameObject? pnl_server_error;
    public Button? btn_quit;
    public GameObject? pnl_goto_update;
    public Button? btn_goto_update;

    private static readonly WaitForSeconds _firstSecond = new(1f);

    /// <summary>The game server's base address for this build.</summary>
    public static string ServerBaseUrl => string.Format(CultureInfo.InvariantCulture, "http://{0}:{1}/quillfen/v1", GameSettings.ServerHost, GameSettings.ServerPort);

    protected override void Awake()
    {
        Application.RunInBackground = true;
        btn_quit!.OnClick.AddListener(Application.Quit);
        btn_goto_update!.OnClick.AddListener(() =>
        {
            Application.OpenUrl(GameSettings.UpdatePageUrl);
            Application.Quit();
        });
    }

    protected override void Start() => StartCoroutine(Co_CheckVersionAndMoveScene());

    private IEnumerator Co_CheckVersionAndMoveScene()
    {
        yield return _firstSecond;
        WebRequestor.SetDefaultRequestHeaders(new Dictionary<string, string> { ["Content-Type"] = "application/json" });
        WebRequestor.SetBaseURL(ServerBaseUrl);
        WebRequestor.Get("/version", null, OnVersionReply);
    }

    private void OnVersionReply(long code, string text)
    {
        if (code != ResponseCode.OK || !TryReadVersionName(text, out var serverVersion))
        {
            // A reply without a readable version is as good as no reply.
            pnl_server_error!.SetActive(true);
            return;
        }

        if (!string.Equals(Application.Version, serverVersion, StringComparison.Ordinal))
        {
            pnl_goto_update!.SetActive(true);
            return;
        }

        var next = Preferences.GetInt(TutorialManager.TutorialCleared, 0) != 0 ? SceneNames._00_Login : SceneNames._03_Tutorial;
        SceneTransitionManager.GoTo(next);
    }

    /// <summary>Reads "data"."versionName" (JSON null counts as empty); false when the reply has not the version's shape.</summary>
    internal static bool TryReadVersionName(string text, out string versionName)
    {
        versionName = string.Empty;
        JsonValue root;
        try
        {
            root = JsonValue.Parse(text);
        }
        catch (FormatException)
        {
            return false;
        }

        if (root.Type != JsonType.Object
            || root["message"] is null
            || root["data"] is not { Type: JsonType.Object } data
            || data["versionCode"] is null
            || data["versionName"] is not { } name)
        {
            return false;
        }

        versionName = name.Type == JsonType.Null ? string.Empty : name.ToString();
        return true;
    }
}
