/*
 * Sends a press and its release to a HeadlessHost before stepping a frame, then checks what
 * polling code, a button and a text field made of them. One scene is built for each case, and the
 * device name picks both the input sent and the result checked. The input field is tapped first so
 * that it has the focus when Backspace arrives.
 */
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Input;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using static Quillfen.Engine.Tests.UI.Widgets;

namespace Quillfen.Engine.Tests.Input;

/// <summary>A press and its release that both come between two frames (a quick tap) still count, once.</summary>
public class OneFramePressTests
{
    [Theory]
    [InlineData("key")]
    [InlineData("mouse")]
    [InlineData("text")]
    public void A_press_and_release_within_one_frame_count_once_each(string device)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var button = Button(canvas, "Pets", new Rect(100, 100, 200, 80));
        var clicks = Count(button);
        var fieldObject = Box(canvas, "Field", new Rect(100, 400, 400, 60));
        fieldObject.AddComponent<Image>();
        Text(fieldObject.GetComponent<RectTransform>()!, "Label", new Rect(10, 10, 380, 40), string.Empty);
        var field = fieldObject.AddComponent<InputField>();
        field.Text = "abc";
        var keys = new GameObject("Probe").AddComponent<KeyCounter>();
        host.Tap(field);
        // Clears whatever was counted during set-up, so the totals below come from the tested
        // press alone.
        clicks.Clicks = clicks.Downs = clicks.Ups = 0;

        var centre = HeadlessHost.CentreOf(button.GameObject);
        switch (device)
        {
            case "key":
            // Both cases send the same key: "key" checks the polled state and "text" checks the
            // edit in the focused field.
            case "text":
                host.Input.KeyDown(Key.Backspace);
                host.Input.KeyUp(Key.Backspace);
                break;
            case "mouse":
                host.Input.PointerDown(centre);
                host.Input.PointerUp(centre);
                break;
        }

        host.Step();
        // Extra frames would expose a press that is reported again or a key that stays held.
        host.Step(3);

        switch (device)
        {
            case "key":
                Assert.Equal((1, 1, false), (keys.Downs, keys.Ups, Keyboard.GetKey(Key.Backspace)));
                break;
            case "mouse":
                Assert.Equal((1, 1, 1), clicks.All);
                Assert.False(Pointer.IsHeld);
                break;
            case "text":
                // Backspace removes one character: "abc" becomes "ab", where a repeat would leave
                // "a".
                Assert.Equal("ab", field.Text);
                break;
        }
    }

    private sealed class KeyCounter : Behaviour
    {
        public int Downs;
        public int Ups;

        protected internal override void Update()
        {
            // Adds one for each frame in which the flag is up, so a total of 1 also proves that it
            // lasted a single frame.
            Downs += Keyboard.GetKeyDown(Key.Backspace) ? 1 : 0;
            Ups += Keyboard.GetKeyUp(Key.Backspace) ? 1 : 0;
        }
    }
}
