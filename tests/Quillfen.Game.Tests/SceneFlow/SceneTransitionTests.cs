using System.Globalization;
using Quillfen.Engine;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Services;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.SceneFlow;

public class SceneTransitionTests
{
    // A binary fraction, so every fade takes a whole number of frames without rounding doubt.
    private const float Frame = 0.125f;

    private static SceneTransitionManager Service => SceneTransitionManager.Instance!;

    private static Image Fade => Service.fadeImage!;

    private static string FadeState => Fade.GameObject.ActiveSelf ? "shown " + Fade.Color.A.ToString("0.00", CultureInfo.InvariantCulture) : "hidden";

    /// <summary>
    /// With the default 0.5 s, a fade takes four frames of 0.125 s. The duration is set inside the
    /// callback, so it holds before any transition can start.
    /// </summary>
    private static FlowHost StartWithService(float fadeDuration = 0.5f) =>
        new(() => TransitionService.Create().fadeDuration = fadeDuration, Frame);

    [Fact]
    public void At_rest_the_fade_is_hidden_on_the_topmost_canvas_of_a_kept_object()
    {
        using var flow = StartWithService();

        Assert.Equal("hidden", FadeState);
        Assert.True(Service.GameObject.IsKept);
        Assert.True(Fade.GameObject.IsKept);
        Assert.Equal(Canvas.TopMostSortOrder, Fade.GetComponentInParent<Canvas>()!.SortOrder);
    }

    [Theory]
    [InlineData(Frame)]
    [InlineData(1.5f)] // a build as long as a slow scene's: the next frame's real delta measures it
    public void A_fade_at_time_scale_0_takes_its_real_time_and_the_action_runs_after_the_load_while_black(float buildFrame)
    {
        using var flow = StartWithService();
        Time.TimeScale = 0f;
        string? seen = null;
        var scaledDeltas = new List<float>();
        Service.LoadSceneWithFade(FlowHost.A, () =>
        {
            seen = flow.Active + " " + FadeState;
            Time.TimeScale = 1f;
        });

        var frames = new List<string> { FadeState };
        for (var i = 0; i < 11; i++)
        {
            // The frame after the load carries the length of the frame that built the scene.
            var delta = i == 5 ? buildFrame : Frame;
            flow.Host.Step(delta);
            frames.Add(flow.Active + " " + FadeState);
            scaledDeltas.Add(Time.DeltaTime);
        }

        Assert.Equal(
            [
                "shown 0.25",
                "Boot shown 0.50", "Boot shown 0.75", "Boot shown 1.00",
                "Boot shown 1.00", // the fade-out ends on opaque black and asks for the load
                "A shown 1.00", // loaded and the action ran: the new scene's first frame, still black
                "A shown 1.00", // the build's length goes by uncounted
                "A shown 0.75", "A shown 0.50", "A shown 0.25", "A shown 0.00", // every step of the fade-in shows
                "A hidden",
            ],
            frames);
        Assert.Equal("A shown 1.00", seen);
        Assert.Equal([FlowHost.Boot, FlowHost.A], flow.Loads);

        // The action set the time scale back: the new scene runs at speed while the screen is still dark.
        Assert.Equal([0f, 0f, 0f, 0f, 0f, Math.Min(buildFrame, 1f / 3f), Frame, Frame, Frame, Frame, Frame], scaledDeltas);
    }

    [Fact]
    public void Without_an_action_the_transition_is_fade_out_load_fade_in()
    {
        using var flow = StartWithService();
        Service.LoadSceneWithFade(FlowHost.A);

        flow.Host.RunUntil(() => !Fade.GameObject.ActiveSelf, "the fade ends", maxFrames: 20, delta: Frame);

        Assert.Equal(FlowHost.A, flow.Active);
        Assert.Equal(0f, Fade.Color.A);
    }

