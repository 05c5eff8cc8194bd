using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Ui;

namespace Quillfen.Game.Tests.Ui;

/// <summary>Rows and columns put their children where hand placement did: spaced by the gap, the whole line at the anchor.</summary>
public class UiLayoutTests
{
    private static readonly Vector2 _parentSize = new(1000f, 400f);
    private static readonly Vector2[] _sizes = [new(100f, 40f), new(200f, 60f), new(50f, 20f)];

    public static TheoryData<string, bool, Vector2, Vector2, float[]> Lines => new()
    {
        // Across the top, centred: 370 wide, from 315; each item's top on the offset.
        { "row at the top", true, UiAnchor.Top, new Vector2(0f, 30f), [315f, 30f, 425f, 30f, 635f, 30f] },
        // Into the bottom-right corner: the last item's right edge 20 in, every bottom 20 up.
        { "row at the bottom right", true, UiAnchor.BottomRight, new Vector2(-20f, -20f), [610f, 340f, 720f, 320f, 930f, 360f] },
        // From the left edge, a row's first item starts on the offset; each item centred on the middle.
        { "row at the left", true, UiAnchor.Left, new Vector2(28f, 0f), [28f, 180f, 138f, 170f, 348f, 190f] },
        // Down the middle of the left edge: 140 high, from 130; each item's left edge on the offset.
        { "column at the left", false, UiAnchor.Left, new Vector2(15f, 0f), [15f, 130f, 15f, 180f, 15f, 250f] },
        // Down from the top, centred across: the first item's top on the offset.
        { "column at the top", false, UiAnchor.Top, new Vector2(0f, 170f), [450f, 170f, 400f, 220f, 475f, 290f] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_of_widgets_is_spaced_by_the_gap_and_placed_as_a_whole(string what, bool row, Vector2 anchor, Vector2 offset, float[] corners)
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.Canvas("Canvas", 0);
        var parent = UiKit.Widget("Parent", canvas.Transform, _parentSize);
        var items = new Component[_sizes.Length];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = UiKit.Widget("Item " + i, parent.Transform, _sizes[i]);
        }

        if (row)
        {
            UiLayout.Row(anchor, offset, 10f, items);
        }
        else
        {
            UiLayout.Column(anchor, offset, 10f, items);
        }

        var origin = new Vector2(parent.Rect.X, parent.Rect.Y);
        for (var i = 0; i < items.Length; i++)
        {
            var rect = UiLayout.RectOf(items[i]).Rect;
            Assert.True(
                new Vector2(corners[2 * i], corners[2 * i + 1]) == new Vector2(rect.X, rect.Y) - origin && new Vector2(rect.Width, rect.Height) == _sizes[i],
                $"{what}: item {i} at {new Vector2(rect.X, rect.Y) - origin} size {new Vector2(rect.Width, rect.Height)}");
        }
    }
}
