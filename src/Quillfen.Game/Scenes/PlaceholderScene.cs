using Quillfen.Engine.Rendering;

namespace Quillfen.Game.Scenes;

/// <summary>Stand-in scenes until the game's own builders take their names: an empty view of the sky.</summary>
internal static class PlaceholderScene
{
    private static readonly Color _skyBottom = Color.FromHex(0xCDEBFF);

    internal static void BuildEmpty() => SceneCamera.Create(_skyBottom);
}
