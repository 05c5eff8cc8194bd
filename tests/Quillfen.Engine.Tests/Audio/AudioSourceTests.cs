/*
 * Checks AudioSource and AudioClip without a sound device, by reading what the host's
 * SilentAudioBackend recorded. The helpers build zero-filled clips and sources; a test plays them,
 * moves the host's clock on and compares the source's own view with the backend's state for it. A
 * source's own clip and its one-shots are tracked apart, so many tests check both. The helpers
 * that create sources need a host to be running already.
 */
using Quillfen.Engine.Audio;
using Quillfen.Engine.Hosting;

namespace Quillfen.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The cast cuts off a fraction of a sample; at the default rate 0.5 seconds gives 500 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds, int sampleRate = 1000) =>
        new(name, new float[(int)(seconds * sampleRate)], sampleRate);

    /// <summary>
    /// Looked up on each use because every host brings its own backend; a cached one would go stale
    /// with the next test. The type assertion fails the test at once if another backend is in
    /// place.
    /// </summary>
    private static SilentAudioBackend Silent => Assert.IsType<SilentAudioBackend>(AudioOutput.Backend);

    private static AudioSource Source(bool loop = false) => new GameObject("sound").AddComponent<AudioSource>(s => s.Loop = loop);

    /// <summary>A source playing a clip of its own, looping unless told otherwise.</summary>
    private static AudioSource Playing(string clip, float seconds, bool loop = true)
    {
        var source = Source(loop);
        source.Clip = Clip(clip, seconds);
        source.Play();
        return source;
    }

    /// <summary>
    /// The clip lasts 1 second: 0.5 falls inside it and 1.1 past its end, where only a looping
    /// source goes on; 10 seconds covers many rounds.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, true)]
    [InlineData(false, 1.1f, false)]
    [InlineData(true, 1.1f, true)]
    [InlineData(true, 10f, true)]
    public void A_clip_plays_for_its_length_unless_it_loops(bool loop, float after, bool playing)
    {
        using var host = new HeadlessHost();
        var source = Playing("music", 1f, loop);
        Assert.True(source.IsPlaying);

        host.RunFor(after);

        Assert.Equal(playing, source.IsPlaying);
    }

    [Fact]
    public void Play_starts_the_clip_over_and_stop_ends_it()
    {
        using var host = new HeadlessHost();
        var source = Playing("music", 1f);
        host.RunFor(0.5f);
        source.Play();

        var state = Silent.StateOf(source);
        Assert.Equal(2, state.PlayCount);
        // No step lies between the second Play and this check, so a clip that started over has the
        // current clock time as its start, not the time 0.5 seconds earlier.
        Assert.Equal(host.Loop.Runtime.Clock.RealTime, state.StartedAt, 6);

        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_nothing_plays_and_nothing_fails()
    {
        using var host = new HeadlessHost();
        var source = Source();
        source.Play();
        source.PlayOneShot(null);

        Assert.False(source.IsPlaying);
        // A Play without a clip is not even counted, and a null one-shot leaves no record.
        Assert.Equal(0, Silent.StateOf(source).PlayCount);
        Assert.Empty(Silent.OneShots);
    }

    [Fact]
    public void One_shots_overlap_and_leave_the_music_alone()
    {
        using var host = new HeadlessHost();
        var music = Playing("music", 2f);
        var effects = Source();
        var jump = Clip("jump", 0.5f);
        var gem = Clip("gem", 0.5f);

        effects.PlayOneShot(jump);
        // One frame sets the start times apart; the first jump is still well within its 0.5
        // seconds when the other two join it.
        host.Step();
        effects.PlayOneShot(gem);
        effects.PlayOneShot(jump);

        Assert.Equal(3, Silent.SoundingOneShots(effects));
        Assert.Equal(new[] { jump, gem, jump }, Silent.OneShots.Select(s => s.Clip));
        Assert.True(music.IsPlaying);
        Assert.Equal(1, Silent.StateOf(music).PlayCount);
        // IsPlaying speaks for the source's own clip only, so it is false here while three
        // one-shots sound.
        Assert.False(effects.IsPlaying);

        host.RunFor(0.6f);
        Assert.Equal(0, Silent.SoundingOneShots(effects));
    }

    [Fact]
    public void A_one_shot_on_a_playing_source_does_not_touch_its_clip()
    {
        using var host = new HeadlessHost();
        var source = Source(loop: true);
        var music = Clip("music", 2f);
        source.Clip = music;
        source.Play();

        source.PlayOneShot(Clip("button", 0.1f));

        Assert.Same(music, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, Silent.StateOf(source).PlayCount);
        Assert.Equal(1, Silent.SoundingOneShots(source));
    }

    /// <summary>
    /// Volume is held between 0 and 1: 1.5 becomes 1 and -0.2 becomes 0. NaN needs a case of its
    /// own, as it passes through an ordinary clamp unchanged; it must come out as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_stays_in_range_and_one_shots_take_it(float set, float expected)
    {
        using var host = new HeadlessHost();
        var source = Source();
        source.Volume = set;
        source.PlayOneShot(Clip("sfx", 0.2f));

        Assert.Equal(expected, source.Volume);
        Assert.Equal(expected, Silent.StateOf(source).Volume);
        Assert.Equal(expected, Silent.OneShots[0].Volume);
    }

    [Fact]
    public void A_new_source_has_the_default_settings()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("sfx").AddComponent<AudioSource>();

        Assert.Null(source.Clip);
        Assert.False(source.Loop);
        Assert.Equal(1f, source.Volume);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_one_playing()
    {
        using var host = new HeadlessHost();
        var source = Playing("lobby", 2f);

        // Assigning a clip stops playback and does not start the new clip; that takes another
        // Play.
        source.Clip = Clip("game", 2f);

        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal("game", Silent.StateOf(source).Clip!.Name);
    }

    [Fact]
    public void A_destroyed_source_stops_playing()
    {
        using var host = new HeadlessHost();
        var source = Playing("music", 2f);
        // Fetched while the source still exists, so that the backend's side can be checked after
        // the object is gone.
        var state = Silent.StateOf(source);

        EngineObject.Destroy(source.GameObject);
        host.Step();

        Assert.False(state.IsPlaying);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Every_run_starts_with_a_fresh_silent_backend()
    {
        SilentAudioBackend first;
        using (var host = new HeadlessHost())
        {
            Source().PlayOneShot(Clip("sfx", 0.2f));
            first = Silent;
        }

        using var next = new HeadlessHost();
        Assert.NotSame(first, Silent);
        Assert.Empty(Silent.OneShots);
    }

    /// <summary>
    /// Samples are interleaved over the channels, so frames are samples divided by channels, and
    /// the length is frames divided by the rate: 6000 / 2 = 3000 frames, 3000 / 8000 = 0.375
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 44100, 44100, 1f)]
    [InlineData(22050, 2, 22050, 11025, 0.5f)]
    [InlineData(6000, 2, 8000, 3000, 0.375f)]
    public void Clip_length_counts_frames_not_samples(int samples, int channels, int sampleRate, int frames, float seconds)
    {
        var clip = new AudioClip("c", new float[samples], sampleRate, channels);
        Assert.Equal(frames, clip.Frames);
        Assert.Equal(seconds, clip.Length, 5);
    }
}
