/*
 * Pins down which widget a pointer press or release goes to, and what counts as a click. The tests
 * lay out buttons on one or two canvases, attach a counter to them through Count, and send the
 * pointer in through a HeadlessHost. Results are compared as (clicks, presses, releases). Clicks
 * come from the button's OnClick and the other two from a PointerEvents component on the same
 * object, so the two paths can differ. The last test draws the button instead and compares its
 * recorded colour.
 */
using System.Numerics;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using static Quillfen.Engine.Tests.UI.Widgets;

namespace Quillfen.Engine.Tests.UI;

public class PointerRulesTests
{
    /// <summary>
    /// A point clear of the buttons built here, which reach no further than x = 600 and y = 180.
    /// </summary>
    private static readonly Vector2 _empty = new(1800f, 1000f);

    [Fact]
    public void A_tap_presses_then_clicks_on_the_release()
    {
        using var host = new HeadlessHost();
        var button = Button(Canvas(), "Play", new Rect(100, 100, 200, 80));
        var count = Count(button);

        host.Press(button);
        // The press hook has run by now, while the click waits for the release.
        Assert.Equal((0, 1, 0), count.All);

        host.Release(button);
        Assert.Equal((1, 1, 1), count.All);
    }

    [Fact]
    public void A_release_away_from_the_pressed_button_is_not_a_click_but_still_reaches_its_release_hook()
    {
        using var host = new HeadlessHost();
        var button = Button(Canvas(), "Play", new Rect(100, 100, 200, 80));
        var count = Count(button);

        host.Press(button);
        host.ReleaseAt(_empty);

        // The release goes to the button that took the press, wherever the pointer is by then.
        // Only the click needs the pointer to be still over it.
        Assert.Equal((0, 1, 1), count.All);
    }

    [Fact]
    public void A_release_over_a_button_that_was_not_pressed_does_nothing_to_it()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var first = Button(canvas, "First", new Rect(100, 100, 200, 80));
        var second = Button(canvas, "Second", new Rect(400, 100, 200, 80));
        var firstCount = Count(first);
        var secondCount = Count(second);

        // Two separate gestures. The first starts on nothing, so releasing over the first button
        // tells it nothing. The second starts on the second button, which therefore gets the
        // release made over the first one, giving (0, 1, 1) without a click.
        host.PressAt(_empty);
        host.Release(first);
        host.Press(second);
        host.Release(first);

