namespace Quillfen.Engine.Audio;

/// <summary>
/// Plays a clip on its object: <see cref="Play"/> starts the clip from the beginning (looping
/// when <see cref="Loop"/> is set), and <see cref="PlayOneShot"/> plays effects beside it that
/// overlap each other and leave the source's own playback alone. Defaults: no clip, no loop,
/// volume 1.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>
    /// Copies of one clip that may sound at once, over all sources. Voices are made as needed up
    /// to this bound; a one-shot beyond it is dropped (logged once per clip), and never one that
    /// is still sounding.
    /// </summary>
    public const int MaxSoundingCopies = 32;

    private AudioRuntime? _audio;
    private AudioClip? _clip;
    private float _volume = 1f;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the clip that is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (value == _clip)
            {
                return;
            }

            if (_clip is not null && IsPlaying)
            {
                Backend.Stop(this);
            }

            _clip = value;
        }
    }

    /// <summary>Whether the clip starts over when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Volume in 0..1; applies to the clip playing now and to later one-shots.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (clamped == _volume)
            {
                return;
            }

            _volume = clamped;
            Backend.VolumeChanged(this);
        }
    }

    /// <summary>Whether the source's own clip is sounding (one-shots do not count).</summary>
    public bool IsPlaying => _clip is not null && !IsDestroyed && Backend.IsPlaying(this);

    /// <summary>Backend state of this source, kept by the backend.</summary>
    internal object? BackendState { get; set; }

    private IAudioBackend Backend => (_audio ??= Runtime.Current.Audio).Backend;

    /// <summary>Plays the clip from its beginning, restarting it when it plays already. Without a clip nothing happens.</summary>
    public void Play()
    {
        if (_clip is null || IsDestroyed)
        {
            return;
        }

        Backend.Play(this);
    }

    /// <summary>Stops the source's own clip; one-shots play on.</summary>
    public void Stop()
    {
        if (IsDestroyed)
        {
            return;
        }

        Backend.Stop(this);
    }

    /// <summary>Plays <paramref name="clip"/> once at the source's volume, beside everything already sounding. Null plays nothing.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is null || IsDestroyed)
        {
            return;
        }

        Backend.PlayOneShot(this, clip, _volume);
    }

    internal override void OnAttached() => _audio = Runtime.Current.Audio;

    internal override void OnRemoved() => Backend.Release(this);
}
