namespace Quillfen.Engine.Networking;

/// <summary>What a request header may hold so that the HTTP client can send it as given.</summary>
internal static class HeaderRules
{
    // The client frames the message itself; a hand-set length or transfer coding would corrupt it.
    private static readonly string[] _framingHeaders = ["Content-Length", "Transfer-Encoding"];

    /// <summary>Throws when the name or value cannot be sent.</summary>
    internal static void Check(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.Length == 0)
        {
            throw new ArgumentException("A header name cannot be empty.", nameof(name));
        }

        foreach (var c in name)
        {
            if (!IsTokenChar(c))
            {
                throw new ArgumentException("The header name \"" + name + "\" holds a character that a header name cannot hold.", nameof(name));
            }
        }

        foreach (var framing in _framingHeaders)
        {
            if (string.Equals(name, framing, StringComparison.OrdinalIgnoreCase))
            {
                throw new ArgumentException("The header \"" + name + "\" is set by the HTTP client itself.", nameof(name));
            }
        }

        foreach (var c in value)
        {
            // Printable ASCII and tab only: a line break would start a new header, and the
            // client sends no other characters.
            if (c != '\t' && (c < ' ' || c > '~'))
            {
                throw new ArgumentException("The value of the header \"" + name + "\" holds a line break, a control or a non-ASCII character.", nameof(value));
            }
        }
    }

    private static bool IsTokenChar(char c) =>
        c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9')
            or '!' or '#' or '$' or '%' or '&' or '\'' or '*' or '+' or '-' or '.' or '^' or '_' or '`' or '|' or '~';
}
