using System.Globalization;
using System.Numerics;
using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.Input;

/// <summary>
/// Input for a scripted run, read from a text file: one event a line, "FRAME ACTION ARGUMENTS",
/// lines in frame order.
/// <code>
/// # a comment; blank lines are ignored
/// 120 key-down Space
/// 130 key-up Space
/// 140 key Enter
/// 200 type hello@example.com
/// 210 move 400 300
/// 220 down 400 300
/// 230 up 410 300
/// 240 click 960 540
/// 300 shot lobby.png
/// </code>
/// key-down and key-up hold and let go a key named as in <see cref="Key"/> (Space, Enter, A,
/// Alpha1, ...); key presses it in its frame and lets go in the next. type types the rest of the
/// line after the one space that follows it, exactly. move, down and up put the pointer on a
/// point of the 1920×1080 canvas (y down), down and up then press or let go there; click presses
/// in its frame and lets go in the next. shot saves the canvas as drawn at the end of its frame
/// as a PNG, at a path relative to the script's folder that stays inside it, one file a shot.
/// Frames count from 1, the run's first frame. The events of one frame are played in the order
/// of their lines; the release of a key or click comes where its line stood.
/// </summary>
public sealed class InputScript
{
    private const string KnownActions = "key-down, key-up, key, type, move, down, up, click, shot";

    private InputScript(IReadOnlyList<ReplayEvent> events) => Events = events;

    /// <summary>Every event, in the order it is played.</summary>
    public IReadOnlyList<ReplayEvent> Events { get; }

    /// <summary>Reads the script file; its shots are saved beside it.</summary>
    /// <exception cref="InputScriptException">The file cannot be read, or a line is wrong.</exception>
    public static InputScript Load(string path)
    {
        string text;
        string full;
        try
        {
            full = Path.GetFullPath(path);
            text = File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException("the file cannot be read: " + e.Message, e);
        }

        return Parse(text, Path.GetDirectoryName(full) ?? Path.GetPathRoot(full) ?? full);
    }

