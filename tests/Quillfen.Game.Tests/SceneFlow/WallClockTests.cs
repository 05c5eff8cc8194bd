using Quillfen.Game.Scenes.Services;
using static Quillfen.Game.Tests.SceneFlow.PanelProbe;

namespace Quillfen.Game.Tests.SceneFlow;

public class WallClockTests
{
    // Slower than the hitch bound, so scaled time would lag the wall clock.
    private const float SlowFrame = 0.5f;

    [Fact]
    public void A_three_second_toast_closes_after_three_seconds_of_slow_frames()
    {
        using var flow = new FlowHost(() => MessagePanel.Create(), SlowFrame);

        Service.ShowToast("slow frames", 3f);
        flow.Host.Step(5, SlowFrame);
        Assert.True(IsOpen);

        flow.Host.Step(SlowFrame);
        Assert.Equal("closed", State);
    }
}
