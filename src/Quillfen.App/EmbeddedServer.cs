using Microsoft.Data.Sqlite;
using Quillfen.Engine;
using Quillfen.Server;

namespace Quillfen.App;

/// <summary>Starts the stand-in game server inside the app, on the port the game addresses.</summary>
internal static class EmbeddedServer
{
    /// <summary>
    /// The running server, or null with the reason when it cannot start (the port is held by
    /// another program, or the database cannot be used). The game then goes on without it and
    /// its start-up screen shows that the game server did not answer.
    /// </summary>
    internal static GameServer? Start(int port, string dataFolder, out string? whyNot)
    {
        whyNot = null;
        try
        {
            return GameServer.StartAsync(new GameServerOptions
            {
                Port = port,
                DataDir = dataFolder,
                LogUnexpected = static (what, failure) => Log.Error("[Server] " + what + ": " + failure),
                LogWarning = static line => Log.Warning("[Server] " + line),
            }).GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            whyNot = "port " + port + " is held by another program (" + e.Message + "); the game talks to whatever answers there.";
        }
        catch (Exception e) when (e is SqliteException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The database holds the player's balances: leave it for the player to look at.
            whyNot = "its database " + Path.Combine(dataFolder, GameServer.DatabaseFileName) + " cannot be used (" + e.Message.TrimEnd('.') + "). The file is left untouched.";
        }

        return null;
    }
}
