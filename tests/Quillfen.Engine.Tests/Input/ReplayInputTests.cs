/*
 * Plays parsed input scripts through ReplayInput, set as the backend of a headless host's input
 * frame, and checks the frame in which each event shows. Each script line starts with the frame
 * number it belongs to. Keys, text and pointer are read through the engine's statics, in one test
 * by a probe that records every frame. Screenshot events do not pass through those statics; a test
 * collects them from the replay object after each step.
 */
using System.Numerics;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Input;

namespace Quillfen.Engine.Tests.Input;

public class ReplayInputTests
{
    /// <summary>
    /// Shot names in a script are resolved against this folder; the tests compare the resulting
    /// paths and create no files there.
    /// </summary>
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "quillfen-replay-shots");

    [Fact]
    public void Events_land_on_exactly_their_frames_in_the_order_of_their_lines()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("Probe").AddComponent<InputProbe>();
        // The backend is swapped before the first step, so script frame 3 is also the host's third
        // frame.
        host.Loop.Runtime.InputFrame.Backend = new ReplayInput(InputScript.Parse(
            "3 key-down A\n" +
            "3 type ab\n" +
            "3 type cd\n" +
            "5 key-up A\n" +
            "6 click 100 200\n" +
            "6 move 300 400\n" +
            "8 key-down B\n" +
            "8 key-up B\n" +
            "9 key-up B\n" +
            "9 key-down B\n",
            _folder));

        // Ten steps go one frame past the last line, to show that B stays held with no further
        // event.
        host.Step(10);

        // Two type lines of frame 3 join to "abcd" in line order. A click is one line but spans
        // two frames: pressed in 6, released in 7.
        Assert.Equal(
            new[]
            {
                (1L, "", "", "", new Vector2(-1, -1), ""),
                (2L, "", "", "", new Vector2(-1, -1), ""),
                (3L, "A down held", "", "abcd", new Vector2(-1, -1), ""),
                (4L, "A held", "", "", new Vector2(-1, -1), ""),
                (5L, "A up", "", "", new Vector2(-1, -1), ""),
                // The move after the click's press is the pointer's place in that frame.
                (6L, "", "", "", new Vector2(300, 400), "down held"),
                (7L, "", "", "", new Vector2(300, 400), "up"),
                // Down then up in one frame: gone down and up, not held; up then down: held.
                (8L, "", "B down up", "", new Vector2(300, 400), ""),
                (9L, "", "B down held", "", new Vector2(300, 400), ""),
                (10L, "", "B held", "", new Vector2(300, 400), ""),
            },
            probe.Frames);
    }

    [Fact]
    public void Shots_fall_due_in_their_frame_and_those_not_reached_are_known()
    {
        using var host = new HeadlessHost();
        var replay = new ReplayInput(InputScript.Parse("2 shot a.png\n2 shot b.png\n4 shot c.png\n", _folder));
        host.Loop.Runtime.InputFrame.Backend = replay;

        var due = new List<IReadOnlyList<string>>();
        for (var i = 0; i < 4; i++)
        {
            // The step comes first, since a shot falls due during its frame and is collected after
            // it. At i == 2 three frames have run, so a.png and b.png are past and c.png of frame
            // 4 is still open.
            host.Step();
            due.Add(replay.TakeDueShots());
            if (i == 2)
            {
                Assert.Equal([Path.Combine(_folder, "c.png")], replay.ShotsNotReached());
            }
        }

        Assert.Equal(new[] { 0, 2, 0, 1 }, due.Select(d => d.Count));
        Assert.Equal([Path.Combine(_folder, "a.png"), Path.Combine(_folder, "b.png")], due[1]);
        Assert.Empty(replay.ShotsNotReached());
        // Taking the due shots also clears them, so a second call after frame 4 gives nothing.
        Assert.Empty(replay.TakeDueShots());
    }

    [Fact]
    public void Events_of_frames_run_before_the_replay_came_in_play_in_its_first_frame()
    {
        using var host = new HeadlessHost();
        // With four frames already run, the replay's first frame is 5. The lines for 2 and 3 are
        // overdue and play there together as "xy", frame 6 is empty and frame 7 brings "z" on
        // time.
        host.Step(4);
        host.Loop.Runtime.InputFrame.Backend = new ReplayInput(InputScript.Parse("2 type x\n3 type y\n7 type z\n", _folder));

        host.Step();
        Assert.Equal("xy", Keyboard.TypedText);
        host.Step();
        Assert.Equal(string.Empty, Keyboard.TypedText);
        host.Step();
        Assert.Equal("z", Keyboard.TypedText);
    }

    /// <summary>Records what its update sees each frame of keys A and B, typed text and the pointer.</summary>
    private sealed class InputProbe : Behaviour
    {
        public List<(long Frame, string A, string B, string Typed, Vector2 Pointer, string Button)> Frames { get; } = new();

        /// <summary>
        /// The pointer button has no name to show, so Trim removes the space that Describe puts
        /// after the empty name.
        /// </summary>
        protected internal override void Update() => Frames.Add((
            Time.FrameCount,
            Describe("A", Keyboard.GetKeyDown(Key.A), Keyboard.GetKey(Key.A), Keyboard.GetKeyUp(Key.A)),
            Describe("B", Keyboard.GetKeyDown(Key.B), Keyboard.GetKey(Key.B), Keyboard.GetKeyUp(Key.B)),
            Keyboard.TypedText,
            Pointer.Position,
            Describe(string.Empty, Pointer.WentDown, Pointer.IsHeld, Pointer.WentUp).Trim()));

        /// <summary>
        /// Joins the set flags after the name in the fixed order down, held, up: ("A", true, true,
        /// false) gives "A down held". With no flag set the name is dropped too.
        /// </summary>
        private static string Describe(string name, bool down, bool held, bool up)
        {
            var states = new List<string>();
            if (down)
            {
                states.Add("down");
            }

            if (held)
            {
                states.Add("held");
            }

            if (up)
            {
                states.Add("up");
            }

            return states.Count == 0 ? string.Empty : name + " " + string.Join(" ", states);
        }
    }
}
