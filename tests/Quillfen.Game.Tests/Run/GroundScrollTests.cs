/*
 * Tests the scroller that moves ground segments left and puts a segment that has gone by back
 * behind the others. Strip builds a scroller with segments in deliberately wrong places, the first
 * step lays them out, and later steps move them by speed times frame time. Most tests have no run
 * controller and so use the fixed speed of 9; the last one uses the real run and its speed ramp.
 */
using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Scripts.BgScroller;

namespace Quillfen.Game.Tests.Run;

/// <summary>The ground strip: its layout, the wrap that keeps it closed, and its speed.</summary>
public sealed class GroundScrollTests
{
    /// <summary>
    /// Two segments of 107.52 units give a wrap offset of 215.04. The zero-length step does the
    /// layout without moving anything, so the positions can be compared exactly.
    /// </summary>
    [Fact]
    public void Two_segments_wrap_behind_each_other_and_keep_the_ground_closed()
    {
        using var host = new HeadlessHost();
        var (scroller, segments) = Strip(2);
        host.Step(0f);
        Assert.Equal(new[] { 0f, BgScroller.SegmentWidth }, Xs(segments));
        Assert.Equal(215.04f, scroller.wrapOffset, 3);

        // Without a run controller the strip moves at 9 units per second.
        host.Step(2, 0.25f);
        // Two steps of 0.25 s at 9 units per second move the strip 4.5 units to the left.
        Assert.Equal(-4.5f, segments[0]!.LocalPosition.X, 3);
        Assert.Equal(9f, scroller.scrollSpeed);

        // The first segment only moves left from 0, so a position above 0 means that it has
        // wrapped. It must then stand exactly one segment width behind the second, or a hole would
        // show.
        host.RunUntil(() => segments[0]!.LocalPosition.X > 0f, "the first segment's wrap", maxFrames: 2000, delta: 0.25f);
        var gap = segments[0]!.LocalPosition.X - segments[1]!.LocalPosition.X;
        Assert.Equal(BgScroller.SegmentWidth, gap, 2);
    }

    /// <summary>
    /// The segment keeps the odd place Strip gave it, so even the layout is skipped; the scroller
    /// turns itself off instead.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void One_segment_or_none_never_moves(int count)
    {
        using var host = new HeadlessHost();
        var (scroller, segments) = Strip(count);
        var before = Xs(segments);
        host.RunFor(1f);
        Assert.False(scroller.Enabled);
        Assert.Equal(before, Xs(segments));
    }

    /// <summary>
    /// The empty entry still counts: the offset is three widths, and the third segment keeps its
    /// place two widths after the first.
    /// </summary>
    [Fact]
    public void An_empty_entry_leaves_a_gap_of_one_segment()
    {
        using var host = new HeadlessHost();
        var (scroller, segments) = Strip(3);
        segments[1] = null;
        scroller.bgSegments = segments;
        host.Step();
        Assert.Equal(3 * BgScroller.SegmentWidth, scroller.wrapOffset, 3);
        Assert.Equal(2 * BgScroller.SegmentWidth, segments[2]!.LocalPosition.X - segments[0]!.LocalPosition.X, 3);
    }

    /// <summary>
    /// Resuming sets the speed at once, without a frame in between, and the segments go on from
    /// where they stood.
    /// </summary>
    [Fact]
    public void Stopped_it_stands_and_keeps_its_place_then_resumes_at_the_target_speed()
    {
        using var host = new HeadlessHost();
        var (scroller, segments) = Strip(2);
        host.Step();
        scroller.StopScrolling();
        var x = segments[0]!.LocalPosition.X;
        host.RunFor(1f);
        Assert.Equal((x, 0f), (segments[0]!.LocalPosition.X, scroller.scrollSpeed));
        scroller.ResumeScrolling();
        Assert.Equal(9f, scroller.scrollSpeed);
        Assert.Equal(9f, scroller.GetScrollSpeed());
        host.Step();
        Assert.True(segments[0]!.LocalPosition.X < x);
    }

    /// <summary>
    /// At 180 s the speed is 12, halfway between the 9 at the start and the 15 at 360 s.
    /// </summary>
    [Fact]
    public void In_the_run_it_follows_the_speed_ramp()
    {
        using var bed = new RunBed();
        bed.World.Run.gameTime = 180f;
        bed.Host.Step();
        Assert.Equal(12f, bed.World.Ground.scrollSpeed, 2);
        Assert.Equal(3, bed.World.Ground.bgSegments!.Length);
    }

    /// <summary>
    /// Copies the positions into a new array, so a result taken earlier can be compared after the
    /// segments have moved.
    /// </summary>
    private static float[] Xs(Transform?[] segments) => Array.ConvertAll(segments, s => s?.LocalPosition.X ?? float.NaN);

    private static (BgScroller Scroller, Transform?[] Segments) Strip(int count)
    {
        var strip = new GameObject("Strip");
        var segments = new Transform?[count];
        for (var i = 0; i < count; i++)
        {
            var segment = new GameObject("Segment " + i);
            segment.Transform.SetParent(strip.Transform, false);
            segment.Transform.LocalPosition = new Vector2(-50f + 3f * i, -3f);
            segments[i] = segment.Transform;
        }

        // For a count of 0 the scroller gets null and not an empty array, so that case covers a
        // strip with no list at all.
        var scroller = strip.AddComponent<BgScroller>(s => s.bgSegments = count == 0 ? null : segments);
        return (scroller, segments);
    }
}
