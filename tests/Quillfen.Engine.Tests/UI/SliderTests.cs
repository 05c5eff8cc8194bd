/*
 * Checks that a slider keeps its value inside its range, reports real changes and sizes its fill.
 * The value tests use a bare object without canvas or fill, so the rules for the value must hold
 * without them. The last test adds a bar with a fill rect and reads the resulting layout.
 */
using Quillfen.Engine.Hosting;
using Quillfen.Engine.UI;

namespace Quillfen.Engine.Tests.UI;

public class SliderTests
{
    [Theory]
    [InlineData(0f, 5f, false, 2.5f, 2.5f)]
    [InlineData(0f, 5f, false, 7f, 5f)]
    [InlineData(0f, 5f, false, -0.1f, 0f)]
    [InlineData(0f, 5f, false, float.NaN, 0f)]
    [InlineData(0f, 5f, true, 2.4f, 2f)]
    [InlineData(0f, 5f, true, 4.6f, 5f)]
    [InlineData(0f, 5f, true, 9.7f, 5f)]
    [InlineData(-2f, 2f, false, -3f, -2f)]
    public void The_value_is_clamped_to_the_range_and_rounded_with_whole_numbers(float min, float max, bool whole, float set, float expected)
    {
        using var host = new HeadlessHost();
        var slider = new GameObject("Health").AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        // Set after the range and the rounding, so all three apply to it. With whole numbers 2.4
        // becomes 2, while 9.7 ends at the maximum of 5. NaN must not be stored and gives 0, the
        // minimum in that case.
        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Narrowing_the_range_or_turning_on_whole_numbers_clamps_the_value_it_holds()
    {
        using var host = new HeadlessHost();
        var slider = new GameObject("Health").AddComponent<Slider>();
        slider.MaxValue = 5f;
        slider.Value = 4.6f;

        // The held value is corrected as soon as a setting changes: 4.6 is rounded to 5, and the
        // new maximum then pulls it down to 3, the full range.
        slider.WholeNumbers = true;
        Assert.Equal(5f, slider.Value);

        slider.MaxValue = 3f;
        Assert.Equal(3f, slider.Value);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void The_change_event_reports_each_new_value_once_and_not_a_set_to_the_same_value()
    {
        using var host = new HeadlessHost();
        var slider = new GameObject("Health").AddComponent<Slider>();
        slider.MaxValue = 5f;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 5f;
        // 9 is clamped to the 5 already held, so no event follows. The comparison is made with the
        // clamped value, not the one passed in.
        slider.Value = 9f;
        slider.Value = 4.5f;
        slider.Value = 4.5f;

        Assert.Equal(new[] { 5f, 4.5f }, seen);
    }

    [Fact]
    public void The_fill_spans_the_value_fraction_of_the_bar()
    {
        using var host = new HeadlessHost();
        var canvas = Widgets.Canvas();
        var bar = Widgets.Box(canvas, "Bar", new Quillfen.Engine.Rendering.Rect(100, 50, 400, 40));
        var fill = Widgets.Box(bar.GetComponent<RectTransform>()!, "Fill", default).GetComponent<RectTransform>()!;
        // Lets the fill cover the whole bar in place of the empty rect it was built with.
        fill.Stretch();
        var slider = bar.AddComponent<Slider>();
        slider.MaxValue = 5f;
        slider.FillRect = fill;

        slider.Value = 2f;

        // 2 of 5 is 0.4 of the 400 wide bar, so 160. MinValue is left at its default, which has to
        // be 0 for this to hold.
        Assert.Equal(new Quillfen.Engine.Rendering.Rect(100, 50, 160, 40), fill.Rect);
    }
}
