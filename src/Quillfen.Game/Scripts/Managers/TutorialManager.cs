using Quillfen.Engine;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>
/// The tutorial run's controller, one per tutorial scene. The run's player and score counters
/// treat the tutorial as running only while a live controller exists and its flag is set.
/// </summary>
public class TutorialManager : Behaviour
{
    private static TutorialManager? instance;

    static TutorialManager() => EngineStatics.RegisterReset(Reset);

    /// <summary>The live controller of the loaded scene; none once that scene has ended.</summary>
    public static TutorialManager? Instance
    {
        get => instance.IsAlive() ? instance : null;
        private set => instance = value;
    }

    /// <summary>Set while the tutorial's steps run; left set when its scene is abandoned, so readers also test <see cref="Instance"/>.</summary>
    public static bool IsTutorialActive;

    /// <summary>True only while a live controller runs its steps.</summary>
    internal static bool IsRunning => Instance is not null && IsTutorialActive;

    /// <summary>Back to a fresh app start: no controller, flag clear.</summary>
    public static void Reset()
    {
        instance = null;
        IsTutorialActive = false;
    }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }

        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
