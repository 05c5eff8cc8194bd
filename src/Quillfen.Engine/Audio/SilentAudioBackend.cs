namespace Quillfen.Engine.Audio;

/// <summary>
/// Plays nothing and keeps every source's state instead, on the run's real-time clock: a clip
/// that does not loop stops sounding once its length has passed. Used headless and wherever no
/// audio device opens; it never calls native audio.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>How many of the latest one-shots <see cref="OneShots"/> keeps; a long run does not grow it.</summary>
    public const int RecordedOneShots = 256;

    private readonly Func<double> _now;
    private readonly List<OneShotRecord> _oneShots = new(RecordedOneShots);
    private readonly List<OneShotRecord> _sounding = new();
    private readonly HashSet<AudioClip> _warned = new();

    internal SilentAudioBackend(Func<double> realTime)
    {
        _now = realTime;
    }

    /// <summary>The latest one-shots played in this run (at most <see cref="RecordedOneShots"/>), oldest first.</summary>
    public IReadOnlyList<OneShotRecord> OneShots => _oneShots;

    /// <summary>One-shots not played because <see cref="AudioSource.MaxSoundingCopies"/> copies of their clip were sounding.</summary>
    public int DroppedOneShots { get; private set; }

    /// <summary>The state of a source's own playback.</summary>
    public SilentSourceState StateOf(AudioSource source) => State(source);

    /// <summary>One-shots of <paramref name="source"/> still sounding now.</summary>
    public int SoundingOneShots(AudioSource source)
    {
        DropFinished();
        var count = 0;
        foreach (var shot in _sounding)
        {
            if (shot.Source == source)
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
        DropFinished();
        var sounding = 0;
        foreach (var shot in _sounding)
        {
            if (shot.Clip == clip)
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

        var record = new OneShotRecord(source, clip, volume, _now());
        _sounding.Add(record);
        if (_oneShots.Count == RecordedOneShots)
        {
            _oneShots.RemoveAt(0);
        }

        _oneShots.Add(record);
    }

    void IAudioBackend.Release(AudioSource source) => State(source).Started = false;

    void IAudioBackend.Update()
    {
    }

    /// <summary>Forgets the one-shots that have ended, in place, so counting never allocates.</summary>
    private void DropFinished()
    {
        var now = _now();
        var kept = 0;
        for (var i = 0; i < _sounding.Count; i++)
        {
            if (_sounding[i].IsSoundingAt(now))
            {
                _sounding[kept++] = _sounding[i];
            }
        }

        _sounding.RemoveRange(kept, _sounding.Count - kept);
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
