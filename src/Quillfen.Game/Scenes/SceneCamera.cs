using Quillfen.Engine;
using Quillfen.Engine.Rendering;

namespace Quillfen.Game.Scenes;

/// <summary>The orthographic camera every scene looks through: ten world units high, 16:9 wide.</summary>
internal static class SceneCamera
{
    public const float ViewHalfHeight = 5f;
    public const float ViewHalfWidth = ViewHalfHeight * 16f / 9f;

    public static Camera Create(Color background)
    {
        return new GameObject("Main Camera").AddComponent<Camera>(c =>
        {
            c.OrthographicSize = ViewHalfHeight;
            c.BackgroundColor = background;
        });
    }
}
