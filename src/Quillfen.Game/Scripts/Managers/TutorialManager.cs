using System.Collections;
using Quillfen.Engine;
using Quillfen.Engine.UI;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.Obstacles;
using Quillfen.Game.Scripts.Player;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>
/// The scripted tutorial run: plays its steps in place of the spawn clock. Each step shows an
/// instruction, puts one object in front of the player and either waits for the player to get
/// past an obstacle (freezing the game just before it until the jump or slide button is pressed)
/// or lets a pickup go by for a while. A hit fails the step, which is explained and repeated.
/// Guide timers run on real time, every other wait on game time.
/// </summary>
public class TutorialManager : Behaviour
{
    /// <summary>The stored-preference key set to 1 as soon as the tutorial starts.</summary>
    public const string TutorialCleared = "TutorialCleared";

    /// <summary>How far ahead the first step's stump is when the game freezes for the jump.</summary>
    internal const float FirstJumpPauseDistance = 3.25f;

    public const string WelcomeText = "Welcome to Quillfen!";
    public const string ExcellentText = "Excellent!";
    public const string CompleteText = "Tutorial Complete!";

    // Guide texts' auto-hide delays (real time) and the flow's waits (game time), in seconds.
    private const float StartWait = 1f;
    private const float WelcomeShown = 2f;
    private const float WelcomeWait = 2f;
    private const float IntroductionShown = 5f;
    private const float IntroductionWait = 3f;
    private const float FailureShown = 2f;
    private const float FailureWait = 2.5f;
    private const float ExcellentShown = 1.5f;
    private const float ExcellentWait = 2f;
    private const float CompleteShown = 2f;
    private const float CompleteWait = 2.5f;

    /// <summary>An obstacle this far behind the player has been passed.</summary>
    private const float PassedBehind = 2f;

    private static TutorialManager? instance;

    /// <summary>The player's object: the reference for distances; carries the player controller.</summary>
    public GameObject? playerObject;

    /// <summary>The run's spawn clock, kept off while the steps run; optional.</summary>
    public SpawnManager? spawnManager;

    /// <summary>Used only for its floor and slide spawn points.</summary>
    public ObstacleSpawner? obstacleSpawner;

    /// <summary>The ground strip, stopped while the game is frozen; optional.</summary>
    public BgScroller.BgScroller? bgScroller;

    public Template? smallObstacleTemplate;
    public Template? tallObstacleTemplate;
    public Template? slideObstacleTemplate;
    public Template? gemPatternTemplate;
    public Template? zelkorCoinTemplate;

    /// <summary>The guide panel, shown and hidden as a whole.</summary>
    public GameObject? tutorialCanvas;

    public Text? txt_guideText;

    /// <summary>The step table; when the scene gives none, the built-in steps are used.</summary>
    public List<TutorialStep> tutorialSteps = new();

    internal Button? btn_pause;
    internal GameObject? go_pausePanel;
    internal Button? btn_resume;
    internal Button? btn_restart;
    internal Button? btn_go_main;

    private int currentStepIndex;
    private GameObject? currentTutorialObject;
    private bool isStepInProgress;
    private bool hasFailedStep;
    private PlayerController? playerController;
    private bool isTutorialWaitingForAction;
    private Coroutine? hideGuideRoutine;

    static TutorialManager() => EngineStatics.RegisterReset(Reset);

    /// <summary>The live manager of the loaded scene; none once that scene has ended.</summary>
    public static TutorialManager? Instance
    {
        get => instance.IsAlive() ? instance : null;
        private set => instance = value;
    }

    /// <summary>
    /// Set while the steps run. It stays set when the scene is left through the pause panel, so
    /// readers also test <see cref="Instance"/>.
    /// </summary>
    public static bool IsTutorialActive;

    /// <summary>True only while a live manager runs its steps: no health is lost and no wallet is credited.</summary>
    internal static bool IsRunning => Instance is not null && IsTutorialActive;

