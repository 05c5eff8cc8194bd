namespace Quillfen.Engine.Audio;

/// <summary>What the audio backends share about their limits.</summary>
internal static class AudioLimits
{
    /// <summary>Logs, once per clip and backend, that a one-shot was dropped for want of a voice.</summary>
    internal static void WarnDropped(HashSet<AudioClip> warned, AudioClip clip)
    {
        if (warned.Add(clip))
        {
            Log.Warning("[Audio] " + AudioSource.MaxSoundingCopies + " copies of '" + clip.Name + "' are sounding at once; newer ones are not played.");
        }
    }
}
