/*
 * Drives ServerBesideWindow directly, without a window, and probes its port with real TCP
 * connections. Start returns a task that stays pending until Begin is called; Stop takes that task
 * and ends the wait or the running server. Begin takes no argument, so the start it releases is
 * state shared by the whole process.
 */
using System.Net;
using System.Net.Sockets;
using Quillfen.TestSupport.Networking;

namespace Quillfen.App.Tests;

/// <summary>The embedded server waits for the window's first frame, and a run that never drew one starts none.</summary>
public sealed class ServerBesideWindowTests : IDisposable
{
    private readonly TempFolder _folder = new("quillfen-beside");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task The_server_listens_only_once_the_first_frame_lets_it_begin()
    {
        var port = LoopbackServer.UnusedPort();
        var started = ServerBesideWindow.Start(port, _folder.Path);

        // Gives a server that wrongly starts at once time to show itself before the two checks.
        await Task.Delay(300);
        Assert.False(started.IsCompleted);
        Assert.False(Listening(port));

        ServerBesideWindow.Begin();
        Assert.NotNull(await started.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.True(Listening(port));

        ServerBesideWindow.Stop(started);
        Assert.False(Listening(port));
    }

    [Fact]
    public async Task A_run_that_ends_before_its_first_frame_starts_no_server_and_stops_at_once()
    {
        var port = LoopbackServer.UnusedPort();
        var started = ServerBesideWindow.Start(port, _folder.Path);

        ServerBesideWindow.Stop(started);

        // Stopping before Begin completes the task with null rather than cancelling it, so
        // awaiting it does not throw.
        Assert.True(started.IsCompletedSuccessfully);
        Assert.Null(await started);
        Assert.False(Listening(port));
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder.Path));
    }

    private static bool Listening(int port)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Connect(new IPEndPoint(IPAddress.Loopback, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
