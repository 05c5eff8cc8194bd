/*
 * Puts a proxy between the game and a real server so that one coin request can be held while the
 * game is told to quit. The order matters: the hold is set before the game starts, and the signal
 * waits until the request is held and the game reports more coins queued. Only then is the request
 * released, within the quit's grace period.
 */
using Quillfen.Engine.Hosting;
using Quillfen.TestSupport.Networking;
using Quillfen.TestSupport.Server;

namespace Quillfen.App.Tests;

/// <summary>Quitting sends the coins that waited behind a sync still on its way.</summary>
public sealed class SyncAtQuitTests : IDisposable
{
    private readonly TempFolder _folder = new("quillfen-sync-quit");

    public void Dispose() => _folder.Dispose();

    [DisplayFact]
    public async Task SIGTERM_while_a_sync_is_held_sends_what_waited_behind_it_once_the_server_answers()
    {
        await using var server = await RunningServer.StartAsync();
        await using var proxy = await ServerProxy.StartAsync(server.Server.BaseUrl);
        var id = await server.CreateUserAsync();
        var release = new TaskCompletionSource();
        var held = proxy.HoldNext("/coins", release.Task);
        using var game = ChildProcess.Start(ScriptedWindow.Assembly, ["sync-at-quit", "--data-dir", Path.Combine(_folder.Path, "data"), "server=" + proxy.BaseUrl, "user=" + id]);

        await held.WaitAsync(ChildProcess.Limit);
        game.WaitUntil(() => game.ErrorsSoFar.Contains("queued", StringComparison.Ordinal));
        game.Signal("TERM");

        // Well inside the quit's wait for requests in flight.
        await Task.Delay(EngineLoop.QuitRequestGrace / 4);
        release.SetResult();
        var result = game.WaitForExit();

        result.AssertSucceeded();
        // The held 1 and the queued 5 make 6; the comma in the pattern keeps 60 from matching.
        Assert.Contains("\"coins\":6,", await server.SnapshotAsync(id));
        // Exactly two requests in this order: a resend, a merged amount or a status other than 200
        // breaks the match.
        Assert.Equal(["{\"amount\":1}", "{\"amount\":5}"], proxy.Forwarded.Where(f => f.Path.EndsWith("/coins", StringComparison.Ordinal)).Select(f => f.Status == 200 ? f.Body : "status " + f.Status));
    }
}
