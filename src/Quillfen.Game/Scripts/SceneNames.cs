namespace Quillfen.Game.Scripts;

/// <summary>The names of the game's scenes; each constant's name is its value.</summary>
public static class SceneNames
{
    /// <summary>The start-up screen: the first scene the app opens.</summary>
    public const string _00_Splash = "_00_Splash";

    public const string _00_Login = "_00_Login";

    public const string _01_Lobby = "_01_Lobby";

    /// <summary>The run.</summary>
    public const string _02_Main = "_02_Main";

    /// <summary>The scripted tutorial run.</summary>
    public const string _03_Tutorial = "_03_Tutorial";

    public const string _04_Pet = "_04_Pet";
}
