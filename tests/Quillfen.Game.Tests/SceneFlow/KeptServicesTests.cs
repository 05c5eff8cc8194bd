/*
 * Checks that the kept services survive scene loads, end with their host, and layer the fade above
 * the message panel. The first test goes through the real scenes; the others start from
 * KeptServices.Create. The services are reached through static instances, so one host must be
 * disposed before the next is made.
 */
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Scenes;
using Quillfen.Game.Scenes.Services;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using static Quillfen.Game.Tests.SceneFlow.PanelProbe;

namespace Quillfen.Game.Tests.SceneFlow;

public class KeptServicesTests
{
    [Fact]
    public void The_first_scene_makes_the_services_and_they_outlive_every_later_load()
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.First);
        Assert.NotNull(SceneTransitionManager.Instance);

        // The start-up screen builds what its first frame does not show in its second.
        host.Step();
        var services = (SceneTransitionManager.Instance, ToastManager.Instance, SoundManager.instance);
        Assert.Equal(120, Application.TargetFrameRate);
        Assert.NotNull(services.Item1);
        Assert.NotNull(services.Item2);
        Assert.NotNull(services.Item3!.lobbyBgm);

        host.LoadScene(SceneNames._01_Lobby);
        host.LoadScene(SceneNames._02_Main);

        Assert.Equal(services, (SceneTransitionManager.Instance, ToastManager.Instance, SoundManager.instance));
        // Equality alone would also hold for destroyed objects that are still referenced, so each
        // service must be alive too.
        Assert.True(services.Item1.IsAlive() && services.Item2.IsAlive() && services.Item3.IsAlive());
        Assert.Null(EngineObject.FindObjectOfType<ApplicationSettingsManager>());
        Assert.Equal(120, Application.TargetFrameRate);
    }

    [Fact]
    public void Each_host_is_a_fresh_app_run_without_services()
    {
        // The inner host is disposed at the end of this block; the nulls below show that its
        // static instances went with it.
        using (new FlowHost(KeptServices.Create))
        {
            Assert.NotNull(SoundManager.instance);
        }

        using var fresh = new HeadlessHost();
        Assert.Null(SceneTransitionManager.Instance);
        Assert.Null(ToastManager.Instance);
        Assert.Null(SoundManager.instance);
        Assert.Equal(-1, Application.TargetFrameRate);
    }

    [Fact]
    public void The_fade_lies_over_the_message_panel_and_takes_its_taps()
    {
        using var flow = new FlowHost(KeptServices.Create);
        // Ten seconds keep the message from expiring by itself during the taps, so a closed panel
        // could only mean that a tap got through.
        Service.ShowToast("hello", 10f);
        SceneTransitionManager.Instance!.LoadSceneWithFade(FlowHost.A);

        flow.Host.Tap(Panel);
        flow.Host.TapAt(FlowHost.Corner);

        Assert.True(IsOpen);
    }
}
