using Quillfen.Engine;
using Quillfen.Engine.UI;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scenes.Services;

/// <summary>
/// The services every later scene relies on, made by the first scene: the scene fade, the message
/// panel and the sound service (each kept for the app run), and the frame-rate setting.
/// </summary>
internal static class KeptServices
{
    public static void Create()
    {
        TransitionService.Create();
        CreateUnseen();
    }

    /// <summary>The services nothing shows until a later frame: the message panel, the sound service and the frame-rate setting.</summary>
    public static void CreateUnseen()
    {
        KeepTextures(MessagePanel.Create().GameObject);
        SoundService.Create();
        new GameObject("ApplicationSettingsManager").AddComponent<ApplicationSettingsManager>();
    }

    /// <summary>A kept object's pictures keep their GPU copies for the app run, as the object does.</summary>
    private static void KeepTextures(GameObject kept)
    {
        foreach (var image in kept.GetComponentsInChildren<Image>(includeInactive: true))
        {
            image.Sprite?.Texture.KeepForAppRun();
        }
    }
}
