namespace Quillfen.Engine;

/// <summary>
/// The registry of scene builders, in build order, and asynchronous single-mode loading.
/// A load requested in one frame happens in the next frame's scene-switch step: every object
/// that is not kept is disabled and destroyed, the builder makes the new objects (their creation
/// and enable steps run as they are made), then <see cref="SceneLoaded"/> is raised, before the
/// new behaviours' start steps.
/// </summary>
public static class SceneManager
{
    /// <summary>Raised after each scene load with the loaded scene.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>The scene shown now; empty name before the first load.</summary>
    public static Scene ActiveScene => Runtime.Current.Scenes.Active;

    /// <summary>Number of registered scenes.</summary>
    public static int SceneCount => Runtime.Current.Scenes.Count;

    /// <summary>Registers a scene builder at the next build position; registering a name again replaces its builder.</summary>
    public static void Register(string name, Action build) => Runtime.Current.Scenes.Register(name, build);

    public static SceneLoadOperation LoadSceneAsync(string name) => Runtime.Current.Scenes.Request(Runtime.Current.Scenes.IndexOf(name), name);

    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => Runtime.Current.Scenes.Request(buildIndex, "#" + buildIndex);

    internal static void RaiseSceneLoaded(Scene scene)
    {
        var handlers = SceneLoaded;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene, LoadSceneMode>)handler)(scene, LoadSceneMode.Single);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    internal static void Reset() => SceneLoaded = null;
}
