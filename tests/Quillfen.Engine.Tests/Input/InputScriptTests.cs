/*
 * Checks InputScript, which turns lines of the form "frame action arguments" into replay events.
 * Parse takes the text and the folder that shots go to; Load reads a file and uses that file's own
 * folder. The first test fixes the events and their order for each action, the second the message
 * for each kind of wrong line, and the third loads from disk.
 */
using System.Numerics;
using Quillfen.Engine.Input;

namespace Quillfen.Engine.Tests.Input;

public class InputScriptTests
{
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "quillfen-script-folder");

    [Fact]
    public void Every_kind_of_line_reads_into_its_events_in_frame_then_line_order()
    {
        var script = InputScript.Parse(
            "# start-up\r\n" +
            "\n" +
            "  120 key-down Space\r\n" +
            "130 key-up Space\n" +
            "140 key Alpha1\n" +
            "141 move 0 1080\n" +
            "200 type  two words, é \n" +
            "240 click 960.5 540\n" +
            "241 down 10 20\n" +
            "250 up 1920 0\n" +
            "300 shot shots/lobby.png\n",
            _folder);

        Assert.Equal(
            new[]
            {
                (120L, ReplayEventKind.KeyDown, Key.Space, "", Vector2.Zero, 3),
                (130L, ReplayEventKind.KeyUp, Key.Space, "", Vector2.Zero, 4),
                (140L, ReplayEventKind.KeyDown, Key.Alpha1, "", Vector2.Zero, 5),
                // The release of line 5 comes before line 6's move in frame 141.
                (141L, ReplayEventKind.KeyUp, Key.Alpha1, "", Vector2.Zero, 5),
                (141L, ReplayEventKind.PointerMove, Key.None, "", new Vector2(0, 1080), 6),
                (200L, ReplayEventKind.Type, Key.None, " two words, é ", Vector2.Zero, 7),
                (240L, ReplayEventKind.PointerMove, Key.None, "", new Vector2(960.5f, 540), 8),
                (240L, ReplayEventKind.PointerDown, Key.None, "", Vector2.Zero, 8),
                (241L, ReplayEventKind.PointerUp, Key.None, "", Vector2.Zero, 8),
                (241L, ReplayEventKind.PointerMove, Key.None, "", new Vector2(10, 20), 9),
                (241L, ReplayEventKind.PointerDown, Key.None, "", Vector2.Zero, 9),
                (250L, ReplayEventKind.PointerMove, Key.None, "", new Vector2(1920, 0), 10),
                (250L, ReplayEventKind.PointerUp, Key.None, "", Vector2.Zero, 10),
                (300L, ReplayEventKind.Shot, Key.None, Path.Combine(_folder, "shots", "lobby.png"), Vector2.Zero, 11),
            },
            script.Events.Select(e => (e.Frame, e.Kind, e.Key, e.Text, e.Position, e.Line)));
    }

    /// <summary>
    /// Each row gives a wrong second line and the start of its message. Several would pass a
    /// lenient parser: Enum.Parse takes "5", "None" and "A,B", float.Parse takes "NaN" and "1e3",
    /// and a long holds 99999999999. Action and key names are case-sensitive, the canvas limits are
    /// inclusive (1920 passes, 1920.5 doesn't), and "./a.png" counts as the same shot as "a.png".
    /// </summary>
    [Theory]
    [InlineData("x key A", "line 2: \"x\" is not a frame number")]
    [InlineData("0 key A", "line 2: \"0\" is not a frame number")]
    [InlineData("-3 key A", "line 2: \"-3\" is not a frame number")]
    [InlineData("+7 key A", "line 2: \"+7\" is not a frame number")]
    [InlineData("99999999999 key A", "line 2: \"99999999999\" is not a frame number")]
    [InlineData("4 key A", "line 2: frame 4 comes before frame 5 of line 1; lines go in frame order")]
    [InlineData("12", "line 2: an action must follow the frame number")]
    [InlineData("12 jump", "line 2: unknown action \"jump\" (known: key-down, key-up, key, type, move, down, up, click, shot)")]
    [InlineData("12 Key A", "line 2: unknown action \"Key\"")]
    [InlineData("12 key-down", "line 2: key-down needs one key name, e.g. \"120 key-down Space\"")]
    [InlineData("12 key-up A B", "line 2: key-up needs one key name")]
    [InlineData("12 key space", "line 2: unknown key \"space\" (keys: Space, Enter,")]
    [InlineData("12 key 5", "line 2: unknown key \"5\"")]
    [InlineData("12 key None", "line 2: unknown key \"None\"")]
    [InlineData("12 key A,B", "line 2: unknown key \"A,B\"")]
    [InlineData("12 click 960", "line 2: click needs a canvas point X Y, e.g. \"240 click 960 540\"")]
    [InlineData("12 down 960 540 1", "line 2: down needs a canvas point X Y")]
    [InlineData("12 move -1 5", "line 2: \"-1\" is not a canvas x from 0 to 1920")]
    [InlineData("12 move 1920.5 5", "line 2: \"1920.5\" is not a canvas x from 0 to 1920")]
    [InlineData("12 up 5 1081", "line 2: \"1081\" is not a canvas y from 0 to 1080")]
    [InlineData("12 move NaN 5", "line 2: \"NaN\" is not a canvas x")]
    [InlineData("12 move 1e3 5", "line 2: \"1e3\" is not a canvas x")]
    [InlineData("12 move 5,5 5", "line 2: \"5,5\" is not a canvas x")]
    [InlineData("12 type", "line 2: type needs the text to type, e.g. \"200 type hello\"")]
    [InlineData("12 type ", "line 2: type needs the text to type")]
    [InlineData("12 type a\tb", "line 2: the text to type holds a control character")]
    [InlineData("12 shot", "line 2: shot needs a file name ending in .png, e.g. \"300 shot lobby.png\"")]
    [InlineData("12 shot lobby.jpg", "line 2: shot needs a file name ending in .png")]
    [InlineData("12 shot lobby.PNG", "line 2: shot needs a file name ending in .png")]
    [InlineData("12 shot ../out.png", "line 2: the shot \"../out.png\" must stay inside ")]
    [InlineData("12 shot a/../../out.png", "line 2: the shot \"a/../../out.png\" must stay inside ")]
    [InlineData("12 shot /tmp/out.png", "line 2: the shot \"/tmp/out.png\" must be a path relative to ")]
    [InlineData("12 shot ./a.png", "line 2: the shot \"./a.png\" is already taken on line 1")]
    public void A_wrong_line_is_refused_with_its_line_number_and_what_is_wrong(string line, string message)
    {
        var text = (line.Contains("shot", StringComparison.Ordinal) ? "5 shot a.png" : "5 key A") + "\n" + line + "\n12 key B\n";

        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, _folder));

        // Only the start is compared, because some messages go on with the folder or the full list
        // of keys.
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_loaded_script_saves_its_shots_beside_the_file()
    {
        // The random name keeps parallel or repeated runs out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "quillfen-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "walk.txt");
            File.WriteAllText(file, "10 shot first.png\n");

            var script = InputScript.Load(file);

            Assert.Equal(Path.Combine(folder, "first.png"), Assert.Single(script.Events).Text);
            // A missing file surfaces as InputScriptException too, so a caller can catch one type
            // for both reading and parsing.
            var missing = Assert.Throws<InputScriptException>(() => InputScript.Load(Path.Combine(folder, "missing.txt")));
            Assert.StartsWith("the file cannot be read: ", missing.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
