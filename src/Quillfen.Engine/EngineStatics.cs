using Quillfen.Engine.Hosting;
using Quillfen.Engine.Networking;

namespace Quillfen.Engine;

/// <summary>
/// Static state belongs to one app run. Starting a run is the one place where statics are put
/// back: the engine's own first (a new runtime and clock, then the log, the application facts,
/// the preferences, the random source, scene notifications and the web transport), then every
/// reset registered here, so game code can put its own statics back as well.
/// </summary>
/// <remarks>
/// A static holder joins by registering its reset in its static constructor:
/// <c>static Holder() =&gt; EngineStatics.RegisterReset(Reset);</c>. A holder whose static
/// constructor has not run yet holds nothing of an earlier run. Game resets run in a fixed
/// order, by the full name of the type that declares them (then the method's name), so the order
/// does not depend on which holder the code happened to touch first. Game resets run after the
/// engine's, so they may read the new run's preferences, random source and application facts.
/// </remarks>
public static class EngineStatics
{
    private static readonly List<Action> _resets = new();

    /// <summary>Registers a reset to run at every host start; registering the same delegate twice runs it once.</summary>
    public static void RegisterReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (_resets)
        {
            if (!_resets.Contains(reset))
            {
                _resets.Add(reset);
            }
        }
    }

    /// <summary>Starts a fresh app run: the engine's statics in their fixed order, then the game's resets.</summary>
    internal static Runtime StartRun(EngineOptions options)
    {
        // What the previous run asked to save is written before its log goes.
        Preferences.Flush();
        var runtime = Runtime.StartNew();
        Log.Reset();
        Application.Reset(options.DataFolder, options.UrlOpener, options.Clipboard);
        if (options.IsDebugBuild is { } debug)
        {
            Application.IsDebugBuild = debug;
        }

        Preferences.Reset(options.DataFolder);
        GameRandom.Reset(options.Seed);
        SceneManager.Reset();
        WebTransport.NewRun(options.RequestClock);
        RunGameResets();
        return runtime;
    }

    /// <summary>The registered resets in their fixed order.</summary>
    internal static Action[] OrderedResets()
    {
        Action[] resets;
        lock (_resets)
        {
            resets = _resets.ToArray();
        }

        // OrderBy is stable: resets with equal names keep their registration order.
        return resets
            .OrderBy(static r => (r.Method.DeclaringType?.FullName ?? string.Empty) + "::" + r.Method.Name, StringComparer.Ordinal)
            .ToArray();
    }

    private static void RunGameResets()
    {
        foreach (var reset in OrderedResets())
        {
            try
            {
                reset();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
