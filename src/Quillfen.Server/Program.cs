using Quillfen.Server.Samples;

namespace Quillfen.Server;

public static class Program
{
    /// <summary>
    /// Runs the game server alone ("--port N --data-dir DIR", both optional), or, after the word
    /// "samples", the sample servers of the request client's demonstrations.
    /// </summary>
    public static int Main(string[] args) => args is ["samples", .. var rest]
        ? SampleServers.RunFromCommandLineAsync(rest).GetAwaiter().GetResult()
        : GameServerCommand.Run(args);
}
