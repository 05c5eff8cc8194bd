using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Ui;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scenes.Login;

/// <summary>The sign-in screen: the start-up screen's titled sky, a short line and the one sign-in button.</summary>
internal static class LoginScene
{
    public const string ButtonLabel = "Sign in with Google";
    public const string Tagline = "Sign in to keep your hearts, coins and gems.";

    private const float TaglineSize = 46f;
    private static readonly Vector2 _taglineSize = new(1400f, 80f);
    private static readonly Vector2 _buttonSize = new(620f, 124f);

    // Down the middle of the screen: the line a little under the title, the button under it.
    private static readonly Vector2 _taglineAnchor = new(0.5f, 0.54f);
    private static readonly Vector2 _buttonAnchor = new(0.5f, 0.7f);

    public static void Build()
    {
        SplashScene.BuildView();
        var canvas = UiKit.Canvas("Login Canvas", sortOrder: 10).Transform;
        Line(canvas, "Tagline Shadow", new Vector2(2f, 3f), UiPalette.OnSkyGlow);
        Line(canvas, "Tagline", Vector2.Zero, UiPalette.OnSky);

        var button = UiKit.PrimaryButton("Google Login Button", canvas, ButtonLabel, _buttonSize).At(_buttonAnchor, Vector2.Zero);

        new GameObject("LoginManager").AddComponent<LoginManager>(m => m.btn_google_login = button);
    }

    private static void Line(Transform canvas, string name, Vector2 offset, Color color)
    {
        var text = UiKit.Label(name, canvas, Tagline, _taglineSize, TaglineSize, color).At(_taglineAnchor, offset);
        text.RaycastTarget = false;
    }
}
