namespace Quillfen.Engine.Audio;

/// <summary>What the silent backend knows of one source's own playback.</summary>
public sealed class SilentSourceState
{
    private readonly AudioSource _source;
    private readonly Func<double> _now;

    internal SilentSourceState(AudioSource source, Func<double> now)
    {
        _source = source;
        _now = now;
    }

    /// <summary>The clip last started with <see cref="AudioSource.Play"/>.</summary>
    public AudioClip? Clip { get; internal set; }

    /// <summary>Real time of the last start, in seconds since the run began.</summary>
    public double StartedAt { get; internal set; }

    /// <summary>How often the source was started from the beginning.</summary>
    public int PlayCount { get; internal set; }

    public float Volume => _source.Volume;

    public bool Loop => _source.Loop;

    /// <summary>Started, not stopped, and, unless looping, not past the clip's length.</summary>
    public bool IsPlaying => Started && Clip is not null && (_source.Loop || _now() - StartedAt < Clip.Length);

    internal bool Started { get; set; }
}
