/*
 * Checks the start info built for opening a URL: text full of shell characters must stay
 * unchanged, as the file name on Windows and as one list argument elsewhere.
 */
namespace Quillfen.Engine.Tests.Foundations;

public sealed class SystemUrlOpenerTests
{
    [Theory]
    [InlineData("https://example.com/page?x=1&y=2")]
    [InlineData("https://example.com/;rm%20-rf%20~;$(id)`id`|cat\"'")]
    public void The_address_is_one_argument_and_no_shell_is_involved(string url)
    {
        var info = SystemUrlOpener.CreateStartInfo(url);

        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(url, info.FileName);
            Assert.True(info.UseShellExecute);
            Assert.Empty(info.ArgumentList);
        }
        else
        {
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
            Assert.False(info.UseShellExecute);
            Assert.Equal([url], info.ArgumentList);
        }

        // Arguments is a single string that would be split again on spaces and quotes, so it stays
        // empty.
        Assert.Equal("", info.Arguments);
    }
}
