namespace Quillfen.Engine.Hosting;

/// <summary>Puts the engine's static facades back to a fresh run.</summary>
internal static class EngineSetup
{
    internal static void ResetStatics(EngineOptions options)
    {
        Log.Reset();
        Application.Reset(options.DataFolder, options.UrlOpener, options.Clipboard);
        if (options.IsDebugBuild is { } debug)
        {
            Application.IsDebugBuild = debug;
        }

        Preferences.Reset(options.DataFolder);
        GameRandom.Reset(options.Seed);
    }

    internal static void OnQuit() => Preferences.Save();
}
