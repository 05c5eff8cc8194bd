using Microsoft.AspNetCore.Http;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Tests.WebRequestor;

namespace Quillfen.Game.Tests.Economy;

/// <summary>A fresh app run talking to a scripted loopback server, for the replies the real one never gives.</summary>
public abstract class ScriptedServerBed : WebTestBed
{
    protected const string UserId = "player-1";

    protected Journal Journal { get; } = new();

    protected static PlayerDataManager Service => PlayerDataManager.Instance;

    /// <summary>Signed in as <see cref="UserId"/> against the scripted server.</summary>
    protected void SignIn()
    {
        ServiceWiring.Connect(Server.BaseUrl);
        LoginData.userId = UserId;
    }

    /// <summary>Answers every request with this status and body.</summary>
    protected void AnswerWith(int status, string body) => Server.Handler = context => LoopbackServer.Reply(context, status, body);

    /// <summary>Ends every request without an HTTP response, as a broken connection does (code 0).</summary>
    protected void Hang() => Server.Handler = DropConnection;

    protected static Task DropConnection(HttpContext context)
    {
        context.Abort();
        return Task.CompletedTask;
    }

    protected void WaitForCallback(int count = 1) =>
        HostFrames.RunUntil(Host, () => Journal.Callbacks.Count >= count, count + " callbacks");

    /// <summary>A reply envelope around the given "data" members.</summary>
    protected static string Data(string members) => "{\"message\":\"ok\",\"data\":{" + members + "}}";
}
