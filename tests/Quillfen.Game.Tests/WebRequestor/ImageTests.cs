/*
 * Checks WebRequestor.Image against a scripted loopback server: a 200 reply becomes a sprite and a
 * file under Application.PersistentDataPath, and a file already there is used without a request. A
 * test sets up the reply, starts the call and steps frames on Host until Record has added the
 * outcome to _images, because a download reports back only while frames run. Failure cases also
 * look at the disk, since a file left behind would be taken for a cached image by the next call.
 */
using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;

namespace Quillfen.Game.Tests.WebRequestor;

using pallwick.WebRequestor;

public sealed class ImageTests : WebTestBed
{
    private readonly List<(bool Success, Sprite? Sprite)> _images = new();

    [Fact]
    public async Task The_first_call_downloads_and_caches_the_exact_bytes_and_the_second_is_served_from_the_file_inside_the_call()
    {
        var png = TestImages.Png(4, 3);
        Server.Handler = context => LoopbackServer.Reply(context, 200, png);
        WebRequestor.SetBaseURL(Server.BaseUrl);

        WebRequestor.Image("/images/pet.png", "pet.png", Record);
        // A download must not report inside the starting call, so the list is still empty before
        // the first frame.
        Assert.Empty(_images);
        HostFrames.RunUntil(Host, () => _images.Count == 1, "download");

        var (success, sprite) = _images[0];
        Assert.True(success);
        Assert.Equal((4, 3), (sprite!.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Rect(0, 0, 4, 3), sprite.Region);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(png, File.ReadAllBytes(Path.Combine(Application.PersistentDataPath, "pet.png")));
        // The pattern also matches names with something added after "pet.png", so a single match
        // shows that no partial or temporary neighbour stays behind.
        Assert.Equal(new[] { "pet.png" }, Directory.GetFiles(Application.PersistentDataPath, "pet.png*").Select(Path.GetFileName));
        Assert.Equal("/images/pet.png", Server.Requests.Single().Target);

        // With the server stopped and the next URL on an unused port, success can come only from
        // the file. The URL path differs as well, which shows that the file name alone selects the
        // cached image. WebTestBed disposes the server again afterwards, so a second disposal has
        // to be harmless.
        await Server.DisposeAsync();
        WebRequestor.Image("http://127.0.0.1:" + LoopbackServer.UnusedPort() + "/elsewhere.png", "pet.png", Record);

        // No frame runs between the call and this check: the cached path has to call back before
        // Image returns.
        Assert.Equal(2, _images.Count);
        Assert.True(_images[1].Success);
        Assert.Equal((4, 3), (_images[1].Sprite!.Texture.Width, _images[1].Sprite!.Texture.Height));
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void A_reply_other_than_200_fails_and_writes_nothing(int status)
    {
        // The body is a valid PNG, so the status alone causes the failure.
        Server.Handler = context => LoopbackServer.Reply(context, status, TestImages.Png(1, 1));

        WebRequestor.Image(Server.Url("/missing.png"), "missing.png", Record);
        HostFrames.RunUntil(Host, () => _images.Count == 1, "reply");

        Assert.Equal((false, null), _images[0]);
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, "missing.png")));
    }

    [Fact]
    public void No_response_fails_and_writes_nothing()
    {
        WebRequestor.Image("http://127.0.0.1:" + LoopbackServer.UnusedPort() + "/x.png", "x.png", Record);
        HostFrames.RunUntil(Host, () => _images.Count == 1, "reply");

        Assert.Equal((false, null), _images[0]);
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, "x.png")));
    }

    [Fact]
    public void The_image_request_carries_no_default_header()
    {
        Server.Handler = context => LoopbackServer.Reply(context, 200, TestImages.Png(1, 1));
        WebRequestor.SetDefaultRequestHeaders(new Dictionary<string, string> { { "Content-Type", "application/json" }, { "X-Game", "1" } });
        WebRequestor.SetJwtAccessToken("secret-token");

        WebRequestor.Image(Server.Url("/i.png"), "i.png", Record);
        HostFrames.RunUntil(Host, () => _images.Count == 1, "download");

        var received = Server.Requests.Single();
        Assert.Null(received.Header("Authorization"));
        Assert.Null(received.Header("X-Game"));
        Assert.Null(received.Header("Content-Type"));
    }

    [Fact]
    public void A_200_reply_that_is_no_image_logs_an_error_calls_nothing_back_and_writes_nothing()
    {
        Server.Handler = context => LoopbackServer.Reply(context, 200, "<html>not an image</html>");

        WebRequestor.Image(Server.Url("/page"), "page.png", Record);
        // No callback will come to wait for, so the logged exception marks the end of the work.
        // The five extra frames give a wrong, late callback time to show up.
        HostFrames.RunUntil(Host, () => Host.LogsOf(LogType.Exception).Count == 1, "decode error logged");
        HostFrames.Run(Host, 5);

        Assert.Empty(_images);
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, "page.png")));
    }

    [Fact]
    public void A_cached_file_the_decoder_cannot_read_still_gives_a_sprite()
    {
        // The presence of the file decides, not its content: the call reports success with a
        // non-null sprite and sends no request to replace the file.
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, "broken.png"), "not a png");

        WebRequestor.Image(Server.Url("/broken.png"), "broken.png", Record);

        Assert.True(_images.Single().Success);
        Assert.NotNull(_images[0].Sprite);
        Assert.Empty(Server.Requests);
    }

    /// <summary>
    /// The names cover a step to the parent, both kinds of separator, a rooted path (which
    /// Path.Combine would return in place of the data folder), an empty name and an embedded NUL
    /// character.
    /// </summary>
    [Theory]
    [InlineData("../escape.png")]
    [InlineData("..")]
    [InlineData("sub/pet.png")]
    [InlineData("sub\\pet.png")]
    [InlineData("/tmp/quillfen-rooted.png")]
    [InlineData("")]
    [InlineData("nul\0.png")]
    public void A_file_name_that_would_leave_the_data_folder_is_refused_with_failure_and_an_error(string fileName)
    {
        Server.Handler = context => LoopbackServer.Reply(context, 200, TestImages.Png(1, 1));
        // This is where "../escape.png" would land if the name were joined to the data folder
        // unchecked.
        var outside = Path.Combine(Path.GetDirectoryName(Application.PersistentDataPath)!, "escape.png");

        WebRequestor.Image(Server.Url("/i.png"), fileName, Record);
        HostFrames.Run(Host, 10);

        Assert.Equal((false, null), _images.Single());
        Assert.Single(Host.LogsOf(LogType.Error), m => m.StartsWith("[WebRequestor] Image file name refused", StringComparison.Ordinal));
        Assert.Empty(Server.Requests);
        Assert.False(File.Exists(outside));
        Assert.False(File.Exists("/tmp/quillfen-rooted.png"));
    }

    private void Record(bool success, Sprite? sprite) => _images.Add((success, sprite));
}
