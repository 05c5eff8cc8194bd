using Quillfen.Engine;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>Sets the app's frame rate when it is created; the setting stays after its scene is gone.</summary>
public class ApplicationSettingsManager : Behaviour
{
    private const int TargetFrameRate = 120;

    protected override void Awake()
    {
        Application.TargetFrameRate = TargetFrameRate;
    }
}
