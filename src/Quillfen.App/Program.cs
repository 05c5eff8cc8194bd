using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Raylib;
using Quillfen.Game.Scenes;
using Quillfen.Game.Scripts;
using Quillfen.Server;

namespace Quillfen.App;

public static class Program
{
    /// <summary>Exit code for a command line that cannot be used.</summary>
    private const int BadUsage = 2;

    /// <summary>Exit code when the window cannot be opened.</summary>
    private const int NoWindow = 1;

    public static int Main(string[] args)
    {
        AppOptions options;
        string dataFolder;
        try
        {
            options = AppOptions.Parse(args);
            dataFolder = DataFolder.Resolve(args, Environment.GetEnvironmentVariable);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Quillfen: " + e.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return BadUsage;
        }

        // Held to the end of Main, and by the system until the process is gone.
        using var folderLock = DataFolderLock.TryTake(dataFolder);
        if (folderLock is null)
        {
            return AlreadyRunning.Tell(dataFolder, options);
        }

        // The run is set up on the thread pool while the window opens: nothing of it needs the
        // window before the first frame. So are the first screen's pictures painted and the first
        // frame's code compiled, so that frame waits for neither.
        var loopStart = Task.Run(() =>
        {
            GameScenes.PaintFirstAhead();
            CodeWarmUp.Start(static () => [.. EngineLoop.FrameCode(), .. GameScenes.FirstSceneCode()]);
            return new EngineLoop(new EngineOptions { DataFolder = dataFolder, Clipboard = WindowHost.SystemClipboard });
        });
        WindowHost window;
        try
        {
            window = new WindowHost();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("Quillfen: " + e.Message);
            // The run's setup reads the data folder; it ends before the process does, failed or not.
            Task.WaitAny(loopStart);
            return NoWindow;
        }

        using (window)
        using (new QuitSignal(window.RequestClose))
        {
            var loop = loopStart.GetAwaiter().GetResult();
            Task<GameServer?>? server = null;
            if (options.ServerHost is { } host)
            {
                GameSettings.ServerHost = host;
                GameSettings.ServerPortOverride = options.ServerPort;
            }
            else
            {
                server = ServerBesideWindow.Start(GameSettings.ServerPort, dataFolder);
            }

            try
            {
                GameScenes.RegisterAll();
                SceneManager.LoadSceneAsync(GameScenes.First);
                return window.Run(loop, new WindowOptions { MaxFrames = options.Frames, ScreenshotPath = options.ScreenshotPath, InputScript = options.InputScript, AfterFirstFrame = ServerBesideWindow.Begin });
            }
            finally
            {
                // After the quitting step, so the last syncs of the run reach it.
                if (server is not null)
                {
                    ServerBesideWindow.Stop(server);
                }
            }
        }
    }
}
