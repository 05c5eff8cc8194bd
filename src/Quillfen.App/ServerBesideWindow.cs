using Quillfen.Engine;
using Quillfen.Engine.Networking;
using Quillfen.Server;

namespace Quillfen.App;

/// <summary>
/// Starts the embedded server on the thread pool while the window draws its first frames; the
/// game's connections wait for the start (each within its request's time-out), so the first
/// request still finds the server listening.
/// </summary>
internal static class ServerBesideWindow
{
    private static readonly object _gate = new();
    private static bool _sceneLoaded;
    private static string? _pendingError;

    internal static Task<GameServer?> Start(int port, string dataFolder)
    {
        _sceneLoaded = false;
        _pendingError = null;
        SceneManager.SceneLoaded += OnFirstSceneLoaded;
        var started = Task.Run(() =>
        {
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

    /// <summary>Waits for the start to end, then stops the server it started, if any.</summary>
    internal static void Stop(Task<GameServer?> started)
    {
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
