using Quillfen.Game.Scripts;
using Quillfen.Server;

namespace Quillfen.WindowDriver;

/// <summary>What a window script gets: its "name=value" parameters, the run's data folder and the stand-in server on demand.</summary>
public sealed class WindowScriptContext : IAsyncDisposable
{
    private readonly IReadOnlyDictionary<string, string> _parameters;
    private GameServer? _server;

    internal WindowScriptContext(IReadOnlyDictionary<string, string> parameters, string dataFolder)
    {
        _parameters = parameters;
        DataFolder = dataFolder;
    }

    public string DataFolder { get; }

    /// <summary>The parameter's value, or <paramref name="fallback"/> when the command line did not give it.</summary>
    public string Parameter(string name, string fallback) => _parameters.TryGetValue(name, out var value) ? value : fallback;

    /// <summary>Starts the stand-in game server on the port the game addresses, as the app does; it stops when the run ends.</summary>
    public GameServer StartGameServer()
    {
        _server ??= GameServer.StartAsync(new GameServerOptions { Port = GameSettings.ServerPort, DataDir = DataFolder }).GetAwaiter().GetResult();
        return _server;
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync().ConfigureAwait(false);
        }
    }
}
