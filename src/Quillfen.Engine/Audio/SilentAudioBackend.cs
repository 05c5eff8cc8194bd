namespace Quillfen.Engine.Audio;

/// <summary>
/// Plays nothing and keeps every source's state instead, on the run's real-time clock: a clip
/// that does not loop stops sounding once its length has passed. Used headless and wherever no
/// audio device opens; it never calls native audio.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<double> _now;
    private readonly List<OneShotRecord> _oneShots = new();
    private readonly HashSet<AudioClip> _warned = new();

    internal SilentAudioBackend(Func<double> realTime)
    {
        _now = realTime;
    }

    /// <summary>Every one-shot played in this run, in order.</summary>
    public IReadOnlyList<OneShotRecord> OneShots => _oneShots;

    /// <summary>One-shots not played because <see cref="AudioSource.MaxSoundingCopies"/> copies of their clip were sounding.</summary>
    public int DroppedOneShots { get; private set; }

    /// <summary>The state of a source's own playback.</summary>
    public SilentSourceState StateOf(AudioSource source) => State(source);

    /// <summary>One-shots of <paramref name="source"/> still sounding now.</summary>
    public int SoundingOneShots(AudioSource source)
    {
        var now = _now();
        var count = 0;
        foreach (var shot in _oneShots)
        {
            if (shot.Source == source && shot.IsSoundingAt(now))
            {
                count++;
            }
        }

        return count;
    }

    void IAudioBackend.Play(AudioSource source)
    {
        var state = State(source);
        state.Clip = source.Clip;
        state.StartedAt = _now();
        state.Started = true;
        state.PlayCount++;
    }

    void IAudioBackend.Stop(AudioSource source) => State(source).Started = false;

    bool IAudioBackend.IsPlaying(AudioSource source) => State(source).IsPlaying;

    void IAudioBackend.VolumeChanged(AudioSource source)
    {
    }

    void IAudioBackend.PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        var now = _now();
        var sounding = 0;
        foreach (var shot in _oneShots)
        {
            if (shot.Clip == clip && shot.IsSoundingAt(now))
            {
                sounding++;
            }
        }

        if (sounding >= AudioSource.MaxSoundingCopies)
        {
            DroppedOneShots++;
            AudioLimits.WarnDropped(_warned, clip);
            return;
        }

        _oneShots.Add(new OneShotRecord(source, clip, volume, now));
    }

    void IAudioBackend.Release(AudioSource source) => State(source).Started = false;

    void IAudioBackend.Update()
    {
    }

    private SilentSourceState State(AudioSource source)
    {
        if (source.BackendState is not SilentSourceState state)
        {
            state = new SilentSourceState(source, _now);
            source.BackendState = state;
        }

        return state;
    }
}