    [Fact]
    public void Without_a_fade_image_the_scene_changes_at_once_and_the_action_still_runs()
    {
        // The component is added bare, without TransitionService.Create, so there is no fade image
        // to animate and one step must be enough for load and action.
        using var flow = new FlowHost(() => new GameObject("Service").AddComponent<SceneTransitionManager>(), Frame);
        var calls = new List<string>();

        Service.LoadSceneWithFade(FlowHost.A, () => calls.Add(flow.Active));
        flow.Host.Step(Frame);

        Assert.Equal([FlowHost.A], calls);
        Assert.Equal(FlowHost.A, flow.Active);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_fade_of_no_length_jumps_to_its_end_colour_in_its_first_step(float duration)
    {
        using var flow = StartWithService(duration);

        Service.LoadSceneWithFade(FlowHost.A);
        Assert.Equal("shown 1.00", FadeState);
        flow.Host.Step(Frame);
        Assert.Equal(FlowHost.A + " shown 1.00", flow.Active + " " + FadeState);

        // The fade-in waits out the frame after the build, then ends in its first step.
        flow.Host.Step(2, Frame);
        Assert.Equal("hidden", FadeState);
    }

    [Fact]
    public void A_destroyed_fade_image_lets_the_transition_go_on_without_a_fade()
    {
        using var flow = StartWithService();
        EngineObject.Destroy(Fade.GameObject);
        // The step comes before the request, so that the transition starts with the image already
        // gone.
        flow.Host.Step(Frame);
        var called = 0;

        Service.LoadSceneWithFade(FlowHost.A, () => called++);
        flow.Host.Step(Frame);

        Assert.Equal(1, called);
        Assert.Equal(FlowHost.A, flow.Active);
    }

    // Frames after the first request: 1 to 4 fall in its fade-out (the 4th asks for the load), 5 to 8 in its fade-in.
    [Theory]
    [InlineData(1, "a in A | Boot A | [SceneTransitionManager] Transition to B refused: the transition to A is under way.")]
    [InlineData(4, "a in A | Boot A | [SceneTransitionManager] Transition to B refused: the transition to A is under way.")]
    [InlineData(5, "a in A, b in B | Boot A B | ")]
    [InlineData(8, "a in A, b in B | Boot A B | ")]
    public void A_second_transition_is_refused_until_the_first_has_loaded_its_scene_and_then_follows_its_fade_in(int frames, string expected)
    {
        using var flow = StartWithService();
        var calls = new List<string>();

        Service.LoadSceneWithFade(FlowHost.A, () => calls.Add("a in " + flow.Active));
        flow.Host.Step(frames, Frame);
        Service.LoadSceneWithFade(FlowHost.B, () => calls.Add("b in " + flow.Active));
        flow.Host.RunUntil(() => !Fade.GameObject.ActiveSelf, "the fades end", maxFrames: 40, delta: Frame);
        flow.Host.Step(20, Frame);

        Assert.Equal(expected, string.Join(", ", calls) + " | " + string.Join(" ", flow.Loads) + " | " + string.Join("; ", flow.Host.LogsOf(LogType.Warning)));
        Assert.Equal("hidden", FadeState);
        Assert.Equal(0f, Fade.Color.A);
    }

    [Fact]
    public void The_scene_a_transition_brought_may_ask_for_the_next_one_as_it_starts()
    {
        using var flow = StartWithService();
        SceneManager.Register("Onward", static () => new GameObject("Onward").AddComponent<Onward>());

        Service.LoadSceneWithFade("Onward");
        flow.Host.RunUntil(() => flow.Active == "Onward", "the first load", maxFrames: 40, delta: Frame);

        // The next transition is under way from then on, while it waits for the fade-in.
        flow.Host.Step(Frame);
        Service.LoadSceneWithFade(FlowHost.A);
        flow.Host.RunUntil(() => flow.Active == FlowHost.B && !Fade.GameObject.ActiveSelf, "the second fade ends", maxFrames: 40, delta: Frame);
        flow.Host.Step(20, Frame);

        Assert.Equal([FlowHost.Boot, "Onward", FlowHost.B], flow.Loads);
        Assert.Equal(["[SceneTransitionManager] Transition to A refused: the transition to B is under way."], flow.Host.LogsOf(LogType.Warning));
    }

    [Fact]
    public void A_scene_with_its_own_transition_service_keeps_the_first_one_serving()
    {
        using var flow = StartWithService();
        var first = Service;
        SceneTransitionManager? second = null;
        // Building this scene creates a second service in the middle of the first one's
        // transition. The local keeps hold of it, so that its destruction can be checked after
        // Instance has stayed with the first.
        SceneManager.Register("With service", () => second = TransitionService.Create());
        var called = 0;

        first.LoadSceneWithFade("With service", () => called++);
        flow.Host.RunUntil(() => !Fade.GameObject.ActiveSelf, "the fade ends", maxFrames: 20, delta: Frame);

        Assert.Same(first, SceneTransitionManager.Instance);
        Assert.True(second!.GameObject.IsDestroyed);
        Assert.Equal(1, called);
        Assert.True(first.fadeImage.IsAlive());

        // It serves the next change as well.
        first.LoadSceneWithFade(FlowHost.A);
        flow.Host.RunUntil(() => flow.Active == FlowHost.A && !Fade.GameObject.ActiveSelf, "the next change ends", maxFrames: 20, delta: Frame);
    }

    [Fact]
    public void Reloading_the_shown_scene_builds_it_afresh_and_the_fade_keeps_taps_from_it()
    {
        Button? sceneButton = null;
        var clicks = 0;
        using var flow = StartWithService();
        // Each build of the scene puts a new button into sceneButton, while clicks goes on
        // counting across builds.
        SceneManager.Register("Tappable", () =>
        {
            sceneButton = FlowHost.ScreenButton();
            sceneButton.OnClick.AddListener(() => clicks++);
        });
        flow.Host.LoadScene("Tappable", Frame);
        var before = sceneButton!;

        Service.LoadSceneWithFade("Tappable");
        // The tap comes right after the request, when the fade has only begun, so even a nearly
        // clear image has to catch it.
        flow.Host.TapAt(FlowHost.Corner);
        Assert.Equal(0, clicks);

        flow.Host.RunUntil(() => !Fade.GameObject.ActiveSelf, "the fade ends", maxFrames: 20, delta: Frame);
        Assert.NotSame(before, sceneButton);
        Assert.True(before.IsDestroyed);
        // The same tap at the same spot now counts, which shows that the earlier one was stopped
        // by the fade and did not just miss the button.
        flow.Host.TapAt(FlowHost.Corner);
        Assert.Equal(1, clicks);
    }

    // Moves on as soon as it starts, as the sign-in screen does for a remembered user.
    private sealed class Onward : Behaviour
    {
        protected override void Start() => SceneTransitionManager.Instance!.LoadSceneWithFade(FlowHost.B);
    }
}
