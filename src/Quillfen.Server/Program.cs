namespace Quillfen.Server;

public static class Program
{
    /// <summary>
    /// Runs the game server alone: "--port N --data-dir DIR", both optional. A further mode would
    /// be picked here by a leading word of its own before falling back to the game server.
    /// </summary>
    public static int Main(string[] args) => GameServerCommand.Run(args);
}
