using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Raylib;
using Quillfen.Game.Scenes;

namespace Quillfen.App;

/// <summary>
/// A second start on a data folder that a running game holds: it says so on standard error and
/// in its window, and touches nothing in the folder (no server, no log, no preferences).
/// </summary>
internal static class AlreadyRunning
{
    /// <summary>Exit code when another game holds the data folder.</summary>
    internal const int ExitCode = 3;

    internal static int Tell(string dataFolder, AppOptions options)
    {
        Console.Error.WriteLine("Quillfen: the game is already running with the data folder " + dataFolder
            + ". Close it first, or start this one with another " + DataFolder.Option + ".");

        // The window's run needs a folder of its own; it stays empty and goes at the end.
        var scratch = Path.Combine(Path.GetTempPath(), "quillfen-second-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var window = new WindowHost();
            using var quit = new QuitSignal(window.RequestClose);
            var loop = new EngineLoop(new EngineOptions { DataFolder = scratch, Clipboard = window.Clipboard });
            AlreadyRunningScene.Register(dataFolder);
            SceneManager.LoadSceneAsync(AlreadyRunningScene.Name);
            window.Run(loop, new WindowOptions { MaxFrames = options.Frames, ScreenshotPath = options.ScreenshotPath, InputScript = options.InputScript });
        }
        catch (InvalidOperationException e)
        {
            // No window: standard error has said it.
            Console.Error.WriteLine("Quillfen: " + e.Message);
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A stray empty folder in the temporary folder is harmless.
            }
        }

        return ExitCode;
    }
}
