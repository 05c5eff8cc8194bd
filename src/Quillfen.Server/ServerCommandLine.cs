/*
 * Parses the command line into a GameServerOptions object that the caller supplies, and holds the
 * matching usage text. TryParse walks the arguments as name and value pairs and stops at the first
 * problem, returning its message. Pairs before the problem have already been written to the
 * options, and options not named keep the values they had.
 */
using System.Globalization;

namespace Quillfen.Server;

/// <summary>Reads "--port N" and "--data-dir DIR" (both optional) into server options.</summary>
internal static class ServerCommandLine
{
    public static string Usage { get; } = "Usage: Quillfen.Server [--port N] [--data-dir DIR]\n"
        + "  --port N        port on 127.0.0.1, 0 to 65535 (0 picks a free one); default "
        + GameServerOptions.DefaultPort.ToString(CultureInfo.InvariantCulture) + "\n"
        + "  --data-dir DIR  folder of the database; default $" + GameServerOptions.DataDirVariable
        + " or the user data folder + \"Quillfen\"";

    /// <summary>Null when the arguments are fine; otherwise the reason, for the user.</summary>
    public static string? TryParse(IReadOnlyList<string> args, GameServerOptions options)
    {
        bool portSeen = false;
        bool dataDirSeen = false;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (name is not ("--port" or "--data-dir"))
            {
                return "unknown option '" + name + "'.";
            }

            if (i + 1 >= args.Count)
            {
                return name + " needs a value.";
            }

            // Steps past the value, so the loop's own increment lands on the next name. The value
            // is taken as it stands: "--port --data-dir" reports '--data-dir' as a bad port.
            string value = args[++i];
            if (name == "--port")
            {
                if (portSeen)
                {
                    return "--port is given twice.";
                }

                // NumberStyles.None accepts digits only, so "-1", "+80" and " 80" fail to parse
                // and no lower bound is needed; 65536 parses but fails the range check.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                {
                    return "--port must be a whole number from 0 to 65535, not '" + value + "'.";
                }

                options.Port = port;
                portSeen = true;
            }
            else
            {
                if (dataDirSeen)
                {
                    return "--data-dir is given twice.";
                }

                if (string.IsNullOrWhiteSpace(value))
                {
                    return "--data-dir must name a folder.";
                }

                options.DataDir = value;
                dataDirSeen = true;
            }
        }

        return null;
    }
}
