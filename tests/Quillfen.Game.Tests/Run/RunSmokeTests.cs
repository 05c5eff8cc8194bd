/*
 * Drives a whole offline run through an autopilot, then a death and the end panels, and requires
 * that no error or exception was logged on the way.
 */
using Quillfen.Engine;
using Quillfen.Game.Scenes.Run;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Run;

public sealed class RunSmokeTests
{
    [Fact]
    public void A_run_without_a_signed_in_user_plays_collects_and_dies_without_an_error()
    {
        using var bed = new RunBed();
        var w = bed.World;
        var pilot = new Autopilot(bed.Host, () => bed.World);
        // The 2400 steps must stay below one minute of run time, since the timer is expected to
        // start with "Time: 00:".
        for (var i = 0; i < 60 * 40; i++)
        {
            pilot.Step();
        }

        Assert.True(w.Player.isGrounded || w.Player.jumpCount > 0, "on the ground or jumping at " + w.Player.Transform.Position);
        Assert.Equal(RunGeometry.PlayerX, w.Player.Transform.Position.X, 3);
        Assert.StartsWith("Time: 00:", w.Run.timerText!.Content);
        Assert.True(ScoreManager.Instance!.GemsCollected > 0, "gems were collected");
        Assert.True(w.Obstacles.activeObstacles.Count > 5, "obstacles came");

        EndOfRunTests.DieAndWaitForPanel(bed);
        // With nobody signed in, this tap must log no error and must not keep the result panel
        // from opening.
        bed.Host.Tap(w.Panels.ReviveButton);
        bed.Host.Tap(w.Panels.ResultButton);
        bed.Host.RunFor(1f);
        Assert.True(w.Panels.ResultPanel.ActiveSelf);
        Assert.Empty(bed.Host.LogsOf(LogType.Exception));
        Assert.Empty(bed.Host.LogsOf(LogType.Error));
    }
}