    internal int CurrentStepIndex => currentStepIndex;

    internal TutorialStep? CurrentStep => currentStepIndex >= 0 && currentStepIndex < tutorialSteps.Count ? tutorialSteps[currentStepIndex] : null;

    internal GameObject? CurrentTutorialObject => currentTutorialObject;

    internal bool HasFailedStep => hasFailedStep;

    internal bool IsWaitingForAction => isTutorialWaitingForAction;

    /// <summary>Back to a fresh app run: no manager, no tutorial running.</summary>
    public static void Reset()
    {
        instance = null;
        IsTutorialActive = false;
    }

    /// <summary>Resets the step index and runs the steps from the welcome text on.</summary>
    public void StartTutorial()
    {
        currentStepIndex = 0;
        hasFailedStep = false;
        IsTutorialActive = true;
        StartCoroutine(TutorialFlow());
    }

    /// <summary>The scene becomes a run again (spawn clock on); the closing text, then the fade out.</summary>
    public void EndTutorial()
    {
        IsTutorialActive = false;
        if (spawnManager.IsAlive())
        {
            spawnManager.Enabled = true;
        }

        StartCoroutine(EndTutorialSequence());
    }

    /// <summary>Shows the guide panel with <paramref name="message"/>; with auto-hide it hides after <paramref name="duration"/> real seconds.</summary>
    public void ShowGuide(string message, float duration, bool autoHide)
    {
        // A newer text takes over the panel: an older text's timer must not cut it short.
        StopCoroutine(hideGuideRoutine);
        hideGuideRoutine = null;
        tutorialCanvas!.SetActive(true);
        txt_guideText!.Content = message;
        if (autoHide)
        {
            hideGuideRoutine = StartCoroutine(HideGuideAfter(duration));
        }
    }

    /// <summary>Freezes the game for the player's action: time, ground and the step's obstacle.</summary>
    public void PauseGame()
    {
        isTutorialWaitingForAction = true;
        Time.TimeScale = 0f;
        if (bgScroller.IsAlive())
        {
            bgScroller.StopScrolling();
        }

        if (currentTutorialObject.IsAlive() && currentTutorialObject.GetComponent<Obstacle>() is { } obstacle)
        {
            obstacle.StopMovement();
        }
    }

    /// <summary>Lets the game run again and hides the guide; also runs at the end of every step.</summary>
    public void ResumeGame()
    {
        isTutorialWaitingForAction = false;
        Time.TimeScale = 1f;
        if (bgScroller.IsAlive())
        {
            bgScroller.ResumeScrolling();
        }

        if (currentTutorialObject.IsAlive() && currentTutorialObject.GetComponent<Obstacle>() is { } obstacle)
        {
            obstacle.ResumeMovement();
        }

        HideGuide();
    }

    /// <summary>Any obstacle hit during an obstacle step fails its attempt.</summary>
    public void HandlePlayerDamage()
    {
        if (isStepInProgress && CurrentStep is { stepType: TutorialStepType.Obstacle })
        {
            hasFailedStep = true;
        }
    }

