namespace Quillfen.Engine.Audio;

/// <summary>The audio backend of the current app run; headless runs read the silent one's record.</summary>
public static class AudioOutput
{
    public static IAudioBackend Backend => Runtime.Current.Audio.Backend;
}
