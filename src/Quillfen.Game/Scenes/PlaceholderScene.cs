namespace Quillfen.Game.Scenes;

/// <summary>Stand-in scenes until the game's own builders take their names: the titled sky of the start-up screen.</summary>
internal static class PlaceholderScene
{
    internal static void BuildEmpty() => SplashScene.BuildView();
}
