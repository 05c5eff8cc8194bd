namespace Quillfen.Engine.Raylib;

/// <summary>
/// Marks on standard error for a benchmark watching the app from outside: the first drawn frame
/// and each scene load. Silent unless <see cref="EnvironmentVariable"/> is "1".
/// </summary>
internal sealed class StartupTrace : IDisposable
{
    internal const string EnvironmentVariable = "QUILLFEN_TRACE_STARTUP";
    internal const string FirstFrameLine = "[trace] first frame drawn";
    internal const string SceneLinePrefix = "[trace] scene loaded: ";

    private bool _frameDrawn;

    private StartupTrace()
    {
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>A trace when the environment asks for one, else null.</summary>
    internal static StartupTrace? FromEnvironment() =>
        Environment.GetEnvironmentVariable(EnvironmentVariable) == "1" ? new StartupTrace() : null;

    internal void FrameDrawn()
    {
        if (!_frameDrawn)
        {
            _frameDrawn = true;
            Console.Error.WriteLine(FirstFrameLine);
        }
    }

    public void Dispose() => SceneManager.SceneLoaded -= OnSceneLoaded;

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode) => Console.Error.WriteLine(SceneLinePrefix + scene.Name);
}
