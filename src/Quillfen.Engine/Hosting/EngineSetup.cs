namespace Quillfen.Engine.Hosting;

/// <summary>What the engine does around an app run besides its frames.</summary>
internal static class EngineSetup
{
    internal static void OnQuit()
    {
        Preferences.Save();
        Preferences.Flush();
    }
}
