namespace Quillfen.Engine.Audio;

/// <summary>
/// What an audio backend keeps on clips and sources: its loaded sound per clip and its voice per
/// source. For audio backends; game code plays through <see cref="AudioSource"/>.
/// </summary>
public static class AudioBackendState
{
    public static object? LoadedSound(AudioClip clip) => clip.BackendHandle;

    public static void SetLoadedSound(AudioClip clip, object? sound) => clip.BackendHandle = sound;

    public static object? Voice(AudioSource source) => source.BackendState;

    public static void SetVoice(AudioSource source, object? voice) => source.BackendState = voice;

    /// <summary>Logs, once per clip and backend, that a one-shot was dropped for want of a voice.</summary>
    public static void WarnDropped(HashSet<AudioClip> warned, AudioClip clip) => AudioLimits.WarnDropped(warned, clip);
}
