/*
 * Runs frames of 0.5 s to compare real-time waits, which count the whole frame, with scaled waits,
 * which count a clamped delta. Both waits start before the first frame and record the frame number
 * at which they end.
 */
using System.Collections;
using Quillfen.Engine.Hosting;

namespace Quillfen.Engine.Tests.Core;

public class RealTimeTests
{
    private static IEnumerator WaitThen(YieldInstruction wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void Slow_frames_count_in_full_in_real_time_and_clamped_in_scaled_time()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("a").AddComponent<Recorder>();
        var realDone = -1L;
        var scaledDone = -1L;
        r.StartCoroutine(WaitThen(new WaitForSecondsRealtime(3f), () => realDone = Time.FrameCount));
        r.StartCoroutine(WaitThen(new WaitForSeconds(3f), () => scaledDone = Time.FrameCount));

        host.RunUntil(() => scaledDone > 0, "the scaled wait", maxFrames: 20, delta: 0.5f);

        // Real time needs 3 / 0.5 = 6 frames. The scaled delta is clamped to 1/3 s, so that wait
        // needs 3 / (1/3) = 9. After those nine frames the clocks read 9 * 0.5 = 4.5 s and 9 *
        // (1/3) = 3 s.
        Assert.Equal(6, realDone);
        Assert.Equal(9, scaledDone);
        Assert.Equal(0.5f, Time.UnscaledDeltaTime);
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        Assert.Equal(4.5f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(3f, Time.TimeSinceStart, 4);
    }
}