    /// <summary>Reads a script's text; its shots are saved under <paramref name="shotFolder"/>.</summary>
    /// <exception cref="InputScriptException">A line is wrong; the message names it.</exception>
    public static InputScript Parse(string text, string shotFolder)
    {
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(shotFolder));
        var parser = new Parser(folder);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            parser.Read(lines[i].TrimEnd('\r'), i + 1);
        }

        // Stable: within a frame the events keep the order of their lines.
        var events = parser.Events.OrderBy(e => e.Frame).ToList();
        return new InputScript(events);
    }

    private sealed class Parser(string shotFolder)
    {
        private readonly Dictionary<string, int> _shotLines = new(StringComparer.Ordinal);
        private long _lastFrame = 1;
        private int _lastLine;

        internal List<ReplayEvent> Events { get; } = new();

        internal void Read(string line, int number)
        {
            var rest = line.AsSpan().TrimStart();
            if (rest.IsEmpty || rest[0] == '#')
            {
                return;
            }

            var frameToken = NextToken(ref rest).ToString();
            if (!long.TryParse(frameToken, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1 || frame > int.MaxValue)
            {
                throw Fail(number, "\"" + frameToken + "\" is not a frame number (a whole number from 1)");
            }

            if (frame < _lastFrame)
            {
                throw Fail(number, "frame " + frame + " comes before frame " + _lastFrame + " of line " + _lastLine + "; lines go in frame order");
            }

            _lastFrame = frame;
            _lastLine = number;
            var action = NextToken(ref rest).ToString();
            switch (action)
            {
                case "":
                    throw Fail(number, "an action must follow the frame number (" + KnownActions + ")");
                case "key-down":
                    Add(frame, ReplayEventKind.KeyDown, number, key: KeyOf(ref rest, action, number));
                    break;
                case "key-up":
                    Add(frame, ReplayEventKind.KeyUp, number, key: KeyOf(ref rest, action, number));
                    break;
                case "key":
                    var key = KeyOf(ref rest, action, number);
                    Add(frame, ReplayEventKind.KeyDown, number, key: key);
                    Add(frame + 1, ReplayEventKind.KeyUp, number, key: key);
                    break;
                case "type":
                    Add(frame, ReplayEventKind.Type, number, text: TextOf(line, number));
                    break;
                case "move":
                    Add(frame, ReplayEventKind.PointerMove, number, position: PointOf(ref rest, action, number));
                    break;
                case "down":
                case "up":
                case "click":
                    var point = PointOf(ref rest, action, number);
                    Add(frame, ReplayEventKind.PointerMove, number, position: point);
                    Add(frame, action == "up" ? ReplayEventKind.PointerUp : ReplayEventKind.PointerDown, number);
                    if (action == "click")
                    {
                        Add(frame + 1, ReplayEventKind.PointerUp, number);
                    }

                    break;
                case "shot":
                    Add(frame, ReplayEventKind.Shot, number, text: ShotPathOf(rest.Trim().ToString(), number));
                    break;
                default:
                    throw Fail(number, "unknown action \"" + action + "\" (known: " + KnownActions + ")");
            }
        }

        private static Key KeyOf(ref ReadOnlySpan<char> rest, string action, int number)
        {
            var name = NextToken(ref rest).ToString();
            if (name.Length == 0 || !NextToken(ref rest).IsEmpty)
            {
                throw Fail(number, action + " needs one key name, e.g. \"120 " + action + " Space\"");
            }

            // Names only: Enum.TryParse would also take numbers and lists such as "A,B".
            if (name == nameof(Key.None) || !Enum.GetNames<Key>().Contains(name, StringComparer.Ordinal))
            {
                throw Fail(number, "unknown key \"" + name + "\" (keys: " + string.Join(", ", Enum.GetNames<Key>().Skip(1)) + ")");
            }

            return Enum.Parse<Key>(name);
        }

        private static Vector2 PointOf(ref ReadOnlySpan<char> rest, string action, int number)
        {
            var x = NextToken(ref rest).ToString();
            var y = NextToken(ref rest).ToString();
            if (y.Length == 0 || !NextToken(ref rest).IsEmpty)
            {
                throw Fail(number, action + " needs a canvas point X Y, e.g. \"240 " + action + " 960 540\"");
            }

            return new Vector2(Coordinate(x, "x", VirtualCanvas.Width, number), Coordinate(y, "y", VirtualCanvas.Height, number));
        }

        private static float Coordinate(string token, string axis, int limit, int number)
        {
            if (!float.TryParse(token, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value) || value > limit)
            {
                throw Fail(number, "\"" + token + "\" is not a canvas " + axis + " from 0 to " + limit);
            }

            return value;
        }

        /// <summary>The text of a type line: everything after the one space that follows the action.</summary>
        private static string TextOf(string line, int number)
        {
            var start = line.IndexOf("type", StringComparison.Ordinal) + "type".Length;
            var text = start < line.Length ? line[(start + 1)..] : string.Empty;
            if (text.Length == 0)
            {
                throw Fail(number, "type needs the text to type, e.g. \"200 type hello\"");
            }

            foreach (var c in text)
            {
                if (char.IsControl(c))
                {
                    throw Fail(number, "the text to type holds a control character (use key lines for Enter and Backspace)");
                }
            }

            return text;
        }

        private string ShotPathOf(string path, int number)
        {
            if (path.Length == 0 || !path.EndsWith(".png", StringComparison.Ordinal) || path.Contains('\0'))
            {
                throw Fail(number, "shot needs a file name ending in .png, e.g. \"300 shot lobby.png\"");
            }

            if (Path.IsPathRooted(path))
            {
                throw Fail(number, "the shot \"" + path + "\" must be a path relative to " + shotFolder);
            }

            var full = Path.GetFullPath(Path.Combine(shotFolder, path));
            var relative = Path.GetRelativePath(shotFolder, full);
            if (relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative))
            {
                throw Fail(number, "the shot \"" + path + "\" must stay inside " + shotFolder);
            }

            if (_shotLines.TryGetValue(full, out var earlier))
            {
                throw Fail(number, "the shot \"" + path + "\" is already taken on line " + earlier);
            }

            _shotLines[full] = number;
            return full;
        }

        private void Add(long frame, ReplayEventKind kind, int number, Key key = Key.None, string text = "", Vector2 position = default) =>
            Events.Add(new ReplayEvent(frame, kind, key, text, position, number));

        /// <summary>The next word, skipping the spaces before it; empty at the end of the line.</summary>
        private static ReadOnlySpan<char> NextToken(ref ReadOnlySpan<char> rest)
        {
            rest = rest.TrimStart();
            var end = rest.IndexOfAny(' ', '\t');
            if (end < 0)
            {
                end = rest.Length;
            }

            var token = rest[..end];
            rest = rest[end..];
            return token;
        }

        private static InputScriptException Fail(int number, string message) => new("line " + number + ": " + message);
    }
}
