using Microsoft.Data.Sqlite;
using Quillfen.Engine;
using Quillfen.Server;

namespace Quillfen.App;

/// <summary>Starts the stand-in game server inside the app, on the port the game addresses.</summary>
internal static class EmbeddedServer
{
    /// <summary>The running server, or null when the port was taken (whatever answers there is used).</summary>
    internal static GameServer? Start(int port, string dataFolder)
    {
        try
        {
            return GameServer.StartAsync(new GameServerOptions { Port = port, DataDir = dataFolder }).GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            Log.Warning("[App] Port " + port + " is taken (" + e.Message + "); using the game server that answers there.");
            return null;
        }
        catch (Exception e) when (e is SqliteException or UnauthorizedAccessException)
        {
            // A damaged or unreadable database must not take the game down; the start-up
            // screen then shows that the server cannot be reached.
            Log.Error("[App] The game server could not start: " + e.Message);
            return null;
        }
    }
}
