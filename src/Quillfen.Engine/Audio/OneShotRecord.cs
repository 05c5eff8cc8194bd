namespace Quillfen.Engine.Audio;

/// <summary>A one-shot the silent backend was asked to play.</summary>
public readonly record struct OneShotRecord(AudioSource Source, AudioClip Clip, float Volume, double StartedAt)
{
    /// <summary>Whether the effect still sounds at the given real time.</summary>
    public bool IsSoundingAt(double realTime) => realTime - StartedAt < Clip.Length;
}
