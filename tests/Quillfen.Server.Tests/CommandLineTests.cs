/*
 * Checks how the server's command line is parsed, both directly through the parser, which returns
 * an error text or null, and through the program's entry point, which turns an error into exit
 * code 2 and a usage text.
 */
namespace Quillfen.Server.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--port" }, "--port needs a value")]
    [InlineData(new[] { "--port", "abc" }, "--port must be")]
    [InlineData(new[] { "--port", "-1" }, "--port must be")]
    [InlineData(new[] { "--port", "65536" }, "--port must be")]
    [InlineData(new[] { "--port", " 80" }, "--port must be")]
    [InlineData(new[] { "--port", "1", "--port", "2" }, "twice")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir", " " }, "--data-dir must name a folder")]
    [InlineData(new[] { "--verbose" }, "unknown option '--verbose'")]
    [InlineData(new[] { "31000" }, "unknown option '31000'")]
    public void Bad_arguments_are_named(string[] args, string expected)
    {
        // Fragments are matched rather than whole messages, so the rest of the wording may change.
        Assert.Contains(expected, ServerCommandLine.TryParse(args, new GameServerOptions()));
    }

    [Theory]
    [InlineData("--port x")]
    [InlineData("--data-dir")]
    [InlineData("--port 1 --port 1")]
    public void Main_exits_with_2_on_bad_arguments(string commandLine)
    {
        string[] args = commandLine.Split(' ');
        TextWriter original = Console.Error;
        using var captured = new StringWriter();
        // Console.Error is shared by the whole process, so the finally block puts it back even
        // when the assertion fails.
        Console.SetError(captured);
        try
        {
            Assert.Equal(2, Program.Main(args));
        }
        finally
        {
            Console.SetError(original);
        }

        Assert.Contains("Usage:", captured.ToString());
    }

    [Fact]
    public void Both_options_set_port_and_data_folder_and_are_optional()
    {
        var options = new GameServerOptions();
        int defaultPort = options.Port;

        // Null means success, and an absent option leaves its default alone.
        Assert.Null(ServerCommandLine.TryParse([], options));
        Assert.Equal(defaultPort, options.Port);
        // Port 0 is accepted, the options may come in either order, and a folder name may contain
        // a space.
        Assert.Null(ServerCommandLine.TryParse(["--data-dir", "/tmp/q f", "--port", "0"], options));
        Assert.Equal((0, "/tmp/q f"), (options.Port, options.DataDir));
    }
}
