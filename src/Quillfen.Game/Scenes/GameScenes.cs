using Quillfen.Engine;

namespace Quillfen.Game.Scenes;

/// <summary>Registers every scene's builder, in build order; the first one is where the app starts.</summary>
public static class GameScenes
{
    public const string First = "_00_Splash";

    private static readonly string[] _buildOrder = ["_00_Splash", "_00_Login", "_01_Lobby", "_02_Main", "_03_Tutorial", "_04_Pet"];

    public static void RegisterAll()
    {
        SceneManager.Register(First, PlaceholderScene.BuildSplash);
        for (var i = 1; i < _buildOrder.Length; i++)
        {
            SceneManager.Register(_buildOrder[i], PlaceholderScene.BuildEmpty);
        }
    }
}
