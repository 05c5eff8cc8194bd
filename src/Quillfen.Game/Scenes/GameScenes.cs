using Quillfen.Engine;
using Quillfen.Game.Scenes.Lobby;
using Quillfen.Game.Scenes.Login;
using Quillfen.Game.Scenes.Pet;
using Quillfen.Game.Scenes.Run;
using Quillfen.Game.Scenes.Tutorial;
using Quillfen.Game.Scenes.Services;
using Quillfen.Game.Scenes.Ui;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scenes;

/// <summary>Registers every scene's builder, in build order; the first one is where the app starts.</summary>
public static class GameScenes
{
    /// <summary>
    /// Names the same scene as the first entry of the build order; the two are written separately,
    /// so they have to be changed together.
    /// </summary>
    public const string First = SceneNames._00_Splash;

    private static readonly (string Name, Action Build)[] _buildOrder =
    [
        (SceneNames._00_Splash, SplashScene.Build),
        (SceneNames._00_Login, LoginScene.Build),
        (SceneNames._01_Lobby, LobbyScene.Build),
        (SceneNames._02_Main, RunScene.Build),
        (SceneNames._03_Tutorial, TutorialScene.Build),
        (SceneNames._04_Pet, PetScene.Build),
    ];

    /// <summary>Starts painting the first scene's pictures on worker threads, so they are ready while the window opens.</summary>
    public static void PaintFirstAhead() => Backdrop.PaintMenuAhead();

    /// <summary>The game's code the first scene runs in its first frame, for compiling ahead; runs no static constructor.</summary>
    public static Type[] FirstSceneCode() =>
    [
        typeof(SplashScene), typeof(Backdrop), typeof(NextFrameBuild), typeof(SceneCamera), typeof(UiKit), typeof(UiLayout),
        typeof(UiPalette), typeof(TransitionService), typeof(SceneTransitionManager), typeof(Logger), typeof(GameSettings),
    ];

    public static void RegisterAll()
    {
        // Passes each builder on as a delegate, in table order; this loop calls none of them
        // itself.
        foreach (var (name, build) in _buildOrder)
        {
            SceneManager.Register(name, build);
        }
    }
}
