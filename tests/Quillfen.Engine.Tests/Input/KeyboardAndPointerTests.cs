/*
 * Drives a headless engine host and checks what the static Keyboard and Pointer report for input
 * given to it. The key state test reads through a probe behaviour whose Update records one entry
 * per frame; the other tests also read the statics straight after a host call. Input reported
 * through host.Input waits for the next Step, while the press, release and typing helpers of the
 * host run a frame themselves. That difference decides how many frames each test sees.
 */
using System.Numerics;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Input;

namespace Quillfen.Engine.Tests.Input;

public class KeyboardAndPointerTests
{
    [Fact]
    public void A_key_goes_down_in_one_frame_is_held_until_released_and_goes_up_in_the_release_frame()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("Probe").AddComponent<KeyProbe>();
        host.Step();

        // Four Step calls give six recorded frames, because PressKey and ReleaseKey each run one
        // of their own.
        host.PressKey(Key.Space);
        host.Step();
        // The key is already held, so this report must not count as a new press: the fourth entry
        // stays (false, true, false).
        host.Input.KeyDown(Key.Space); // a repeat report while held
        host.Step();
        host.ReleaseKey(Key.Space);
        host.Step();

        Assert.Equal(
            new[] { (false, false, false), (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false) },
            probe.Frames);
    }

    [Fact]
    public void A_key_pressed_and_released_within_one_frame_went_down_and_up_and_is_not_held()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("Probe").AddComponent<KeyProbe>();

        // Both reports arrive before the single Step and so share its frame; down and up are then
        // both true while held is false.
        host.Input.KeyDown(Key.Space);
        host.Input.KeyUp(Key.Space);
        host.Step();

        Assert.Equal((true, false, true), probe.Frames[^1]);
        Assert.False(Keyboard.GetKeyDown(Key.S));
    }

    [Fact]
    public void Typed_characters_are_seen_in_their_frame_only_and_control_characters_are_dropped()
    {
        using var host = new HeadlessHost();

        host.TypeText("1\b2\n3");
        Assert.Equal("123", Keyboard.TypedText);

        host.Step();
        Assert.Equal(string.Empty, Keyboard.TypedText);
    }

    [Fact]
    public void The_pointer_reports_its_canvas_position_and_its_press_and_release_frames()
    {
        using var host = new HeadlessHost();
        // Before any pointer event the position lies outside the canvas, so nothing counts as
        // pointed at.
        Assert.False(new Quillfen.Engine.Rendering.Rect(0, 0, 1920, 1080).Contains(Pointer.Position));

        host.PressAt(new Vector2(300, 200));
        Assert.Equal((new Vector2(300, 200), true, true, false), (Pointer.Position, Pointer.IsHeld, Pointer.WentDown, Pointer.WentUp));

        host.Step();
        Assert.Equal((true, false, false), (Pointer.IsHeld, Pointer.WentDown, Pointer.WentUp));

        host.ReleaseAt(new Vector2(310, 220));
        Assert.Equal((new Vector2(310, 220), false, false, true), (Pointer.Position, Pointer.IsHeld, Pointer.WentDown, Pointer.WentUp));
    }

    [Fact]
    public void A_new_run_starts_with_nothing_held()
    {
        using (var first = new HeadlessHost())
        {
            // Key and button are left down when this host is disposed, which shows that static
            // input state does not leak into the next run.
            first.PressKey(Key.LeftShift);
            first.PressAt(new Vector2(10, 10));
            Assert.True(Keyboard.GetKey(Key.LeftShift));
        }

        using var second = new HeadlessHost();
        second.Step();
        Assert.False(Keyboard.GetKey(Key.LeftShift));
        Assert.False(Pointer.IsHeld);
    }

    /// <summary>Records what its update sees of Space each frame: (down, held, up).</summary>
    private sealed class KeyProbe : Behaviour
    {
        public List<(bool Down, bool Held, bool Up)> Frames { get; } = new();

        protected internal override void Update()
            => Frames.Add((Keyboard.GetKeyDown(Key.Space), Keyboard.GetKey(Key.Space), Keyboard.GetKeyUp(Key.Space)));
    }
}
