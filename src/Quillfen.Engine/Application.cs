using System.Reflection;

namespace Quillfen.Engine;

/// <summary>Facts about the running app and requests to the platform it runs on.</summary>
public static class Application
{
    private static IUrlOpener _urlOpener = new SystemUrlOpener();

    /// <summary>The app's version text, the engine assembly's informational version without any "+" suffix.</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>Whether this is a debug build. Hosts may override it for tests.</summary>
    public static bool IsDebugBuild { get; internal set; } = CompiledAsDebug;

    /// <summary>The per-user folder where the app keeps its files.</summary>
    public static string PersistentDataPath { get; private set; } = string.Empty;

    /// <summary>Frames per second the app aims for; -1 leaves it to the platform.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// Whether the app keeps running while its window is not focused. When false, a window that
    /// loses the focus pauses the app (pause hooks with true, no frames) until the focus returns.
    /// </summary>
    public static bool RunInBackground { get; set; }

    /// <summary>Set by <see cref="Quit"/>; the frame loop ends the run when it sees it.</summary>
    internal static bool QuitRequested { get; set; }

    private static bool CompiledAsDebug =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Asks the frame loop to end the app.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Opens a web page. Only absolute http and https addresses are handed on; anything else is logged and dropped.</summary>
    public static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Host.Length == 0)
        {
            Log.Error("[Application] OpenUrl refused \"" + url + "\": only absolute http and https addresses are opened.");
            return;
        }

        try
        {
            _urlOpener.Open(uri.AbsoluteUri);
        }
        catch (Exception e)
        {
            Log.Error("[Application] Could not open " + uri.AbsoluteUri + ": " + e.Message);
        }
    }

    /// <summary>
    /// Starts a fresh app run: defaults restored, the data folder set, and the backends used
    /// (the system opener and an in-memory clipboard when none is given).
    /// </summary>
    internal static void Reset(string persistentDataPath, IUrlOpener? urlOpener = null, IClipboardBackend? clipboard = null)
    {
        PersistentDataPath = persistentDataPath;
        _urlOpener = urlOpener ?? new SystemUrlOpener();
        Clipboard.Reset(clipboard);
        IsDebugBuild = CompiledAsDebug;
        TargetFrameRate = -1;
        RunInBackground = false;
        QuitRequested = false;
    }

    private static string ReadVersion()
    {
        var assembly = typeof(Application).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "0.0.0";
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? version : version[..plus];
    }
}