        Assert.Equal((0, 0, 0), firstCount.All);
        Assert.Equal((0, 1, 1), secondCount.All);
    }

    [Fact]
    public void A_non_interactable_button_does_not_click_but_its_press_and_release_hooks_fire()
    {
        using var host = new HeadlessHost();
        var button = Button(Canvas(), "Jump", new Rect(100, 100, 200, 80));
        // Interactable holds back only the click. Code that listens to the press and release hooks
        // still hears from a button that is switched off.
        button.Interactable = false;
        var count = Count(button);

        host.Tap(button);

        Assert.Equal((0, 1, 1), count.All);
    }

    [Fact]
    public void A_full_screen_blocker_over_a_button_takes_the_tap_even_without_a_handler_of_its_own()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var button = Button(canvas, "Under", new Rect(100, 100, 200, 80));
        var count = Count(button);
        var blocker = new GameObject("Blocker");
        blocker.Transform.SetParent(canvas.Transform, false);
        blocker.AddComponent<RectTransform>().Stretch();
        // A fully transparent image still takes the pointer, so hits do not depend on what can be
        // seen.
        blocker.AddComponent<Image>().Color = Color.Clear;

        // Tap aims at the place where the button is, not at the button itself, so whatever lies on
        // top there receives it.
        host.Tap(button);
        Assert.Equal((0, 0, 0), count.All);

        // With a Button on it the blocker turns the same tap into its own click, and the button
        // below still hears nothing.
        var blockerButton = blocker.AddComponent<Button>();
        var blockerClicks = 0;
        blockerButton.OnClick.AddListener(() => blockerClicks++);
        host.Tap(button);
        Assert.Equal(1, blockerClicks);
        Assert.Equal((0, 0, 0), count.All);
    }

    [Fact]
    public void Of_two_overlapping_buttons_on_one_canvas_the_later_sibling_is_on_top()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var below = Button(canvas, "Below", new Rect(100, 100, 200, 80));
        var above = Button(canvas, "Above", new Rect(150, 100, 200, 80));
        var belowCount = Count(below);
        var aboveCount = Count(above);

        // The buttons span x from 100 to 300 and from 150 to 350. The point at 200 lies in both
        // and goes to the later sibling, while 120 lies only in the lower one, so both end with
        // one click.
        host.TapAt(new Vector2(200, 140));
        host.TapAt(new Vector2(120, 140));

        Assert.Equal(1, aboveCount.Clicks);
        Assert.Equal(1, belowCount.Clicks);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_takes_the_pointer_though_it_was_made_first()
    {
        using var host = new HeadlessHost();
        var high = Button(Canvas(sortOrder: 10, name: "High"), "High", new Rect(100, 100, 200, 80));
        var low = Button(Canvas(sortOrder: 0, name: "Low"), "Low", new Rect(100, 100, 200, 80));
        var highCount = Count(high);
        var lowCount = Count(low);

        // Both buttons cover the same rect, so the tap aimed at the low one lands on the canvas
        // with order 10.
        host.Tap(low);
        Assert.Equal((1, 0), (highCount.Clicks, lowCount.Clicks));

        // Order -1 is now below 0, so the same tap reaches the other button. A changed sort order
        // has to count for the next tap, not only when the canvas is made.
        high.GetComponentInParent<Canvas>()!.SortOrder = -1;
        host.Tap(low);
        Assert.Equal((1, 1), (highCount.Clicks, lowCount.Clicks));
    }

    [Theory]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    [InlineData("image disabled")]
    [InlineData("no raycast target")]
    [InlineData("canvas inactive")]
    public void A_widget_that_cannot_be_hit_lets_the_tap_through_to_the_one_below(string how)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var below = Button(canvas, "Below", new Rect(100, 100, 200, 80));
        var topCanvas = Canvas(sortOrder: 1, name: "Top canvas");
        // The panel covers the whole area but carries no Image, so it does not stop the tap
        // itself. It is there to be the parent that one case switches off.
        var panel = Box(topCanvas, "Panel", new Rect(0, 0, 1920, 1080));
        var top = Button(panel.GetComponent<RectTransform>()!, "Top", new Rect(100, 100, 200, 80));
        var belowCount = Count(below);
        var topCount = Count(top);

        // Each case takes the top button out of reach in a different way. A name that matches no
        // case would leave the button in place, and it would take the tap and fail the test.
        switch (how)
        {
            case "object inactive":
                top.GameObject.SetActive(false);
                break;
            case "parent inactive":
                panel.SetActive(false);
                break;
            case "image disabled":
                top.GetComponent<Image>()!.Enabled = false;
                break;
            case "no raycast target":
                top.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "canvas inactive":
                topCanvas.GameObject.SetActive(false);
                break;
        }

        host.Tap(below);

        Assert.Equal((0, 0, 0), topCount.All);
        Assert.Equal((1, 1, 1), belowCount.All);
    }

    [Fact]
    public void A_tap_on_a_buttons_label_goes_to_the_button()
    {
        using var host = new HeadlessHost();
        var button = Button(Canvas(), "Play", new Rect(100, 100, 200, 80));
        // The label lies inside the button as its child, and its centre is the button's centre,
        // (200, 140). The tap meets the label first and has to be passed up to the button.
        var label = Text(button, "Label", new Rect(10, 10, 180, 60), "PLAY");
        var count = Count(button);

        host.Tap(label);

        Assert.Equal((1, 1, 1), count.All);
    }

    [Fact]
    public void A_button_hidden_while_pressed_gets_neither_release_nor_click()
    {
        using var host = new HeadlessHost();
        var button = Button(Canvas(), "Jump", new Rect(100, 100, 200, 80));
        var count = Count(button);

        host.Press(button);
        // Hiding the button drops the press it held. It is shown again only after the release, and
        // the missed release must not be made up for then.
        button.GameObject.SetActive(false);
        host.Release(button);
        button.GameObject.SetActive(true);

        Assert.Equal((0, 1, 0), count.All);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_click()
    {
        using var host = new HeadlessHost();
        var button = Button(Canvas(), "Play", new Rect(100, 100, 200, 80));
        var count = Count(button);
        var centre = HeadlessHost.CentreOf(button.GameObject);

        // Both events go straight to the input before the only Step, so the frame sees a pointer
        // that is already up again. Looking only at the state at the end of the frame would lose
        // the tap.
        host.Input.PointerDown(centre);
        host.Input.PointerUp(centre);
        host.Step();

        Assert.Equal((1, 1, 1), count.All);
    }

    [Fact]
    public void Every_hook_component_on_the_pressed_object_is_told()
    {
        using var host = new HeadlessHost();
        var button = Button(Canvas(), "Slide", new Rect(100, 100, 200, 80));
        var count = Count(button);
        // Count has already added one PointerEvents, so the object now carries two, and both must
        // hear the press.
        var second = button.GameObject.AddComponent<PointerEvents>();
        var secondDowns = 0;
        second.PointerDown.AddListener(() => secondDowns++);

        host.Press(button);

        Assert.Equal((1, 1), (count.Downs, secondDowns));
    }

    [Fact]
    public void A_disabled_hook_component_is_not_told_but_the_button_still_clicks()
    {
        using var host = new HeadlessHost();
        var button = Button(Canvas(), "Jump", new Rect(100, 100, 200, 80));
        var count = Count(button);
        // The counter's press and release come from this component and stay at 0, while its click
        // comes from the Button and still counts.
        button.GetComponent<PointerEvents>()!.Enabled = false;

        host.Tap(button);

        Assert.Equal((1, 0, 0), count.All);
    }

    [Fact]
    public void The_buttons_image_is_tinted_by_hover_press_and_disabled_state_while_its_colour_stays_as_set()
    {
        using var host = new HeadlessHost();
        var button = Button(Canvas(), "Play", new Rect(100, 100, 200, 80));
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(1f, 0.5f, 0.5f, 1f);
        var backend = new RecordingBackend();
        // Single also demands that the button's image is the only fill in the frame; a second one
        // would make it throw.
        Color Drawn() => backend.Frame().Fills.Single().Color;

        // The drawn colour is the product of the image's own colour and the tint of the state. The
        // tint is applied only in drawing, which is why image.Color can be checked as unchanged at
        // the end.
        Assert.Equal(image.Color * button.NormalColor, Drawn());

        host.Input.MovePointer(HeadlessHost.CentreOf(button.GameObject));
        host.Step();
        Assert.Equal(image.Color * button.HighlightedColor, Drawn());

        host.Press(button);
        Assert.Equal(image.Color * button.PressedColor, Drawn());

        // The pointer is still held down here, yet away from the button the tint falls back to
        // normal.
        host.Input.MovePointer(_empty);
        host.Step();
        Assert.Equal(image.Color * button.NormalColor, Drawn());

        host.ReleaseAt(_empty);
        button.Interactable = false;
        // No Step runs between the change and this frame, so drawing has to pick up the disabled
        // state by itself.
        Assert.Equal(image.Color * button.DisabledColor, Drawn());
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), image.Color);
    }
}
