using System.Text;
using pallwick.WebRequestor;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Scenes.Run;
using Quillfen.Game.Scenes.Services;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Server;

namespace Quillfen.Bench;

/// <summary>
/// The run scene as the run benchmarks play it: user "bench" signed in against the stand-in
/// server with its record refreshed, and at the continue panel a revive the first time and a new
/// run the next.
/// </summary>
internal sealed class BenchRun
{
    private int _lastRun;
    private bool _reviving;
    private bool _restarting;

    private BenchRun()
    {
    }

    /// <summary>The run scene's world of the current run.</summary>
    public RunWorld World { get; private set; } = null!;

    /// <summary>How many runs have been built.</summary>
    public int Runs { get; private set; }

    /// <summary>Creates user "bench" on the server with coins enough for every revive.</summary>
    public static async Task AddUserAsync(GameServer server)
    {
        using var client = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "/") };
        using (var created = await client.PostAsync("user", Json("{\"userId\":\"bench\",\"email\":\"\",\"displayName\":\"Bench\"}")))
        {
            created.EnsureSuccessStatusCode();
        }

        using var funded = await client.PatchAsync("user/bench/coins", Json("{\"amount\":100000}"));
        funded.EnsureSuccessStatusCode();
    }

    /// <summary>Signs user "bench" in on <paramref name="host"/>, refreshes its record and starts a run; <paramref name="tune"/> sees each run as it is built.</summary>
    public static BenchRun Start(HeadlessHost host, string baseUrl, Action<RunWorld>? tune = null)
    {
        var run = new BenchRun();
        WebRequestor.SetBaseURL(baseUrl);
        WebRequestor.SetDefaultRequestHeaders(new Dictionary<string, string> { { "Content-Type", "application/json" } });
        LoginData.userId = "bench";
        SceneManager.Register("Boot", KeptServices.Create);
        SceneManager.Register(SceneNames._02_Main, () =>
        {
            RunScene.Build(out var built);
            tune?.Invoke(built);
            run.World = built;
            run.Runs++;
        });
        host.LoadScene("Boot");
        var refreshed = false;
        PlayerDataManager.Instance.RefreshFromServer(() => refreshed = true, message => throw new InvalidOperationException(message));
        for (var i = 0; i < 6000 && !refreshed; i++)
        {
            host.Step();
        }

        host.LoadScene(SceneNames._02_Main);
        run._lastRun = run.Runs;
        return run;
    }

    /// <summary>True once when a new run has been built since the last call.</summary>
    public bool TakeNewRun()
    {
        if (Runs == _lastRun)
        {
            return false;
        }

        _lastRun = Runs;
        _restarting = false;
        return true;
    }

    /// <summary>At the continue panel, revives the first time and starts a new run the next; true on the frame a revive has brought the player back.</summary>
    public bool AnswerContinuePanel()
    {
        var w = World;
        if (w.Panels.ContinuePanel.ActiveSelf && !_reviving && !_restarting)
        {
            if (!w.Run.hasRevivedThisGame)
            {
                _reviving = true;
                w.Run.RevivePlayer();
            }
            else
            {
                _restarting = true;
                SceneManager.LoadSceneAsync(SceneNames._02_Main);
            }
        }

        if (_reviving && !w.Player.isDead)
        {
            _reviving = false;
            return true;
        }

        return false;
    }

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");
}
