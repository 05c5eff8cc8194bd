using Quillfen.Engine;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Tests.Economy;

namespace Quillfen.Game.Tests.Lobby;

/// <summary>
/// A signed-in player in the lobby against a scripted server that holds every request until the
/// test answers it; the countdown reads a manual clock.
/// </summary>
public abstract class LobbyBed : ScriptedServerBed
{
    protected const string UserPath = "/user/" + UserId;
    protected const string HeartsPath = UserPath + "/hearts";

    protected static readonly DateTime Now = RunningServer.Start.UtcDateTime;

    protected HeldReplies Held { get; } = new();

    protected ManualClock Clock { get; } = new(RunningServer.Start);

    protected LobbyManager Lobby { get; private set; } = null!;

    public override async Task DisposeAsync()
    {
        Held.ReleaseAll();
        await base.DisposeAsync();
    }

    /// <summary>Caches the state, signs in and opens the lobby; its start-up refresh is then waiting at the server.</summary>
    protected void OpenLobby(int hearts, int coins = 0, int gems = 0, DateTime? nextHeartUtc = null, bool withMessagePanel = true)
    {
        LobbyBoot.Cache(hearts, coins, gems, nextHeartUtc);
        SignIn();
        Server.Handler = Held.Handle;
        Lobby = LobbyBoot.Open(Host, Clock, withMessagePanel);
        WaitForArrivals(UserPath, 1);
    }

    /// <summary>Answers the start-up refresh with the user record given.</summary>
    protected void AnswerRefresh(int hearts, int coins, int gems, string nextHeartAt = "null")
    {
        Held.Answer(UserPath, 200, UserReply(hearts, coins, gems, nextHeartAt));
        WaitFor(() => Service.CurrentUser is not null, "the refresh applied");
    }

    /// <summary>Answers the start-up refresh with a server error.</summary>
    protected void FailRefresh()
    {
        Held.Answer(UserPath, 500, "{}");
        WaitFor(() => Host.LogsOf(LogType.Warning).Contains(RefreshFailed), "the refresh failed");
    }

    protected const string RefreshFailed = "[LobbyManager] RefreshFromServer failed: Failed to fetch user.";

    protected static string UserReply(int hearts, int coins, int gems, string nextHeartAt) =>
        Data("\"userId\":\"" + UserId + "\",\"displayName\":\"Ada\",\"coins\":" + coins + ",\"gems\":" + gems + ",\"hearts\":" + hearts + ",\"nextHeartAt\":" + nextHeartAt);

    protected static string HeartsReply(int hearts, string nextHeartAt) => Data("\"hearts\":" + hearts + ",\"nextHeartAt\":" + nextHeartAt);

    /// <summary>An ISO text for the instant this far after the clock's start.</summary>
    protected static string At(TimeSpan after) => "\"" + (Now + after).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture) + "\"";

    protected int Arrivals(string target) => Server.Requests.Count(r => r.Target == target);

    protected void WaitForArrivals(string target, int count) => WaitFor(() => Arrivals(target) >= count, count + " requests to " + target);

    protected void WaitFor(Func<bool> condition, string description) => HostFrames.RunUntil(Host, condition, description);

    protected void WaitForScene(string name) => WaitFor(() => SceneManager.ActiveScene.Name == name, "the scene " + name);
}
