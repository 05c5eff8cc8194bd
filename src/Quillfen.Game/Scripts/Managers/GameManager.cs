using System.Globalization;
using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using Quillfen.Game.Scripts.BgScroller;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.Obstacles;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>
/// The run controller of the run scene: the run clock and its timer text, the difficulty
/// fraction and the one scroll speed everything that moves with the world reads each frame.
/// Game over, the continue, result and pause panels and the pickup popup are its other parts.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    private const string TimerFormat = "Time: {0:00}:{1:00}";

    // The timer texts of the first hundred minutes are made once, so the clock costs nothing per frame.
    private const int CachedTimerMinutes = 100;
    private static string[]? timerTexts;

    private static GameManager? instance;

    public GameObject? playerObject;
    public BgScroller.BgScroller? bgScroller;
    public GemSpawner? gemSpawner;
    public ObstacleSpawner? obstacleSpawner;
    public CoinSpawner? coinSpawner;
    public Canvas? mainCanvas;
    public GameObject? jumpButtonObject;
    public GameObject? resultPanel;
    public Text? timerText;
    public Text? finalScoreText;
    public Text? smallGemText;
    public Text? middleGemText;
    public Text? bigGemText;
    public Text? veryBigGemText;
    public GameObject? continuePanel;
    public Text? currentCoinsText;
    public Button? reviveButton;
    public Button? resultButton;
    public Button? quitButton;
    public Button? btn_pause;
    public GameObject? go_pausePanel;
    public Button? btn_resume;
    public Button? btn_restart;
    public Button? btn_go_main;
    public Template? scoreEffectTemplate;
    public Sprite? smallGemSprite;
    public Sprite? middleGemSprite;
    public Sprite? bigGemSprite;
    public Sprite? veryBigGemSprite;
    public Sprite? coinSprite;

    internal readonly Vector2 smallGemSize = new(27f, 44.5f);
    internal readonly Vector2 middleGemSize = new(26.3333f, 37f);
    internal readonly Vector2 bigGemSize = new(41f, 39.3333f);
    internal readonly Vector2 veryBigGemSize = new(36.75f, 33.25f);
    internal readonly Vector2 coinDisplaySize = new(35f, 35f);
    internal readonly float deathAnimationDelay = 3.5f;

    internal float gameTime;
    internal bool isGameOver;
    internal bool hasRevivedThisGame;

    public float baseScrollSpeed = 9f;
    public float maxScrollSpeed = 15f;
    public float difficultyRampDuration = 360f;

    static GameManager() => EngineStatics.RegisterReset(ResetInstance);

    /// <summary>The live run controller of the loaded scene; none once its scene has ended.</summary>
    public static GameManager? Instance
    {
        get => instance.IsAlive() ? instance : null;
        private set => instance = value;
    }

    /// <summary>0 at the run's start, 1 once the ramp is over.</summary>
    public float GetDifficultyT() => DifficultyT(gameTime, difficultyRampDuration);

    /// <summary>The run's scroll speed now, in world units per second; read anew every frame.</summary>
    public float GetCurrentScrollSpeed()
    {
        var t = GetDifficultyT();
        return (baseScrollSpeed + (maxScrollSpeed - baseScrollSpeed) * t) * PetBonus.ScrollSpeedMultiplier;
    }

    public float GetGameTime() => gameTime;

    /// <summary>The difficulty fraction of a run time over a ramp: 1 for a ramp of 0 or less.</summary>
    internal static float DifficultyT(float time, float rampDuration) =>
        rampDuration <= 0f ? 1f : Math.Clamp(time / rampDuration, 0f, 1f);

    /// <summary>"Time: mm:ss" for a run time; minutes are not capped.</summary>
    internal static string TimerText(float time)
    {
        var minutes = (int)MathF.Floor(time / 60f);
        var seconds = (int)MathF.Floor(time % 60f);
        if (minutes >= 0 && minutes < CachedTimerMinutes && seconds >= 0 && seconds < 60)
        {
            timerTexts ??= MakeTimerTexts();
            return timerTexts[minutes * 60 + seconds];
        }

        return string.Format(CultureInfo.InvariantCulture, TimerFormat, minutes, seconds);
    }

    private static string[] MakeTimerTexts()
    {
        var texts = new string[CachedTimerMinutes * 60];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = string.Format(CultureInfo.InvariantCulture, TimerFormat, i / 60, i % 60);
        }

        return texts;
    }

    private static void ResetInstance() => instance = null;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(GameObject);
        }
        else
        {
            Instance = this;
        }

        Time.TimeScale = 1f;
    }

    protected override void Start()
    {
        resultPanel!.SetActive(false);
        continuePanel?.SetActive(false);
        hasRevivedThisGame = false;
        if (timerText is not null)
        {
            timerText.Content = TimerText(0f);
        }

        WireButtons();
        UpdateCoinsUI(PlayerDataManager.Instance.CurrentCoins);
        PetBonus.InitializeForRun();
    }

    protected override void Update()
    {
        if (isGameOver)
        {
            return;
        }

        gameTime += Time.DeltaTime;
        if (timerText is not null)
        {
            timerText.Content = TimerText(gameTime);
        }

        gemSpawner?.SetGameTime(gameTime);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
