using pallwick.WebRequestor;
using Quillfen.Engine;
using Quillfen.Game.Scenes;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.WindowDriver.Scripts;

/// <summary>
/// A signed-in player ("user=ID") against the server at "server=BASE-URL" earns 1 coin, whose
/// batch goes out at once, and 5 more a few frames later, which wait behind it. It then writes
/// "queued" to standard error and runs until the window is closed or a signal quits it.
/// </summary>
public sealed class SyncAtQuitScript : IWindowScript
{
    private const int SecondPickupAt = 10;

    public string Name => "sync-at-quit";

    public int Frames => 100_000;

    public void Prepare(WindowScriptContext context)
    {
        WebRequestor.SetBaseURL(context.Parameter("server", string.Empty));
        WebRequestor.SetDefaultRequestHeaders(new Dictionary<string, string> { { "Content-Type", "application/json" } });
        LoginData.userId = context.Parameter("user", string.Empty);
        SceneManager.LoadSceneAsync(GameScenes.First);
        var driver = new GameObject("Sync driver");
        EngineObject.DontDestroyOnLoad(driver);
        driver.AddComponent<PickupDriver>();
    }

    private sealed class PickupDriver : Behaviour
    {
        // The start-up check stays on its first screen.
        protected override void Awake() => Time.TimeScale = 0f;

        protected override void Update()
        {
            if (Time.FrameCount == 2)
            {
                PlayerDataManager.Instance.AddCoins(1, syncToServer: true);
            }
            else if (Time.FrameCount == SecondPickupAt)
            {
                PlayerDataManager.Instance.AddCoins(5, syncToServer: true);
                Console.Error.WriteLine("queued");
            }
        }
    }
}
