using System.Collections;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>
/// The one scene-change service: fades a full-screen image to black, loads the next scene,
/// runs the caller's action, and fades back. Fades run on real time, so they keep their pace
/// while the game is paused. The service's object is kept for the whole app run.
/// </summary>
public class SceneTransitionManager : Behaviour
{
    private static readonly Color _transparentBlack = new(0f, 0f, 0f, 0f);
    private static readonly Color _opaqueBlack = new(0f, 0f, 0f, 1f);

    /// <summary>The full-screen image whose colour is faded; it sits on the service's own kept object.</summary>
    public Image? fadeImage;

    /// <summary>Seconds of real time each fade takes.</summary>
    public float fadeDuration = 1.0f;

    private Coroutine? transition;

    // The scene the running transition is heading to, until it has been loaded, and which request that is.
    private string? loadingScene;
    private int requests;

    static SceneTransitionManager() => EngineStatics.RegisterReset(ResetInstance);

    /// <summary>The one live service.</summary>
    public static SceneTransitionManager? Instance { get; private set; }

    /// <summary>
    /// Changes to <paramref name="sceneName"/> through the live service's fade; without the
    /// service the scene still changes, at once and without a fade, after the callback has run.
    /// </summary>
    public static void GoTo(string sceneName, Action? callback = null)
    {
        if (Instance.IsAlive())
        {
            Instance.LoadSceneWithFade(sceneName, callback);
            return;
        }

        callback?.Invoke();
        SceneManager.LoadSceneAsync(sceneName);
    }

    /// <summary>
    /// Fades out, loads <paramref name="sceneName"/>, calls <paramref name="callback"/> while the
    /// screen is black, and fades in. One transition at a time: asked for before the running one
    /// has loaded its scene, it is refused (so no late reply can bounce the player through two
    /// scenes); asked for by the new scene during the fade-in, it starts once the fade-in is over.
    /// </summary>
    public void LoadSceneWithFade(string sceneName, Action? callback = null)
    {
        if (transition is { IsFinished: false } && loadingScene is { } running)
        {
            Log.Warning("[SceneTransitionManager] Transition to " + sceneName + " refused: the transition to " + running + " is under way.");
            return;
        }

        loadingScene = sceneName;
        var request = ++requests;
        transition = StartCoroutine(transition is { IsFinished: false } ? AfterFadeIn(transition, sceneName, callback, request) : TransitionScene(sceneName, callback, request));
    }

    public IEnumerator FadeOut() => Fade(_transparentBlack, _opaqueBlack, fadingOut: true);

    public IEnumerator FadeIn() => Fade(_opaqueBlack, _transparentBlack, fadingOut: false);

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(GameObject);
            return;
        }

        Instance = this;
        DontDestroyOnLoad(GameObject);
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => SceneManager.SceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        if (Instance != this)
        {
            return;
        }

        if (fadeImage.IsAlive())
        {
            fadeImage.GameObject.SetActive(false);
        }
    }

    private static void ResetInstance() => Instance = null;

    // The new scene is in place before its first Start: from then on it may ask for the next transition.
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name == loadingScene)
        {
            loadingScene = null;
        }
    }

    private IEnumerator AfterFadeIn(Coroutine? previous, string sceneName, Action? callback, int request)
    {
        while (previous is { IsFinished: false })
        {
            yield return null;
        }

        yield return StartCoroutine(TransitionScene(sceneName, callback, request));
    }

    private IEnumerator TransitionScene(string sceneName, Action? callback, int request)
    {
        yield return StartCoroutine(FadeOut());
        yield return SceneManager.LoadSceneAsync(sceneName);

        // Also when the scene could not be loaded at all; a later request may hold the name by now.
        if (request == requests)
        {
            loadingScene = null;
        }

        // The new scene is in place and the screen is still black.
        callback?.Invoke();
        yield return WaitOutBuildFrame();
        yield return StartCoroutine(FadeIn());
    }

    /// <summary>
    /// The frame that built the new scene lasts as long as the build, and the next frame's real
    /// delta measures it; the fade-in counts from the frame after, so all of it is seen.
    /// </summary>
    private static IEnumerator WaitOutBuildFrame()
    {
        yield return null;
        yield return null;
    }

    // Loads by position in the list of scenes; kept beside the by-name transition for callers that use positions.
    private IEnumerator TransitionScene(int sceneBuildIndex)
    {
        yield return StartCoroutine(FadeOut());
        yield return SceneManager.LoadSceneAsync(sceneBuildIndex);
        yield return WaitOutBuildFrame();
        yield return StartCoroutine(FadeIn());
    }

    private IEnumerator Fade(Color startColor, Color endColor, bool fadingOut)
    {
        var image = fadeImage;
        if (!image.IsAlive())
        {
            yield break;
        }

        if (fadingOut)
        {
            image.GameObject.SetActive(true);
        }

        var timer = 0f;
        while (timer < fadeDuration)
        {
            timer += Time.UnscaledDeltaTime;
            image.Color = Color.Lerp(startColor, endColor, timer / fadeDuration);
            yield return null;
        }

        image.Color = endColor;
        if (!fadingOut)
        {
            image.GameObject.SetActive(false);
        }
    }
}
