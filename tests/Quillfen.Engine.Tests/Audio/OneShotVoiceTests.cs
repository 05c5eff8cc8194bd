/*
 * Tests the limits on one-shots: how many copies of a clip may sound at once, and how many the
 * silent backend keeps on record. The two bounds are independent, so the tests read OneShots for
 * the record, SoundingOneShots for what is still audible on a source and DroppedOneShots for
 * refusals. Timing rests on the 1-second clip and on explicit steps of 0.05 seconds.
 */
using Quillfen.Engine.Audio;
using Quillfen.Engine.Hosting;

namespace Quillfen.Engine.Tests.Audio;

public class OneShotVoiceTests
{
    private static readonly AudioClip _gem = new("gem", new float[1000], 1000);

    private static SilentAudioBackend Silent => Assert.IsType<SilentAudioBackend>(AudioOutput.Backend);

    [Fact]
    public void Twelve_overlapping_copies_of_one_clip_all_play_to_their_end()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("pickups").AddComponent<AudioSource>();
        // Copies start 0.05 seconds apart, so the loop ends at 0.6 seconds with the first copy
        // still inside its 1 second.
        for (var i = 0; i < 12; i++)
        {
            source.PlayOneShot(_gem);
            host.Step(1, 0.05f);
        }

        Assert.Equal(12, Silent.OneShots.Count);
        Assert.Equal(12, Silent.SoundingOneShots(source));
        Assert.Equal(0, Silent.DroppedOneShots);

        // The last copy started at 0.55 and ends at 1.55; this run takes the clock to 1.6.
        host.RunFor(1f, 0.05f);
        Assert.Equal(0, Silent.SoundingOneShots(source));
    }

    [Fact]
    public void Past_the_bound_the_newest_copy_is_dropped_and_logged_once()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<AudioSource>();
        var b = new GameObject("b").AddComponent<AudioSource>();
        // The copies alternate between two sources, which shows that the bound counts copies of
        // the clip across sources, not per source.
        for (var i = 0; i < AudioSource.MaxSoundingCopies; i++)
        {
            (i % 2 == 0 ? a : b).PlayOneShot(_gem);
        }

        a.PlayOneShot(_gem);
        b.PlayOneShot(_gem);

        Assert.Equal(AudioSource.MaxSoundingCopies, Silent.OneShots.Count);
        Assert.Equal(2, Silent.DroppedOneShots);
        // Two copies were dropped but only one warning is logged, so a burst of pickups does not
        // flood the log.
        Assert.Single(host.LogsOf(LogType.Warning), w => w.Contains("'gem'", StringComparison.Ordinal));

        // Once the first copies have ended, new ones play again.
        host.RunFor(1.1f);
        a.PlayOneShot(_gem);
        Assert.Equal(AudioSource.MaxSoundingCopies + 1, Silent.OneShots.Count);
    }

    [Fact]
    public void A_long_run_keeps_only_the_latest_one_shots_and_playing_them_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("steps").AddComponent<AudioSource>();
        var tick = new AudioClip("tick", new float[10], 1000);
        var extra = 44;
        long bytes = 0;
        for (var i = 0; i < SilentAudioBackend.RecordedOneShots * 2 + extra; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            source.PlayOneShot(tick);
            // Allocation is measured only once the record is full; what the first rounds allocate
            // while it fills is left out.
            if (i >= SilentAudioBackend.RecordedOneShots)
            {
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            host.Step(1, 0.05f);
        }

        Assert.Equal(SilentAudioBackend.RecordedOneShots, Silent.OneShots.Count);
        var last = Silent.OneShots[^1].StartedAt;
        // N records played one step apart span N - 1 gaps of 0.05 seconds, which proves that the
        // oldest entries were the ones discarded.
        Assert.Equal(0.05 * (SilentAudioBackend.RecordedOneShots - 1), last - Silent.OneShots[0].StartedAt, 6);
        Assert.Equal(0, Silent.SoundingOneShots(source));
        Assert.Equal(0, bytes);

        // The record's bound does not limit what counts as sounding.
        for (var i = 0; i < 3; i++)
        {
            source.PlayOneShot(_gem);
        }

        Assert.Equal(3, Silent.SoundingOneShots(source));
        Assert.Equal(_gem, Silent.OneShots[^1].Clip);
    }
}
