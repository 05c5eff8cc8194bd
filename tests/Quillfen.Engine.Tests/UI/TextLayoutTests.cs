/*
 * Checks how TextLayout splits text into lines and how the Text widget places them and reuses
 * measurements. The first tests call Break and OneLine directly; both fill lists passed in by the
 * caller, and the recording backend's fixed character width makes the limits exact. The later
 * tests build a widget under a HeadlessHost, draw a frame and read back the recorded texts or the
 * count of measurements.
 */
using System.Numerics;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using static Quillfen.Engine.Tests.UI.Widgets;

namespace Quillfen.Engine.Tests.UI;

public class TextLayoutTests
{
    // With the recording measure a character of size 20 is 10 wide.
    [Theory]
    [InlineData("Hearts are Empty!\nWait for them", 1000f, true, new[] { "Hearts are Empty!", "Wait for them" })]
    [InlineData("aaa bbb ccc ddd", 75f, true, new[] { "aaa bbb", "ccc ddd" })]
    [InlineData("aaa bbb ccc ddd", 70f, true, new[] { "aaa bbb", "ccc ddd" })]
    [InlineData("aaa bbb ccc ddd", 69f, true, new[] { "aaa", "bbb", "ccc", "ddd" })]
    [InlineData("aaa bbb ccc ddd", 75f, false, new[] { "aaa bbb ccc ddd" })]
    [InlineData("abcdefghijkl xy", 50f, true, new[] { "abcde", "fghij", "kl xy" })]
    [InlineData("a\n\nb", 1000f, true, new[] { "a", "", "b" })]
    [InlineData("", 1000f, true, new[] { "" })]
    [InlineData("one two\r\nthree", 1000f, true, new[] { "one two", "three" })]
    public void Lines_break_at_line_breaks_and_wrap_at_words_that_would_pass_the_width(string content, float width, bool wrap, string[] expected)
    {
        // A line may be exactly as wide as the limit: "aaa bbb" is 70 wide, so it stays whole at
        // 70 and splits at 69. A word too long for a line is cut between characters, and its rest
        // can share a line with the next word, as in "kl xy".
        var lines = new List<string>();
        TextLayout.Break(content, 20f, width, wrap, new RecordingBackend(), lines, new List<float>());

        Assert.Equal(expected, lines);
    }

    // Size 20: a character is 10 wide, "…" as well.
    [Theory]
    [InlineData("Robin", 100f, "Robin")]
    [InlineData("Robin Hood", 100f, "Robin Hood")]
    [InlineData("Robin Hood!", 100f, "Robin Hoo…")]
    [InlineData("Robin\nHood", 100f, "Robin Hood")]
    [InlineData("a\tb\r\nc\u2028d", 1000f, "a b  c d")]
    [InlineData("Robin      Hood", 80f, "Robin…")]
    [InlineData("abcdefgh😀xyz", 100f, "abcdefgh…")]
    [InlineData("", 100f, "")]
    public void A_text_with_an_ellipsis_is_one_line_cut_to_its_width(string content, float width, string expected)
    {
        var lines = new List<string>();
        var widths = new List<float>();
        // The ellipsis counts towards the width: "Robin Hood!" would be 110, so nine characters
        // and "…" make 100. Spaces before the ellipsis are dropped, CR and LF each become a space,
        // and the emoji goes as a whole, since half a surrogate pair is not valid text.
        TextLayout.OneLine(content, 20f, width, new RecordingBackend(), lines, widths);

        Assert.Equal(expected, Assert.Single(lines));
        Assert.True(widths[0] <= width, widths[0] + " is wider than " + width);
    }

    [Fact]
    public void Without_a_backend_widths_are_estimated_from_the_font_size()
    {
        var lines = new List<string>();
        var widths = new List<float>();
        // The limit is exactly four estimated characters, so "abcd" just fits and the second word
        // must wrap.
        TextLayout.Break("abcd efgh", 20f, 4 * 20f * TextLayout.FallbackCharWidth, true, null, lines, widths);

        Assert.Equal(new[] { "abcd", "efgh" }, lines);
        Assert.Equal(4 * 20f * TextLayout.FallbackCharWidth, widths[0], 3);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top, 100f, 200f)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle, 170f, 238f)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom, 240f, 276f)]
    public void The_block_of_lines_is_aligned_in_the_rect(HorizontalAlignment horizontal, VerticalAlignment vertical, float firstX, float firstY)
    {
        using var host = new HeadlessHost();
        var text = Text(Canvas(), "Message", new Rect(100, 200, 200, 120), "abcdef\nab", fontSize: 20f);
        text.HorizontalAlignment = horizontal;
        text.VerticalAlignment = vertical;

        // Center puts the first line at 100 + (200 - 60) / 2 = 170 and Middle at 200 + (120 - 44)
        // / 2 = 238; Right and Bottom leave no rest, giving 240 and 276.
        var lines = new RecordingBackend().Frame().Texts;

        // Lines are 60 and 20 wide, 24 apart; the block is 44 high.
        Assert.Equal(("abcdef", new Vector2(firstX, firstY)), (lines[0].Text, new Vector2(lines[0].Rect.X, lines[0].Rect.Y)));
        Assert.Equal(firstY + 24f, lines[1].Rect.Y, 3);
        // Each line is aligned by its own width, not the block's: the 20 wide line is centred at
        // 100 + (200 - 20) / 2 = 190.
        var secondX = horizontal switch
        {
            HorizontalAlignment.Center => 190f,
            HorizontalAlignment.Right => 280f,
            _ => 100f,
        };
        Assert.Equal(secondX, lines[1].Rect.X, 3);
    }

    [Fact]
    public void A_text_is_measured_again_only_when_its_content_size_or_width_changes()
    {
        using var host = new HeadlessHost();
        var text = Text(Canvas(), "Timer", new Rect(0, 0, 300, 50), "Time: 00:00");
        var rect = text.GetComponent<RectTransform>()!;
        var backend = new RecordingBackend();

        backend.Frame();
        var measured = backend.Measures;
        text.Content = "Time: " + "00:00";
        backend.Frame();
        Assert.Equal(measured, backend.Measures);

        text.Content = "Time: 00:01";
        backend.Frame();
        Assert.True(backend.Measures > measured);

        // Taken again so that the rise below can only come from the narrower rect, not from the
        // new content.
        measured = backend.Measures;
        rect.SizeDelta = new Vector2(20, 50);
        var wrapped = backend.Frame().Texts.Count;
        Assert.True(backend.Measures > measured);
        Assert.True(wrapped > 1);
    }
}