    /// <summary>The jump button's click or the slide button's press: ends a freeze for the action, nothing else.</summary>
    public void OnActionButtonPressed()
    {
        if (Time.TimeScale == 0f && isTutorialWaitingForAction)
        {
            ResumeGame();
        }
    }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }

        Instance = this;
        InitializeSteps();
    }

    protected override void OnEnable() => PlayerController.OnPlayerDamaged += HandlePlayerDamage;

    protected override void OnDisable() => PlayerController.OnPlayerDamaged -= HandlePlayerDamage;

    protected override void Start()
    {
        if (spawnManager.IsAlive())
        {
            spawnManager.Enabled = false;
        }

        // Saved before any step, so a player who leaves early is not sent here again.
        Preferences.SetInt(TutorialCleared, 1);
        Preferences.Save();

        HideGuide();
        playerController = playerObject!.GetComponent<PlayerController>()!;
        playerController.btn_jump!.OnClick.AddListener(OnActionButtonPressed);
        btn_pause!.OnClick.AddListener(OnPauseButtonClicked);
        btn_resume!.OnClick.AddListener(OnResumeButtonClicked);
        btn_restart!.OnClick.AddListener(OnRestartButtonClicked);
        btn_go_main!.OnClick.AddListener(OnGoMainButtonClicked);

        var slide = playerController.btn_slide!.GameObject;
        var hooks = slide.GetComponent<PointerEvents>() ?? slide.AddComponent<PointerEvents>();
        hooks.PointerDown.AddListener(OnActionButtonPressed);

        StartTutorial();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The scene's own steps when it gives any, else the five built-in ones.</summary>
    private void InitializeSteps()
    {
        if (tutorialSteps.Count > 0)
        {
            return;
        }

        tutorialSteps.Add(new TutorialStep
        {
            stepName = "Basic Jump",
            stepType = TutorialStepType.Obstacle,
            initialGuideText = "Watch your step!\nTap to jump over obstacles.",
            actionGuideText = "Jump!",
            failureText = "Don't give up! Try jumping again.",
            templateToSpawn = smallObstacleTemplate,

            // Freezing 3.25 units short of the stump (not 3.5) puts the arc of a jump tapped at
            // the freeze, or up to 0.15 s after it, over the stump with at least 0.44 units under
            // the feet at 30 and at 120 frames a second; from 3.5 a jump at the freeze cleared it
            // by 0.24 at best and a frame's overshoot less.
            pauseDistance = FirstJumpPauseDistance,
        });
        tutorialSteps.Add(new TutorialStep
        {
            stepName = "Double Jump",
            stepType = TutorialStepType.Obstacle,
            initialGuideText = "Higher!\nTap twice for a powerful Double Jump.",
            actionGuideText = "Double Jump!",
            failureText = "Timing is key! Try tapping twice quickly.",
            templateToSpawn = tallObstacleTemplate,
        });
        tutorialSteps.Add(new TutorialStep
        {
            stepName = "Slide",
            stepType = TutorialStepType.Obstacle,
            initialGuideText = "Danger from above!\nHold to slide under obstacles.",
            actionGuideText = "Slide!",
            failureText = "Keep holding the button to stay low!",
            templateToSpawn = slideObstacleTemplate,
        });
        tutorialSteps.Add(new TutorialStep
        {
            stepName = "Collect Gems",
            stepType = TutorialStepType.Timed,
            initialGuideText = "Collect the shiny gems!",
            templateToSpawn = gemPatternTemplate,
            waitForPlayerAction = false,
            duration = 7f,
        });
        tutorialSteps.Add(new TutorialStep
        {
            stepName = "Zelkor Coin",
            stepType = TutorialStepType.Timed,
            initialGuideText = "Zelkor Coin appears once in a while.\nDon't miss it!",
            templateToSpawn = zelkorCoinTemplate,
            waitForPlayerAction = false,
            duration = 5f,
        });
    }

    private IEnumerator TutorialFlow()
    {
        yield return new WaitForSeconds(StartWait);
        ShowGuide(WelcomeText, WelcomeShown, autoHide: true);
        yield return new WaitForSeconds(WelcomeWait);

        while (currentStepIndex < tutorialSteps.Count)
        {
            var step = tutorialSteps[currentStepIndex];
            yield return StartCoroutine(ExecuteStep(step));

            if (hasFailedStep)
            {
                ShowGuide(step.failureText, FailureShown, autoHide: true);
                yield return new WaitForSeconds(FailureWait);
                hasFailedStep = false;
                continue;
            }

            if (step.stepType == TutorialStepType.Obstacle)
            {
                ShowGuide(ExcellentText, ExcellentShown, autoHide: true);
                yield return new WaitForSeconds(ExcellentWait);
            }

            currentStepIndex++;
        }

        EndTutorial();
    }

    private IEnumerator ExecuteStep(TutorialStep step)
    {
        isStepInProgress = true;
        ShowGuide(step.initialGuideText, IntroductionShown, autoHide: true);
        yield return new WaitForSeconds(IntroductionWait);

        if (step.templateToSpawn is { } template)
        {
            // The very template, not a look-alike, decides on the overhead point.
            var floor = obstacleSpawner!.floorSpawnPoint!;
            var point = ReferenceEquals(template, slideObstacleTemplate) ? obstacleSpawner.slideSpawnPoint! : floor;
            var copy = template.Instantiate(point.Position, floor.Rotation);
            currentTutorialObject = copy;
            copy.GetComponent<Coin>()?.SetPlayerTransform(playerController!.Transform);
            copy.GetComponent<Gem>()?.SetPlayerTransform(playerController!.Transform);
        }

        if (step.stepType == TutorialStepType.Obstacle)
        {
            yield return StartCoroutine(ExecuteObstacleStep(step));
        }
        else
        {
            yield return StartCoroutine(ExecuteTimedStep(step));
        }

        isStepInProgress = false;
        ResumeGame();
    }

    private IEnumerator ExecuteObstacleStep(TutorialStep step)
    {
        var pausedForAction = false;
        while (currentTutorialObject.IsAlive() && !hasFailedStep)
        {
            var x = currentTutorialObject.Transform.Position.X;
            var playerX = playerObject!.Transform.Position.X;
            var ahead = x - playerX;
            if (step.waitForPlayerAction && !pausedForAction && ahead > 0f && ahead <= step.pauseDistance)
            {
                PauseGame();
                ShowGuide(step.actionGuideText, 0f, autoHide: false);
                pausedForAction = true;
            }

            if (x < playerX - PassedBehind)
            {
                break;
            }

            // Frames go on while time stands still, so a frozen attempt keeps being checked.
            yield return null;
        }

        if (hasFailedStep && currentTutorialObject.IsAlive())
        {
            Destroy(currentTutorialObject);
        }
    }

    private static IEnumerator ExecuteTimedStep(TutorialStep step)
    {
        yield return new WaitForSeconds(step.duration);
    }

    private IEnumerator EndTutorialSequence()
    {
        ShowGuide(CompleteText, CompleteShown, autoHide: true);
        yield return new WaitForSeconds(CompleteWait);
        SceneTransitionManager.GoTo(SceneAfterTutorial());
    }

    private IEnumerator HideGuideAfter(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        HideGuide();
    }

    private void HideGuide() => tutorialCanvas!.SetActive(false);

    /// <summary>
    /// The lobby for a signed-in player. Before anyone has signed in (first launch) every lobby
    /// request would be refused, so the player goes to sign-in instead; with "TutorialCleared"
    /// set, sign-in then leads to the lobby.
    /// </summary>
    private static string SceneAfterTutorial() =>
        string.IsNullOrEmpty(PlayerDataManager.Instance.UserId) ? SceneNames._00_Login : SceneNames._01_Lobby;

    private void OnPauseButtonClicked()
    {
        if (Time.TimeScale != 0f)
        {
            Time.TimeScale = 0f;
        }

        go_pausePanel!.SetActive(true);
    }

    private void OnResumeButtonClicked()
    {
        // While an action is awaited the game stays frozen until the action.
        if (!isTutorialWaitingForAction)
        {
            Time.TimeScale = 1f;
        }

        go_pausePanel!.SetActive(false);
    }

    private void OnRestartButtonClicked()
    {
        go_pausePanel!.SetActive(false);
        SceneTransitionManager.GoTo(SceneNames._03_Tutorial, static () => Time.TimeScale = 1f);
    }

    private void OnGoMainButtonClicked()
    {
        // The pause panel stays under the fade.
        SceneTransitionManager.GoTo(SceneAfterTutorial(), static () => Time.TimeScale = 1f);
    }
}
