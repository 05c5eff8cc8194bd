using System.Net;
using System.Net.Sockets;

namespace Quillfen.Server;

/// <summary>Tells whether a loopback port can be taken before anything is made in the data folder.</summary>
internal static class PortCheck
{
    /// <summary>Binds the port for a moment and lets it go again.</summary>
    /// <exception cref="IOException">The port is held by another program, or cannot be bound.</exception>
    internal static void ThrowIfHeld(int port)
    {
        var probe = new TcpListener(IPAddress.Loopback, port);
        try
        {
            probe.Start();
        }
        catch (SocketException e)
        {
            throw new IOException("Failed to bind to address http://127.0.0.1:" + port + ": " + e.Message, e);
        }
        finally
        {
            probe.Stop();
        }
    }
}
