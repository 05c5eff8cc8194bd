namespace Quillfen.Engine.Tests.Foundations;

[Collection(FoundationsCollection.Name)]
public sealed class ApplicationTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogRecorder _log = new();
    private readonly RecordingOpener _opener = new();

    public ApplicationTests()
    {
        Application.Reset(_folder.Path, _opener);
    }

    public static TheoryData<string?> RefusedUrls => new()
    {
        null,
        "",
        "   ",
        "example.com/page",
        "www.example.com",
        "/etc/passwd",
        "--help",
        "ftp://example.com/file",
        "file:///etc/passwd",
        "javascript:alert(1)",
        "mailto:someone@example.com",
        "data:text/html,<script>alert(1)</script>",
        "http://",
        "https://",
    };

    public void Dispose()
    {
        Application.Reset(string.Empty, new RecordingOpener());
        _log.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [MemberData(nameof(RefusedUrls))]
    public void OpenUrl_refuses_anything_but_absolute_http_and_https(string? url)
    {
        Application.OpenUrl(url!);

        Assert.Empty(_opener.Opened);
        var entry = Assert.Single(_log.Entries);
        Assert.Equal(LogType.Error, entry.Type);
    }

    [Theory]
    [InlineData("https://example.com/page?x=1&y=2", "https://example.com/page?x=1&y=2")]
    [InlineData("http://localhost:31000/quillfen/v1", "http://localhost:31000/quillfen/v1")]
    [InlineData("HTTPS://Example.COM/how to play", "https://example.com/how%20to%20play")]
    [InlineData("https://example.com/;rm -rf ~;$(id)", "https://example.com/;rm%20-rf%20~;$(id)")]
    public void OpenUrl_hands_http_and_https_addresses_to_the_opener(string url, string expected)
    {
        Application.OpenUrl(url);

        Assert.Equal([expected], _opener.Opened);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_failing_opener_is_logged_and_does_not_reach_the_caller()
    {
        Application.Reset(_folder.Path, new ThrowingOpener());

        Application.OpenUrl("https://example.com/");

        Assert.Equal(LogType.Error, Assert.Single(_log.Entries).Type);
    }

    [Fact]
    public void Reset_starts_a_fresh_run_with_the_defaults()
    {
        Application.TargetFrameRate = 60;
        Application.RunInBackground = true;
        Application.IsDebugBuild = !Application.IsDebugBuild;
        Clipboard.Text = "copied";
        Application.Quit();
        Assert.True(Application.QuitRequested);

        var next = _folder.PathOf("next");
        Application.Reset(next, _opener);

        Assert.Equal(-1, Application.TargetFrameRate);
        Assert.False(Application.RunInBackground);
        Assert.False(Application.QuitRequested);
        Assert.Equal(next, Application.PersistentDataPath);
        Assert.Equal("", Clipboard.Text);
#if DEBUG
        Assert.True(Application.IsDebugBuild);
#else
        Assert.False(Application.IsDebugBuild);
#endif
    }

    [Fact]
    public void Version_is_the_build_version_without_a_suffix()
    {
        Assert.Equal("1.0.0", Application.Version);
    }

    [Fact]
    public void Clipboard_text_goes_through_the_backend()
    {
        var backend = new RecordingClipboard();
        Application.Reset(_folder.Path, _opener, backend);

        Clipboard.Text = "0xAbC123";
        Assert.Equal("0xAbC123", backend.Stored);
        Assert.Equal("0xAbC123", Clipboard.Text);

        Clipboard.Text = null!;
        Assert.Equal("", backend.Stored);

        backend.Stored = null;
        Assert.Equal("", Clipboard.Text);
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public void Open(string url) => Opened.Add(url);
    }

    private sealed class ThrowingOpener : IUrlOpener
    {
        public void Open(string url) => throw new InvalidOperationException("no browser");
    }

    private sealed class RecordingClipboard : IClipboardBackend
    {
        public string? Stored { get; set; } = "";

        public string GetText() => Stored!;

        public void SetText(string text) => Stored = text;
    }
}
