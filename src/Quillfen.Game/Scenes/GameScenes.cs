using Quillfen.Engine;
using Quillfen.Game.Scripts;

namespace Quillfen.Game.Scenes;

/// <summary>Registers every scene's builder, in build order; the first one is where the app starts.</summary>
public static class GameScenes
{
    public const string First = SceneNames._00_Splash;

    private static readonly string[] _buildOrder = [SceneNames._00_Splash, SceneNames._00_Login, SceneNames._01_Lobby, SceneNames._02_Main, SceneNames._03_Tutorial, SceneNames._04_Pet];

    public static void RegisterAll()
    {
        SceneManager.Register(First, SplashScene.Build);
        for (var i = 1; i < _buildOrder.Length; i++)
        {
            SceneManager.Register(_buildOrder[i], _buildOrder[i] == SceneNames._02_Main ? Run.RunScene.Build : PlaceholderScene.BuildEmpty);
        }

        SceneManager.Register(SceneNames._03_Tutorial, Tutorial.TutorialScene.Build);
    }
}
