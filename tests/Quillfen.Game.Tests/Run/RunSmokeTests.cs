using Quillfen.Engine;

namespace Quillfen.Game.Tests.Run;

public sealed class RunSmokeTests
{
    [Fact]
    public void The_run_scene_scrolls_spawns_and_keeps_the_character_on_the_ground()
    {
        using var bed = new RunBed();
        bed.Host.RunFor(6f);
        var w = bed.World;
        Assert.True(w.Player.isGrounded, "grounded at " + w.Player.Transform.Position);
        Assert.Equal(Game.Scenes.Run.RunGeometry.PlayerX, w.Player.Transform.Position.X, 3);
        Assert.NotEmpty(w.Obstacles.activeObstacles);
        Assert.Equal("Time: 00:06", w.Run.timerText!.Content);
        Assert.Empty(bed.Host.LogsOf(LogType.Exception));
        Assert.Empty(bed.Host.LogsOf(LogType.Error));
    }
}
