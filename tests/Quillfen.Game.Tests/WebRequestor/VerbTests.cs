/*
 * Covers the request overloads for GET, POST, PUT, PATCH and DELETE, with and without query, text
 * or record. Forms lists what the server should receive for each named form, and Send turns that
 * name into the matching call. A test sends one form, waits for the reply and compares the
 * recorded request. The names link the table to the switch, so a new form needs an entry in both.
 */
namespace Quillfen.Game.Tests.WebRequestor;

using pallwick.WebRequestor;

public sealed class VerbTests : WebTestBed
{
    /// <summary>
    /// The JSON expected for the Body that Send builds, with the member names and their order
    /// exactly as declared there.
    /// </summary>
    private const string RecordJson = "{\"id\":7,\"name\":\"Ann\"}";

    /// <summary>
    /// Shared by the test cases, so nothing may change it; it appears in the address as ?a=1.
    /// </summary>
    private static readonly OrderedDictionary<string, string> _query = new() { { "a", "1" } };

    // Form, method, target, body, Content-Type (without default headers).
    public static TheoryData<string, string, string, string, string?> Forms => new()
    {
        { "Get", "GET", "/r?a=1", "", null },
        { "Post query", "POST", "/r?a=1", "", "application/json" },
        { "Post missing text", "POST", "/r", "", "application/json" },
        { "Post text", "POST", "/r", "{\"x\": 1}", "application/json" },
        { "Post query missing text", "POST", "/r?a=1", "", "application/json" },
        { "Post query text", "POST", "/r?a=1", "é", "application/json" },
        { "Post record", "POST", "/r", RecordJson, "application/json" },
        { "Post query record", "POST", "/r?a=1", RecordJson, "application/json" },
        { "Put text", "PUT", "/r", "p", null },
        { "Put query text", "PUT", "/r?a=1", "p", null },
        { "Put record", "PUT", "/r", RecordJson, null },
        { "Put query record", "PUT", "/r?a=1", RecordJson, null },
        { "Patch missing text", "PATCH", "/r", "", null },
        { "Patch record", "PATCH", "/r", RecordJson, null },
        { "Delete text", "DELETE", "/r", "d", null },
        { "Delete query text", "DELETE", "/r?a=1", "d", null },
        { "Delete record", "DELETE", "/r", RecordJson, null },
        { "Delete query record", "DELETE", "/r?a=1", RecordJson, null },
    };

    /// <summary>
    /// Without default headers, POST marks its content as application/json even when the body is
    /// empty, while the other methods send no Content-Type. Null in the last column means the
    /// header must be absent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_form_sends_its_method_address_body_and_content_type(string form, string method, string target, string body, string? contentType)
    {
        // Forms use the relative address /r, so the base address must be set before Send.
        WebRequestor.SetBaseURL(Server.BaseUrl);

        Send(form);
        WaitForReplies();

        var received = Server.Requests.Single();
        Assert.Equal(method, received.Method);
        Assert.Equal(target, received.Target);
        Assert.Equal(body, received.BodyText);
        // Compares bytes, not characters: "é" is one character but two bytes in UTF-8, so the
        // received body must be two bytes long.
        Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(body), received.Body.Length);
        Assert.Equal(contentType, received.Header("Content-Type"));
        Assert.Equal((200L, "ok"), Replies.Single());
    }

    [Fact]
    public void A_get_carries_every_default_header_content_type_included()
    {
        WebRequestor.SetBaseURL(Server.BaseUrl);
        WebRequestor.SetDefaultRequestHeaders(new Dictionary<string, string> { { "Content-Type", "application/json" }, { "X-Game", "quillfen" } });
        // Has to follow the new header map, because setting a map drops an Authorization entry
        // made earlier.
        WebRequestor.SetJwtAccessToken("tok");

        var received = GetAndReceive("/g");

        Assert.Equal("application/json", received.Header("Content-Type"));
        Assert.Equal("quillfen", received.Header("X-Game"));
        Assert.Equal("tok", received.Header("Authorization"));
        // Carrying a Content-Type does not give the GET a body.
        Assert.Empty(received.Body);
    }

    /// <summary>
    /// The default takes the place of the application/json that POST would otherwise use. It also
    /// marks PUT and PATCH, which have no type of their own, even when the PATCH body is missing.
    /// </summary>
    [Theory]
    [InlineData("Patch missing text", "text/plain")]
    [InlineData("Put text", "text/plain")]
    [InlineData("Post text", "text/plain")]
    public void A_default_content_type_is_what_a_body_is_marked_with(string form, string expected)
    {
        WebRequestor.SetBaseURL(Server.BaseUrl);
        WebRequestor.AddDefaultRequestHeaders("Content-Type", "text/plain");

        Send(form);
        WaitForReplies();

        Assert.Equal(expected, Server.Requests.Single().Header("Content-Type"));
    }

    [Fact]
    public void A_request_without_a_callback_is_still_sent()
    {
        WebRequestor.SetBaseURL(Server.BaseUrl);

        WebRequestor.Post("/fire-and-forget", "{}", null);
        // Without a callback there is no reply to wait for, so the test waits until the server has
        // recorded the request.
        WaitForRequests();

        Assert.Equal("{}", Server.Requests.Single().BodyText);
    }

    /// <summary>
    /// Each case calls a different overload, all with Record as callback, so the test can wait for
    /// one reply whatever the form.
    /// </summary>
    private void Send(string form)
    {
        var record = new Body { id = 7, name = "Ann" };
        switch (form)
        {
            case "Get": WebRequestor.Get("/r", _query, Record); break;
            case "Post query": WebRequestor.Post("/r", _query, Record); break;
            // The cast selects the text overload; a bare null would fit parameters of other
            // reference types as well.
            case "Post missing text": WebRequestor.Post("/r", (string?)null, Record); break;
            case "Post text": WebRequestor.Post("/r", "{\"x\": 1}", Record); break;
            case "Post query missing text": WebRequestor.Post("/r", _query, (string?)null, Record); break;
            case "Post query text": WebRequestor.Post("/r", _query, "é", Record); break;
            case "Post record": WebRequestor.Post("/r", record, Record); break;
            // The arguments run query, body, callback in the forms that have both a query and a
            // body.
            case "Post query record": WebRequestor.Post("/r", _query, record, Record); break;
            case "Put text": WebRequestor.Put("/r", "p", Record); break;
            case "Put query text": WebRequestor.Put("/r", _query, "p", Record); break;
            case "Put record": WebRequestor.Put("/r", record, Record); break;
            case "Put query record": WebRequestor.Put("/r", _query, record, Record); break;
            case "Patch missing text": WebRequestor.Patch("/r", (string?)null, Record); break;
            case "Patch record": WebRequestor.Patch("/r", record, Record); break;
            case "Delete text": WebRequestor.Delete("/r", "d", Record); break;
            case "Delete query text": WebRequestor.Delete("/r", _query, "d", Record); break;
            case "Delete record": WebRequestor.Delete("/r", record, Record); break;
            case "Delete query record": WebRequestor.Delete("/r", _query, record, Record); break;
            // Stops a name that Forms lists but this switch lacks, instead of leaving the test to
            // wait for a reply.
            default: throw new ArgumentException(form);
        }
    }

    /// <summary>
    /// A plain record with public fields; these are what the client has to turn into JSON for the
    /// record forms.
    /// </summary>
    private sealed class Body
    {
        /// <summary>
        /// Renaming or reordering these fields changes the JSON sent, so RecordJson has to change
        /// with them.
        /// </summary>
        public int id;
        public string name = string.Empty;
    }
}
