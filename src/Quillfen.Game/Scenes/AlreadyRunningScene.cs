using Quillfen.Engine;

namespace Quillfen.Game.Scenes;

/// <summary>
/// What a second start on a data folder in use shows instead of the game: the start-up screen's
/// sky under one message panel that names the folder, with a Quit button. It keeps no services
/// and no log file, so it writes nothing.
/// </summary>
public static class AlreadyRunningScene
{
    public const string Name = "Already Running";

    public const string Title = "Quillfen is already running";

    /// <summary>The panel's message for the folder in use.</summary>
    public static string Message(string dataFolder) =>
        "Another Quillfen is playing with the data folder\n" + dataFolder + "\nClose it, then start the game again.";

    /// <summary>Registers the scene for <paramref name="dataFolder"/>; load it by <see cref="Name"/>.</summary>
    public static void Register(string dataFolder) => SceneManager.Register(Name, () => Build(dataFolder));

    private static void Build(string dataFolder)
    {
        SplashScene.BuildView();
        var canvas = Ui.UiKit.Canvas("Already Running Panel", sortOrder: 10);
        var (panel, quit) = SplashScene.EndPanel(canvas, "Already Running Panel", Title, Message(dataFolder), "Quit");
        quit.OnClick.AddListener(Application.Quit);
        panel.SetActive(true);
    }
}
