namespace Quillfen.Engine.Audio;

/// <summary>The audio of one app run: the backend every source plays through, and the frame's audio step.</summary>
internal sealed class AudioRuntime
{
    internal AudioRuntime(Runtime runtime)
    {
        Backend = new SilentAudioBackend(() => runtime.Clock.RealTime);
        runtime.AudioStage = Update;
    }

    /// <summary>Silent until a host with a working audio device sets its own, before any source plays.</summary>
    internal IAudioBackend Backend { get; set; }

    private void Update()
    {
        try
        {
            Backend.Update();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
