/*
 * Checks WebRequestor's settings (base address, default headers, access token and time-out) by
 * their effect on requests that reach the loopback server. Tests change settings through static
 * calls, send a GET with GetAndReceive and read the headers that arrived. A request takes its
 * settings when it starts, so later changes reach only later requests. Behind the static calls
 * stands a single component: it is made on demand or adopted from the scene, survives scene loads
 * and outlasts any later copy.
 */
using Quillfen.Engine;

namespace Quillfen.Game.Tests.WebRequestor;

using pallwick.WebRequestor;

public sealed class SettingsTests : WebTestBed
{
    [Fact]
    public void The_access_token_header_holds_the_last_token_and_a_new_header_map_drops_it_while_the_token_stays()
    {
        WebRequestor.SetBaseURL(Server.BaseUrl);
        WebRequestor.SetJwtAccessToken("first-token");
        WebRequestor.SetJwtAccessToken("second-token");

        var withToken = GetAndReceive("/a");
        // Replacing the map also discards the Authorization entry that SetJwtAccessToken put
        // there, although the token can still be read back. A caller that swaps the map has to set
        // the token again for it to be sent.
        WebRequestor.SetDefaultRequestHeaders(new Dictionary<string, string> { { "X-Other", "1" } });
        var withoutToken = GetAndReceive("/b");

        Assert.Equal(new[] { "second-token" }, withToken.Headers["Authorization"]);
        Assert.Null(withoutToken.Header("Authorization"));
        Assert.Equal("1", withoutToken.Header("X-Other"));
        Assert.Equal("second-token", WebRequestor.GetJwtAccessToken());
    }

    [Fact]
    public void Default_headers_are_set_replaced_removed_and_a_given_map_is_shared_not_copied()
    {
        WebRequestor.SetBaseURL(Server.BaseUrl);
        var shared = new Dictionary<string, string> { { "X-A", "1" } };
        WebRequestor.SetDefaultRequestHeaders(shared);
        WebRequestor.AddDefaultRequestHeaders("X-B", "2");
        WebRequestor.AddDefaultRequestHeaders("X-B", "3");
        var first = GetAndReceive("/1");

        // Written straight to the caller's dictionary, yet the next request carries it, because
        // WebRequestor works on that same object. It is added before X-A is removed: Dictionary
        // reuses freed entries, so the other order could list X-C ahead of X-B in the key check
        // below.
        shared["X-C"] = "later";
        WebRequestor.RemoveDefaultRequestHeaders("X-A");
        // Removing a name that was never set must pass quietly.
        WebRequestor.RemoveDefaultRequestHeaders("X-Never-Set");
        var second = GetAndReceive("/2");
        // Null clears the default headers and leaves WebRequestor usable.
        WebRequestor.SetDefaultRequestHeaders(null);
        var third = GetAndReceive("/3");

        Assert.Equal(("1", "3"), (first.Header("X-A"), first.Header("X-B")));
        Assert.Equal(new[] { "X-B", "X-C" }, shared.Keys);
        Assert.Equal((null, "3", "later"), (second.Header("X-A"), second.Header("X-B"), second.Header("X-C")));
        Assert.Null(third.Header("X-B"));
    }

    [Fact]
    public void Settings_changed_after_a_request_started_leave_that_request_alone()
    {
        var gate = new TaskCompletionSource();
        Server.Handler = Server.HoldUntil(gate.Task, context => LoopbackServer.Reply(context, 200, "held"));
        WebRequestor.SetBaseURL(Server.BaseUrl);
        WebRequestor.AddDefaultRequestHeaders("X-Before", "1");
        WebRequestor.Get("/held", null, Record);

        WebRequestor.AddDefaultRequestHeaders("X-After", "1");
        WebRequestor.RemoveDefaultRequestHeaders("X-Before");
        WebRequestor.SetTimeoutSeconds(1);
        // An unused port would turn the held request into a failure if the base address were read
        // after the start.
        WebRequestor.SetBaseURL("http://127.0.0.1:" + LoopbackServer.UnusedPort());
        WaitForRequests();

        // Longer than the new time-out: only the old one (10 s) lets the reply through.
        HostFrames.Run(Host, 1);
        RequestClock.Advance(TimeSpan.FromSeconds(1.5));
        gate.SetResult();
        WaitForReplies();

        var received = Server.Requests.Single();
        Assert.Equal(("1", null), (received.Header("X-Before"), received.Header("X-After")));
        Assert.Equal((200L, "held"), Replies.Single());
    }

    [Fact]
    public void The_first_static_call_makes_one_kept_client_that_keeps_its_settings_across_a_scene_load()
    {
        SceneManager.Register("first", () => { });
        SceneManager.Register("second", () => { });
        Host.LoadScene("first");

        WebRequestor.SetBaseURL(Server.BaseUrl);
        WebRequestor.AddDefaultRequestHeaders("X-Kept", "yes");
        Host.LoadScene("second");
        var received = GetAndReceive("/after-load");

        // The message is logged when a client takes the role, so counting it counts the clients
        // that did. The name in brackets is that of its GameObject.
        var clients = Host.Logs.Count(l => l.Message == "WebRequestor instantiated but WebRequestor.Instance is null. Assign value automatically. (WebRequestor)");
        Assert.Equal(1, clients);
        var client = EngineObject.FindObjectOfType<WebRequestor>();
        Assert.NotNull(client);
        Assert.Equal("WebRequestor", client.GameObject.Name);
        Assert.True(client.GameObject.IsKept);
        Assert.Equal("yes", received.Header("X-Kept"));
    }

    [Fact]
    public void A_second_client_destroys_itself_and_the_first_keeps_serving()
    {
        WebRequestor.SetBaseURL(Server.BaseUrl);
        // Looked up before the copy exists, so this is certain to be the client made by the static
        // call.
        var first = EngineObject.FindObjectOfType<WebRequestor>()!;
        var duplicate = new GameObject("Scene copy").AddComponent<WebRequestor>();
        Host.Step();

        var received = GetAndReceive("/still-served");

        Assert.Contains("WebRequestor already exists. Destroy current one. (Scene copy)", Host.LogsOf(LogType.Warning));
        Assert.True(duplicate.GameObject.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Equal("/still-served", received.Target);
    }

    [Fact]
    public void A_client_placed_in_a_scene_first_becomes_the_client()
    {
        // Placed before any static call, so SetBaseURL has to adopt this component instead of
        // making its own.
        var placed = new GameObject("Placed client").AddComponent<WebRequestor>();
        WebRequestor.SetBaseURL(Server.BaseUrl);

        GetAndReceive("/x");

        Assert.Contains("WebRequestor instantiated but WebRequestor.Instance is null. Assign value automatically. (Placed client)", Host.LogsOf(LogType.Warning));
        Assert.Same(placed, EngineObject.FindObjectOfType<WebRequestor>());
        // "(WebRequestor)" would be the name of an automatically made client, so its absence shows
        // that none was created beside the placed one.
        Assert.DoesNotContain(Host.Logs, l => l.Message.Contains("(WebRequestor)"));
    }
}
