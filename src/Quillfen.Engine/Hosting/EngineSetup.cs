namespace Quillfen.Engine.Hosting;

/// <summary>Puts the engine's static facades back to a fresh run.</summary>
internal static class EngineSetup
{
    internal static void ResetStatics(EngineOptions options)
    {
        _ = options;
        Log.Reset();
    }

    internal static void OnQuit()
    {
    }
}
