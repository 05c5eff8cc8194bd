
/*
 * Turns the command line into a running game server and an exit code: 0 after help or a normal
 * stop, 2 for arguments that cannot be read, 1 for a failed start. Run fills one options object
 * and blocks on RunAsync, which starts the server, prints its address and waits for the stop
 * signal.
 */
namespace Quillfen.Server;

/// <summary>Runs the game server alone until Ctrl+C or SIGTERM.</summary>
internal static class GameServerCommand
{
    public const int ExitBadArguments = 2;
    public const int ExitCannotStart = 1;

    public static int Run(string[] args)
    {
        if (args is ["--help"] or ["-h"])
        {
            Console.WriteLine(ServerCommandLine.Usage);
            return 0;
        }

        var options = new GameServerOptions();
        // A string is the problem to print; null lets the start go on with these options.
        if (ServerCommandLine.TryParse(args, options) is string problem)
        {
            Console.Error.WriteLine("Quillfen.Server: " + problem);
            Console.Error.WriteLine(ServerCommandLine.Usage);
            return ExitBadArguments;
        }

        return RunAsync(options).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(GameServerOptions options)
    {
        // Declared outside the server's block, so it is disposed only after the server has
        // stopped.
        using var stop = new StopSignal();

        GameServer server;
        try
        {
            server = await GameServer.StartAsync(options).ConfigureAwait(false);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine("Quillfen.Server: cannot start: " + failure.Message);
            return ExitCannotStart;
        }

        await using (server.ConfigureAwait(false))
        {
            Console.WriteLine("Quillfen game server on " + server.BaseUrl + " (database " + server.DatabasePath + "). Ctrl+C stops it.");
            await stop.Stopped.ConfigureAwait(false);
        }

        return 0;
    }
}
