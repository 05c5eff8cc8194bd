using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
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
        var canvas = new GameObject("SceneTransitionManager").AddComponent<Canvas>();
        canvas.SortOrder = Canvas.TopMostSortOrder;

        var fade = new GameObject("FadeImage");
        fade.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        fade.AddComponent<RectTransform>(r => r.Stretch());
        var image = fade.AddComponent<Image>(i => i.Color = Color.Clear);

        return canvas.GameObject.AddComponent<SceneTransitionManager>(s => s.fadeImage = image);
    }
}
