namespace Quillfen.Engine.Audio;

/// <summary>
/// Plays what audio sources ask for. A source has one playback of its own (its clip, from the
/// start, looping or not) and any number of one-shots beside it, which never touch it.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's own playback of its clip from the beginning (the clip is set).</summary>
    void Play(AudioSource source);

    /// <summary>Stops the source's own playback; its one-shots play on.</summary>
    void Stop(AudioSource source);

    /// <summary>Whether the source's own playback is sounding.</summary>
    bool IsPlaying(AudioSource source);

    /// <summary>The source's volume changed; applies to its own playback at once.</summary>
    void VolumeChanged(AudioSource source);

    /// <summary>Plays a clip once beside whatever the source and its other one-shots play.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);

    /// <summary>The source was removed: its own playback stops and its state is dropped.</summary>
    void Release(AudioSource source);

    /// <summary>The frame's audio step.</summary>
    void Update();
}
