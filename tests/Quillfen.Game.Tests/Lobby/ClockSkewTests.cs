using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Tests.Economy;
using static Quillfen.Game.Tests.Lobby.LobbyBoot;

namespace Quillfen.Game.Tests.Lobby;

/// <summary>
/// The heart countdown on a computer whose clock is off from the real server's: it counts by the
/// server's clock, so it neither asks again and again for a heart that is not due nor shows a
/// granted heart late.
/// </summary>
public sealed class ClockSkewTests : LiveServerBed
{
    private const int GameSecondsWatched = 60;

    // Passes everything on; it only counts the hearts reads.
    private ServerProxy _proxy = null!;

    /// <summary>This computer's clock against the server's, in minutes.</summary>
    [Theory]
    [InlineData(60)]
    [InlineData(-60)]
    [InlineData(0)]
    public async Task The_countdown_counts_by_the_server_clock_whatever_this_clock_says(int skewMinutes)
    {
        _proxy = await ServerProxy.StartAsync(Server.Server.BaseUrl);
        ServiceWiring.Connect(_proxy.BaseUrl);
        var id = await SignInNewUserAsync();
        await UseHeartsOnServerAsync(id, 2);
        var computer = new ManualClock(RunningServer.Start.AddMinutes(skewMinutes));
        var lobby = Open(Host, computer);
        WaitFor(() => Service.CurrentUser is not null && lobby.IsHeartTimerRunning, "the refresh and the countdown");
        HostFrames.Run(Host, 40);

        Assert.Equal("00:30:00", lobby.heartTimerText!.Content);
        Assert.Equal(0, HeartReads());

        // Nothing is due for a minute of lobby: no hearts read at all.
        Advance(computer, TimeSpan.FromMinutes(28));
        Host.RunFor(GameSecondsWatched);
        HostFrames.Run(Host, 20);
        Assert.Equal("00:02:00", lobby.heartTimerText.Content);
        Assert.Equal(0, HeartReads());

        // Due: one read, and the server's heart is shown at once with the next one's time.
        Advance(computer, TimeSpan.FromMinutes(2));
        WaitFor(() => Service.CurrentHearts == 4, "the heart granted by the server");
        HostFrames.Run(Host, 40);
        Assert.Equal("WWWWg", Hearts(lobby));
        Assert.Equal("00:30:00", lobby.heartTimerText.Content);
        Assert.Equal(1, HeartReads());
    }

    private void Advance(ManualClock computer, TimeSpan by)
    {
        computer.Advance(by);
        Server.Clock.Advance(by);
    }

    private int HeartReads() => _proxy.Forwarded.Count(f => f.Method == "GET" && f.Path.EndsWith("/hearts", StringComparison.Ordinal));

    public override async Task DisposeAsync()
    {
        await _proxy.DisposeAsync();
        await base.DisposeAsync();
    }
}
