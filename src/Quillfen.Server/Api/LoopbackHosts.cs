using System.Net;
using Microsoft.AspNetCore.Http;

namespace Quillfen.Server.Api;

/// <summary>
/// The Host header must name this machine ("localhost" or a loopback address), so that a web page
/// that rebinds its own host name to 127.0.0.1 cannot reach the server from a browser.
/// </summary>
internal static class LoopbackHosts
{
    public static bool IsAllowed(HostString host)
    {
        if (!host.HasValue)
        {
            return false;
        }

        string name = host.Host;
        if (name.Equals("localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (name.StartsWith('[') && name.EndsWith(']'))
        {
            name = name[1..^1];
        }

        return IPAddress.TryParse(name, out IPAddress? address) && IPAddress.IsLoopback(address);
    }
}
