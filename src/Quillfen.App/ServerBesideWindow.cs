using Quillfen.Engine;
using Quillfen.Engine.Networking;
using Quillfen.Server;

namespace Quillfen.App;

/// <summary>
/// Starts the embedded server on the thread pool once the window shows its first frame, so its
/// start does not slow that frame; the game's connections wait for the start (each within its
/// request's time-out), so the first request still finds the server listening.
/// </summary>
internal static class ServerBesideWindow
{
    private static readonly object _gate = new();
    private static bool _sceneLoaded;
    private static string? _pendingError;
    private static TaskCompletionSource<bool> _go = new();

    /// <summary>Holds the game's connections from now on; the server starts at <see cref="Begin"/>.</summary>
    internal static Task<GameServer?> Start(int port, string dataFolder)
    {
        _sceneLoaded = false;
        _pendingError = null;
        _go = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        SceneManager.SceneLoaded += OnFirstSceneLoaded;
        var go = _go.Task;
        var started = Task.Run(async () =>
        {
            if (!await go.ConfigureAwait(false))
            {
                return null;
            }

            var server = EmbeddedServer.Start(port, dataFolder, out var whyNot);
            if (whyNot is not null)
            {
                LogOnceTheLogFileIsOpen("[App] The game server could not start: " + whyNot);
            }

            return server;
        });
        WebConnections.HoldUntil(started);
        return started;
    }

    /// <summary>Lets the server start (after the window's first frame).</summary>
    internal static void Begin() => _go.TrySetResult(true);

    /// <summary>Waits for the start to end, then stops the server it started, if any; a server not begun never starts.</summary>
    internal static void Stop(Task<GameServer?> started)
    {
        _go.TrySetResult(false);
        var server = started.GetAwaiter().GetResult();
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>Logs at once when the first scene (which opens the log file) is built, else as soon as it is.</summary>
    private static void LogOnceTheLogFileIsOpen(string message)
    {
        lock (_gate)
        {
            if (!_sceneLoaded)
            {
                _pendingError = message;
                return;
            }
        }

        Log.Error(message);
    }

    private static void OnFirstSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        SceneManager.SceneLoaded -= OnFirstSceneLoaded;
        string? message;
        lock (_gate)
        {
            _sceneLoaded = true;
            message = _pendingError;
            _pendingError = null;
        }

        if (message is not null)
        {
            Log.Error(message);
        }
    }
}
