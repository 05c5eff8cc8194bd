/*
 * Keeps two kinds of voice for the engine's audio sources, all of them aliases of a clip's sound
 * that Load makes on first use and caches through AudioBackendState. Play gives a source one
 * lasting voice and lists it in _playing, while PlayOneShot borrows a voice from the clip's pool
 * and leaves no trace on the source. Update has to run regularly, since it restarts looping
 * sources and retires finished ones. Release ends a source's use of its voice and unloads the
 * alias.
 */
using Quillfen.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quillfen.Engine.Raylib;

/// <summary>
/// Plays sources through raylib. Each clip is loaded once; every source plays its clip on a
/// voice of its own (an alias of the clip's sound) and one-shots take free voices from a pool per
/// clip that grows as needed, so a new sound never cuts off one still sounding. Only made when the audio device is ready:
/// raylib's sound calls crash on a device that never opened.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// A source is listed when its voice's On turns true and removed when it turns false, so it is
    /// never listed twice; change the two together.
    /// </summary>
    private readonly List<AudioSource> _playing = new();
    private readonly HashSet<AudioClip> _warned = new();

    public void Play(AudioSource source)
    {
        var clip = source.Clip!;
        var sound = Load(clip);
        if (sound is null)
        {
            return;
        }

        var voice = VoiceOf(source);
        // An alias is tied to one clip's samples, so it is reused while the clip stays the same
        // and replaced when the source has another.
        if (voice.Clip != clip)
        {
            if (voice.Clip is not null)
            {
                StopSound(voice.Sound);
                UnloadSoundAlias(voice.Sound);
            }

            voice.Sound = LoadSoundAlias(sound.Sound);
            voice.Clip = clip;
        }

        SetSoundVolume(voice.Sound, source.Volume);
        StopSound(voice.Sound);
        PlaySound(voice.Sound);
        if (!voice.On)
        {
            voice.On = true;
            _playing.Add(source);
        }
    }

    public void Stop(AudioSource source)
    {
        if (AudioBackendState.Voice(source) is not SourceVoice voice || !voice.On)
        {
            return;
        }

        voice.On = false;
        StopSound(voice.Sound);
        _playing.Remove(source);
    }

    /// <summary>
    /// A looping source counts as playing even in the short gap between its voice ending and Update
    /// restarting it.
    /// </summary>
    public bool IsPlaying(AudioSource source) =>
        AudioBackendState.Voice(source) is SourceVoice { On: true } voice && (source.Loop || IsSoundPlaying(voice.Sound));

    public void VolumeChanged(AudioSource source)
    {
        if (AudioBackendState.Voice(source) is SourceVoice { Clip: not null } voice)
        {
            SetSoundVolume(voice.Sound, source.Volume);
        }
    }

    /// <summary>
    /// These voices belong to the clip, so Stop and VolumeChanged on the source do not reach an
    /// effect already started.
    /// </summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        var sound = Load(clip);
        if (sound is null)
        {
            return;
        }

        Sound? free = null;
        foreach (var v in sound.Voices)
        {
            if (!IsSoundPlaying(v))
            {
                free = v;
                break;
            }
        }

        if (free is null)
        {
            // The pool grows by one alias only when all its voices sound, up to this limit.
            if (sound.Voices.Count >= AudioSource.MaxSoundingCopies)
            {
                // Every voice still sounds: the newest effect is the one left out.
                AudioBackendState.WarnDropped(_warned, clip);
                return;
            }

            free = LoadSoundAlias(sound.Sound);
            sound.Voices.Add(free.Value);
        }

        SetSoundVolume(free.Value, volume);
        PlaySound(free.Value);
    }

    public void Release(AudioSource source)
    {
        // Stopping first takes the source out of _playing; once its voice is gone, Update would
        // skip the entry but never remove it.
        Stop(source);
        if (AudioBackendState.Voice(source) is SourceVoice { Clip: not null } voice)
        {
            UnloadSoundAlias(voice.Sound);
        }

        AudioBackendState.SetVoice(source, null);
    }

    public void Update()
    {
        // raylib sounds do not loop themselves; a looping source starts over when its voice ends.
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var source = _playing[i];
            if (AudioBackendState.Voice(source) is not SourceVoice voice || IsSoundPlaying(voice.Sound))
            {
                continue;
            }

            // Loop is read when the voice ends, so clearing it during playback lets the current
            // pass finish and then retires the source. Going backwards keeps RemoveAt from
            // shifting entries not yet visited.
            if (source.Loop)
            {
                PlaySound(voice.Sound);
            }
            else
            {
                voice.On = false;
                _playing.RemoveAt(i);
            }
        }
    }

    private static SourceVoice VoiceOf(AudioSource source)
    {
        if (AudioBackendState.Voice(source) is not SourceVoice voice)
        {
            voice = new SourceVoice();
            AudioBackendState.SetVoice(source, voice);
        }

        return voice;
    }

    /// <summary>
    /// A failed load is cached as well, so later calls return null without trying again or
    /// repeating the warning.
    /// </summary>
    private static unsafe ClipSound? Load(AudioClip clip)
    {
        if (AudioBackendState.LoadedSound(clip) is ClipSound loaded)
        {
            return loaded.Valid ? loaded : null;
        }

        Sound sound;
        // The samples need pinning only for this call, as raylib copies them into a buffer of its
        // own.
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = LoadSoundFromWave(wave);
        }

        var result = new ClipSound(sound, IsSoundValid(sound));
        AudioBackendState.SetLoadedSound(clip, result);
        if (!result.Valid)
        {
            Log.Warning("[Audio] The clip '" + clip.Name + "' could not be loaded.");
        }

        return result.Valid ? result : null;
    }

    private sealed class ClipSound(Sound sound, bool valid)
    {
        public Sound Sound { get; } = sound;

        public bool Valid { get; } = valid;

        public List<Sound> Voices { get; } = new();
    }

    /// <summary>
    /// Clip is null until the first alias is made, so it also tells whether Sound may be used. On
    /// can outlast the sound until the next Update, which is why IsPlaying asks raylib too.
    /// </summary>
    private sealed class SourceVoice
    {
        public Sound Sound { get; set; }

        public AudioClip? Clip { get; set; }

        public bool On { get; set; }
    }
}
