namespace Quillfen.Engine.Networking;

/// <summary>How the process's web requests connect.</summary>
public static class WebConnections
{
    /// <summary>
    /// Makes every new connection wait until <paramref name="ready"/> has ended (however it
    /// ends), each within its own request's time-out: for a server that is still starting beside
    /// the game, so its first request finds it listening instead of refused.
    /// </summary>
    public static void HoldUntil(Task ready) => WebTransport.ConnectGate = ready;
}
