using Quillfen.Engine;
using Quillfen.Game.Scenes.Lobby;
using Quillfen.Game.Scenes.Login;
using Quillfen.Game.Scenes.Pet;
using Quillfen.Game.Scenes.Run;
using Quillfen.Game.Scenes.Tutorial;
using Quillfen.Game.Scripts;

namespace Quillfen.Game.Scenes;

/// <summary>Registers every scene's builder, in build order; the first one is where the app starts.</summary>
public static class GameScenes
{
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

    public static void RegisterAll()
    {
        foreach (var (name, build) in _buildOrder)
        {
            SceneManager.Register(name, build);
        }
    }
}
