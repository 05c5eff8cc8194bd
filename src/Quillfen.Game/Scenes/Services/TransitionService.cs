using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Ui;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scenes.Services;

/// <summary>
/// The scene-change service's content: a kept object on the topmost canvas with a full-screen
/// fade image. The image draws over every other widget and, while it shows, takes every tap.
/// </summary>
internal static class TransitionService
{
    public static SceneTransitionManager Create()
    {
        var canvas = UiKit.Canvas("SceneTransitionManager", Canvas.TopMostSortOrder);
        var image = UiKit.Veil("FadeImage", canvas.Transform, Color.Clear);
        return canvas.GameObject.AddComponent<SceneTransitionManager>(s => s.fadeImage = image);
    }
}
