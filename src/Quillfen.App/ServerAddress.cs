using System.Globalization;

namespace Quillfen.App;

/// <summary>The value of <c>--server</c>: a host name or address, with an optional port (HOST, HOST:PORT, [IPv6]:PORT).</summary>
internal static class ServerAddress
{
    /// <summary>The host as it goes into an address (an IPv6 address in brackets) and the port, or null for the game's own.</summary>
    /// <exception cref="ArgumentException">Not a host with an optional port from 1 to 65535.</exception>
    internal static (string Host, int? Port) Parse(string value)
    {
        string host;
        string? port = null;
        if (value.StartsWith('['))
        {
            var close = value.IndexOf(']', StringComparison.Ordinal);
            if (close < 0 || (close + 1 < value.Length && value[close + 1] != ':'))
            {
                throw Refused(value);
            }

            host = value[1..close];
            port = close + 1 < value.Length ? value[(close + 2)..] : null;
            if (Uri.CheckHostName(host) != UriHostNameType.IPv6)
            {
                throw Refused(value);
            }

            host = "[" + host + "]";
        }
        else if (value.Count(c => c == ':') == 1)
        {
            var colon = value.IndexOf(':', StringComparison.Ordinal);
            host = value[..colon];
            port = value[(colon + 1)..];
        }
        else
        {
            host = value;
        }

        var kind = host.StartsWith('[') ? UriHostNameType.IPv6 : Uri.CheckHostName(host);
        if (kind == UriHostNameType.Unknown)
        {
            throw Refused(value);
        }

        if (kind == UriHostNameType.IPv6 && !host.StartsWith('['))
        {
            host = "[" + host + "]";
        }

        if (port is null)
        {
            return (host, null);
        }

        if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number is < 1 or > 65535)
        {
            throw new ArgumentException("--server needs a port from 1 to 65535 after the colon, not \"" + port + "\".");
        }

        return (host, number);
    }

    private static ArgumentException Refused(string value) =>
        new("--server needs a host name or address, optionally with :PORT, not \"" + value + "\".");
}
