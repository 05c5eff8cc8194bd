/*
 * Drives an InputField through a headless host the way a user would, with taps, typed text and key
 * presses, and checks its text, focus, caret and drawing. Field and FieldAt build the widget on a
 * canvas, and a RecordingBackend captures frames where the drawn output matters. Calls on
 * host.Input only queue input and need a Step before their effect is checked, while the tests read
 * results straight after host helpers such as TypeText and TapKey.
 */
using System.Numerics;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Input;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using static Quillfen.Engine.Tests.UI.Widgets;

namespace Quillfen.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Builds an image with a child label and then adds the InputField. No line hands the label
    /// over, so the tests count on the field finding its TextComponent itself.
    /// </summary>
    private static InputField Field(Component parent)
    {
        var obj = Box(parent, "CoinInput", new Rect(100, 100, 400, 60));
        obj.AddComponent<Image>();
        Text(obj.GetComponent<RectTransform>()!, "Label", new Rect(10, 10, 380, 40), string.Empty);
        return obj.AddComponent<InputField>();
    }

    [Fact]
    public void A_tapped_field_takes_typing_and_backspace_and_shows_its_text()
    {
        using var host = new HeadlessHost();
        var field = Field(Canvas());

        // Typing before the tap must go nowhere; otherwise the 5 would show up in the final text.
        host.TypeText("5");
        Assert.Equal(string.Empty, field.Text);

        host.Tap(field);
        Assert.True(field.IsFocused);
        host.TypeText("10");
        // The x is there for Backspace to remove: 10 and 0x give 100x, then 100.
        host.TypeText("0x");
        host.TapKey(Key.Backspace);

        Assert.Equal("100", field.Text);
        Assert.Equal("100", field.TextComponent!.Content);
    }

    [Fact]
    public void A_field_focused_by_code_takes_typing_only_while_interactable()
    {
        using var host = new HeadlessHost();
        var field = Field(Canvas());

        field.Interactable = false;
        field.ActivateInputField();
        Assert.False(field.IsFocused);

        field.Interactable = true;
        field.ActivateInputField();
        host.TypeText("ab");

        Assert.True(field.IsFocused);
        Assert.Equal("ab", field.Text);
    }

    [Fact]
    public void Enter_or_a_press_elsewhere_ends_the_editing()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var field = Field(canvas);
        var other = Button(canvas, "Request", new Rect(100, 300, 200, 80));

        host.Tap(field);
        host.TapKey(Key.Enter);
        // The 1 here and the 2 below are typed after the focus has gone. The empty text at the end
        // proves that neither arrived.
        host.TypeText("1");
        Assert.False(field.IsFocused);

        host.Tap(field);
        host.Tap(other);
        host.TypeText("2");
        Assert.False(field.IsFocused);

        host.Tap(field);
        // This point lies on neither widget, so a press on empty canvas must end the editing just
        // as one on a button does.
        host.TapAt(new Vector2(1800, 1000));
        Assert.False(field.IsFocused);
        Assert.Equal(string.Empty, field.Text);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus_and_loses_the_focus_it_had()
    {
        using var host = new HeadlessHost();
        var field = Field(Canvas());

        host.Tap(field);
        // Takes interactability away in the middle of editing. The 7 must be dropped and the focus
        // lost without a further tap.
        field.Interactable = false;
        host.TypeText("7");
        Assert.False(field.IsFocused);

        host.Tap(field);
        host.TypeText("7");
        Assert.Equal(string.Empty, field.Text);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_for_text_set_by_code()
    {
        using var host = new HeadlessHost();
        var field = Field(Canvas());
        field.CharacterLimit = 4;

        host.Tap(field);
        host.TypeText("123456");
        Assert.Equal("1234", field.Text);

        // Text set by code is cut to its first four characters, not refused.
        field.Text = "abcdef";
        Assert.Equal("abcd", field.Text);
    }

    [Fact]
    public void The_caret_blinks_after_the_text_while_focused()
    {
        using var host = new HeadlessHost();
        var field = Field(Canvas());
        field.Text = "12";
        var backend = new RecordingBackend();
        // Draws a new frame on each call and counts its fills narrower than 10 units, which leaves
        // out the field's 400-wide background.
        int Carets() => backend.Frame().Fills.FindAll(static f => f.Rect.Width < 10f).Count;

        Assert.Equal(0, Carets());
        host.Tap(field);
        Assert.Equal(1, Carets());
        // Reads the frame that the Carets call above has just recorded, so the order of these
        // lines matters.
        var caret = backend.Fills.Find(static f => f.Rect.Width < 10f).Rect;
        var label = field.TextComponent!.GetComponent<RectTransform>()!.Rect;
        // The caret sits two characters after the label's left edge; 20 takes the place that
        // FontSize has in the long-text test.
        Assert.Equal(label.X + 2 * 20f * RecordingBackend.CharWidthFactor, caret.X);

        // The caret shows right after the tap, is hidden 0.6 seconds later and is back after
        // another 0.5, at about 1.1 seconds.
        host.RunFor(0.6f);
        Assert.Equal(0, Carets());
        host.RunFor(0.5f);
        Assert.Equal(1, Carets());
    }

    /// <summary>
    /// The bar marks the caret, and the keys are steps separated by spaces. In the fourth row Home
    /// moves the caret before a, RightArrow moves it past a, and x is typed there, giving ax|bc.
    /// LeftArrow after Ctrl+A drops the selection and leaves the caret at its start.
    /// </summary>
    [Theory]
    [InlineData("ab|", "Backspace", "a|")]
    [InlineData("ab|", "LeftArrow Backspace", "|b")]
    [InlineData("ab|", "Home Delete", "|b")]
    [InlineData("abc|", "Home RightArrow x", "ax|bc")]
    [InlineData("abc|", "LeftArrow LeftArrow End y", "abcy|")]
    [InlineData("abc|", "Ctrl+A z", "z|")]
    [InlineData("abc|", "Ctrl+A Backspace", "|")]
    [InlineData("abc|", "Ctrl+A LeftArrow q", "q|abc")]
    [InlineData("abc|", "Home Ctrl+V", "pasted|abc")]
    [InlineData("|", "Delete Backspace LeftArrow", "|")]
    public void Keys_edit_at_the_caret_like_a_desktop_field(string before, string keys, string after)
    {
        using var host = new HeadlessHost();
        var field = Field(Canvas());
        // The bar is only removed, and its position is not read. The rows work because each starts
        // with the caret at the end, where the tap leaves it; a row with the bar elsewhere would
        // not start there.
        field.Text = before.Replace("|", string.Empty, StringComparison.Ordinal);
        // The second line is there to show that pasting into the field takes only the first.
        Clipboard.Text = "pasted\nsecond line";
        host.Tap(field);

        foreach (var step in keys.Split(' '))
        {
            switch (step)
            {
                case "Ctrl+A" or "Ctrl+V":
                    // Control is pressed and released within the same frame as the letter, so the
                    // field must go by whether Control was held when the letter went down, not by
                    // its state at the step.
                    host.Input.KeyDown(Key.LeftControl);
                    host.Input.KeyDown(step == "Ctrl+A" ? Key.A : Key.V);
                    host.Input.KeyUp(step == "Ctrl+A" ? Key.A : Key.V);
                    host.Input.KeyUp(Key.LeftControl);
                    host.Step();
                    break;
                // The length test sends single characters to typing even where TryParse would
                // accept them, as it does a digit.
                case var name when Enum.TryParse<Key>(name, out var key) && name.Length > 1:
                    host.TapKey(key);
                    break;
                default:
                    host.TypeText(step);
                    break;
            }
        }

        // Puts the bar back at the real caret, so one comparison covers both text and position.
        Assert.Equal(after, field.Text.Insert(field.CaretPosition, "|"));
    }

    [Fact]
    public void Presses_within_one_frame_each_count_in_order_and_a_held_key_repeats()
    {
        using var host = new HeadlessHost();
        var field = Field(Canvas());
        host.Tap(field);

        // "abc", three quick Backspaces and "d", all between two frames.
        host.Input.Type("abc");
        for (var i = 0; i < 3; i++)
        {
            host.Input.KeyDown(Key.Backspace);
            host.Input.KeyUp(Key.Backspace);
        }

        host.Input.Type("d");
        // Order within the frame decides the result: abc is erased before d arrives. Handling the
        // text first and the keys afterwards would turn abcd into a.
        host.Step();
        Assert.Equal("d", field.Text);

        host.TypeText("efgh");
        // The text is now defgh. The press removes h and the two repeats remove g and f, which
        // leaves de.
        host.PressKey(Key.Backspace);
        host.Input.KeyRepeat(Key.Backspace);
        host.Input.KeyRepeat(Key.Backspace);
        host.Step();
        Assert.Equal("de", field.Text);

        // A repeat report for a key that is not held is no press.
        host.ReleaseKey(Key.Backspace);
        host.Input.KeyRepeat(Key.Backspace);
        host.Step();
        Assert.Equal("de", field.Text);
    }

    [Fact]
    public void Tab_and_shift_tab_move_between_the_fields_on_screen_in_order()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var first = Field(canvas);
        var second = FieldAt(canvas, 200);
        var hidden = FieldAt(canvas, 300);
        hidden.GameObject.SetActive(false);

        host.Tap(first);
        host.TypeText("a");
        host.TapKey(Key.Tab);
        host.TypeText("b");
        Assert.True(second.IsFocused);

        // Past the last field Tab comes round to the first; the inactive one is skipped.
        host.TapKey(Key.Tab);
        Assert.True(first.IsFocused);

        // Shift is held across the Tab, which goes back from the first field past the start to the
        // last active one. The c then lands after the b there.
        host.PressKey(Key.LeftShift);
        host.TapKey(Key.Tab);
        host.ReleaseKey(Key.LeftShift);
        host.TypeText("c");

        Assert.Equal(("a", "bc"), (first.Text, second.Text));
    }

    [Fact]
    public void A_changed_text_is_reported_once_per_change_and_not_for_keys_that_change_nothing()
    {
        using var host = new HeadlessHost();
        var field = Field(Canvas());
        var seen = new List<string>();
        field.OnValueChanged.AddListener(seen.Add);
        host.Tap(field);

        // Typing reports a and ab, one report per character. LeftArrow changes nothing, the first
        // Delete removes b, and the second finds nothing after the caret. Setting a again is
        // silent, and xy is reported once.
        host.TypeText("ab");
        host.TapKey(Key.LeftArrow);
        host.TapKey(Key.Delete);
        host.TapKey(Key.Delete);
        field.Text = "a";
        field.Text = "xy";

        Assert.Equal(new[] { "a", "ab", "a", "xy" }, seen);
    }

    [Fact]
    public void A_long_text_is_drawn_only_as_far_as_the_field_reaches_and_scrolls_with_the_caret()
    {
        using var host = new HeadlessHost();
        var field = Field(Canvas());
        var backend = new RecordingBackend();
        var label = field.TextComponent!.GetComponent<RectTransform>()!.Rect;
        var perChar = field.TextComponent.FontSize * RecordingBackend.CharWidthFactor;
        host.Tap(field);

        // Sixty letters running through the alphabet, so that the drawn piece can be matched
        // against the start or end of the whole text.
        var text = string.Concat(Enumerable.Range(0, 60).Select(i => (char)('a' + i % 26)));
        host.TypeText(text);
        var end = backend.Frame().Texts.Single();
        Assert.True(end.Rect.XMax <= label.XMax, "the text runs out of the field");
        // With the caret at the end, the drawn piece must be the tail of the text; after Home it
        // must be the head, starting at the label's left edge.
        Assert.EndsWith(end.Text!, text, StringComparison.Ordinal);

        host.TapKey(Key.Home);
        var start = backend.Frame().Texts.Single();
        Assert.True(start.Rect.XMax <= label.XMax);
        Assert.StartsWith(start.Text!, text, StringComparison.Ordinal);
        Assert.Equal(label.X, start.Rect.X);
        // Guards against drawing too little: at most one character fewer than would fit is
        // allowed. A character width of 10 in the 380-wide label would ask for at least 37 of 38.
        Assert.True(start.Text!.Length >= (int)((label.Width - perChar) / perChar));
    }

    /// <summary>
    /// Same widget as Field, at a chosen height. Fields are 60 tall, so tops of 100, 200 and 300 do
    /// not overlap and give Tab a clear order.
    /// </summary>
    private static InputField FieldAt(Component parent, float top)
    {
        var obj = Box(parent, "Field " + top, new Rect(100, top, 400, 60));
        obj.AddComponent<Image>();
        Text(obj.GetComponent<RectTransform>()!, "Label", new Rect(10, 10, 380, 40), string.Empty);
        return obj.AddComponent<InputField>();
    }
}
