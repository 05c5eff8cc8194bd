
/*
 * Checks how WebRequestor builds the address of a GET from its base URL, the path and the query
 * pairs. Each test sets the shared base URL if it needs one, sends the request to a loopback
 * server, then compares the target the server received or the status and body recorded in Replies.
 * An address that can't be used shows up as the reply (0, "") with no request at the server.
 */
namespace Quillfen.Game.Tests.WebRequestor;

using pallwick.WebRequestor;

public sealed class AddressTests : WebTestBed
{
    /// <summary>
    /// Joining is plain text: a slash is added only where the path lacks one, so base "/" with
    /// "/version" gives "//version", and a path with its own "?" gets a second one. The space
    /// arrives as %20 but "&amp;" stays bare.
    /// </summary>
    public static TheoryData<string, string, string[]?, string> Addresses => new()
    {
        // base URL after the server's address, path, query pairs (key, value, …), target received
        { "", "version", null, "/version" },
        { "", "/version", null, "/version" },
        { "/", "/version", null, "//version" },
        { "/api", "items", new[] { "a", "1", "b", "2" }, "/api/items?a=1&b=2" },
        { "", "/v", new[] { "b", "2", "a", "1" }, "/v?b=2&a=1" },
        { "", "/v", Array.Empty<string>(), "/v" },
        { "", "/v?x=1", new[] { "a", "1" }, "/v?x=1?a=1" },
        { "", "/v", new[] { "q", "a b&c", "n", "" }, "/v?q=a%20b&c&n=" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void A_relative_address_gets_the_base_url_and_the_query_verbatim(string baseSuffix, string url, string[]? pairs, string target)
    {
        WebRequestor.SetBaseURL(Server.BaseUrl + baseSuffix);

        var received = GetAndReceive(url, Query(pairs));

        Assert.Equal(target, received.Target);
        Assert.Equal((200L, "ok"), Replies.Single());
    }

    [Fact]
    public void Query_pairs_keep_the_order_they_were_added_in_after_a_removal()
    {
        WebRequestor.SetBaseURL(Server.BaseUrl);
        var query = new OrderedDictionary<string, string> { { "a", "1" }, { "b", "2" }, { "c", "3" } };
        query.Remove("a");
        query.Add("d", "4");
        // Re-adding "a" must put it last; a plain Dictionary may reuse the freed slot and list "d"
        // first.
        query.Add("a", "5");

        var received = GetAndReceive("/v", query);

        Assert.Equal("/v?b=2&c=3&d=4&a=5", received.Target);
    }

    [Fact]
    public void An_unescaped_query_value_reaches_the_server_as_the_pairs_it_spells()
    {
        WebRequestor.SetBaseURL(Server.BaseUrl);
        // Echoes the pairs as the server parses them, so the bare "&" splits one value into q and
        // c.
        Server.Handler = context => LoopbackServer.Reply(context, 200, string.Join(";", context.Request.Query.Select(q => q.Key + "=" + q.Value)));

        GetAndReceive("/v", Query(["q", "a b&c=d"]));

        Assert.Equal("q=a b;c=d", Replies.Single().Result);
    }

    [Fact]
    public void An_address_containing_http_anywhere_is_used_without_the_base_url()
    {
        // Nothing listens on this port, so the request succeeds only if the base is ignored.
        WebRequestor.SetBaseURL("http://127.0.0.1:" + LoopbackServer.UnusedPort());

        var received = GetAndReceive(Server.Url("/absolute"));
        WebRequestor.SetBaseURL(Server.BaseUrl);
        // The "http" inside this path also suppresses the base, leaving no host to call.
        WebRequestor.Get("/codes/http-404", null, Record);
        WaitForReplies(2);

        Assert.Equal("/absolute", received.Target);
        Assert.Equal((0L, ""), Replies[1]);
        Assert.Single(Server.Requests);
    }

    [Fact]
    public void With_an_empty_base_url_a_path_is_no_address_and_calls_back_with_0()
    {
        // No base is set here, so the test depends on starting with an empty one.
        WebRequestor.Get("version", null, Record);
        WebRequestor.Get("/version", null, Record);
        WaitForReplies(2);

        Assert.Equal(new[] { (0L, ""), (0L, "") }, Replies);
        Assert.Empty(Server.Requests);
    }

    private static OrderedDictionary<string, string>? Query(string[]? pairs)
    {
        // Null stays null, so the rows cover both a missing query and an empty one.
        if (pairs is null)
        {
            return null;
        }

        var query = new OrderedDictionary<string, string>();
        // Keys and values alternate, so an odd count would run past the end.
        for (var i = 0; i < pairs.Length; i += 2)
        {
            query.Add(pairs[i], pairs[i + 1]);
        }

        return query;
    }
}
