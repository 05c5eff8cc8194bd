/*
 * Checks how an input field gains and loses focus, edits its text and draws its caret. The tests
 * start a HeadlessHost, build a field on a canvas, then drive it through the host's taps and keys
 * or through the field's own members. Focus is what links the steps: typed characters reach the
 * text only while the field has it. The caret test also draws through a RecordingBackend and reads
 * the recorded fills.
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
    /// Builds the label before adding the InputField. Nothing here assigns TextComponent, yet the
    /// tests read it, so the field has to find this child itself.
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

        host.TypeText("5");
        Assert.Equal(string.Empty, field.Text);

        host.Tap(field);
        Assert.True(field.IsFocused);
        // The text grows to "10" and then "100x", and the backspace takes off the "x". The "5"
        // typed before the tap must not show up in front.
        host.TypeText("10");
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
        host.TypeText("1");
        Assert.False(field.IsFocused);

        host.Tap(field);
        host.Tap(other);
        host.TypeText("2");
        Assert.False(field.IsFocused);

        host.Tap(field);
        host.TapAt(new Vector2(1800, 1000));
        Assert.False(field.IsFocused);
        // Covers the whole test: an empty text shows that neither the "1" typed after Enter nor
        // the "2" typed after the press on the button got in.
        Assert.Equal(string.Empty, field.Text);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus_and_loses_the_focus_it_had()
    {
        using var host = new HeadlessHost();
        var field = Field(Canvas());

        host.Tap(field);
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

        // Setting the text replaces the typed "1234" and is cut to its first four characters, not
        // refused.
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
        // Draws a new frame on every call. The caret is told from the field's own 400 wide image
        // by being a fill under 10 wide.
        int Carets() => backend.Frame().Fills.FindAll(static f => f.Rect.Width < 10f).Count;

        Assert.Equal(0, Carets());
        host.Tap(field);
        Assert.Equal(1, Carets());
        var caret = backend.Fills.Find(static f => f.Rect.Width < 10f).Rect;
        var label = field.TextComponent!.GetComponent<RectTransform>()!.Rect;
        // The label starts at 100 + 10 = 110 and two characters of size 20 take 20, so the caret
        // belongs at 130.
        Assert.Equal(label.X + 2 * 20f * RecordingBackend.CharWidthFactor, caret.X);

        // The caret is hidden 0.6 seconds after the first check and back at 1.1 seconds.
        host.RunFor(0.6f);
        Assert.Equal(0, Carets());
        host.RunFor(0.5f);
        Assert.Equal(1, Carets());
    }
}
