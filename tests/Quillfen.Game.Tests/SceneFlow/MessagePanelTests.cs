/*
 * Tests the kept message panel in its four modes, toast, loading, link and confirm: what shows,
 * which taps close it, which actions run and what is logged when widgets are missing. The tests
 * boot a FlowHost whose first scene makes the panel, drive it through Service, step frames of a
 * fixed length and read the outcome through PanelProbe. Show and the two data tables let one test
 * body cover several modes, while BarePanel builds a stripped panel for the cases where a part is
 * left out.
 */
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Services;
using Quillfen.Game.Scripts.Managers;
using static Quillfen.Game.Tests.SceneFlow.PanelProbe;

namespace Quillfen.Game.Tests.SceneFlow;

public class MessagePanelTests
{
    // A binary fraction, so waits of whole and half seconds end on exact frames.
    private const float Frame = 0.125f;
    private const string Url = "https://example.com/update";

    /// <summary>
    /// The panel is made in the boot scene alone, so it has to be kept to survive a later load.
    /// </summary>
    private static FlowHost StartWithPanel() => new(() => MessagePanel.Create(), Frame);

    [Fact]
    public void At_start_everything_is_hidden_and_the_service_is_kept()
    {
        using var flow = StartWithPanel();

        Assert.Equal("closed", State);
        Assert.True(Service.GameObject.IsKept);
        Assert.Equal(MessagePanel.DefaultLinkLabel, LinkLabel);

        // Dismissing with nothing open must change no state and log no error.
        Service.DismissToast();
        Assert.Equal("closed", State);
        Assert.Empty(flow.Host.LogsOf(LogType.Error));
    }

    [Fact]
    public void A_toast_closes_after_its_real_time_while_paused_and_across_a_scene_change()
    {
        using var flow = StartWithPanel();
        Time.TimeScale = 0f;

        // One second is eight frames of 0.125 s. The scene load uses one, the six steps bring it
        // to seven with the toast still open, and the last step is the eighth. With the time scale
        // at zero, a timer on scaled time would never end.
        Service.ShowToast("Saved.\nSee you soon", 1f);
        Assert.Equal("panel, blocker, \"Saved.\nSee you soon\"", State);
        flow.Host.LoadScene(FlowHost.A, Frame);
        flow.Host.Step(6, Frame);
        Assert.True(IsOpen);

        flow.Host.Step(Frame);
        Assert.Equal("closed", State);
        Assert.Equal(FlowHost.A, flow.Active);
    }

    [Fact]
    public void A_new_toast_replaces_the_old_one_and_gets_its_full_duration()
    {
        using var flow = StartWithPanel();
        Service.ShowToast("first", 1f);
        flow.Host.Step(4, Frame);

        // The first toast has used 0.5 s of its second, so its timer would end four frames into
        // the seven stepped next. Still seeing "second" after 0.875 s shows that the old timer was
        // stopped; the eighth frame ends the new one.
        Service.ShowToast("second", 1f);
        flow.Host.Step(7, Frame);
        Assert.Equal("panel, blocker, \"second\"", State);

        flow.Host.Step(Frame);
        Assert.Equal("closed", State);
    }

    [Fact]
    public void A_toast_closed_early_leaves_no_timer_behind_to_close_the_next_mode()
    {
        using var flow = StartWithPanel();
        Service.ShowToast("first", 1f);
        flow.Host.Step(4, Frame);
        Service.DismissToast();

        // The dismissed toast had four frames left. The link toast is expected to stay open for
        // the whole second stepped here, so a leftover timer would show itself by closing it.
        Service.ShowLinkToast("update", Url);
        flow.Host.Step(8, Frame);

        Assert.Equal("panel, blocker, \"update\", link \"OK\"", State);
    }

    /// <summary>
    /// A tap on the panel itself leaves loading and confirm open, a link toast stays open after its
    /// page is opened, and leaving a confirm by blocker or exit button counts as cancelling.
    /// </summary>
    public static TheoryData<string, string, string> Taps => new()
    {
        // mode, tap, what follows
        { "toast", "panel", "closed" },
        { "toast", "blocker", "closed" },
        { "toast", "exit", "closed" },
        { "toast", "link", "no link button" },
        { "loading", "panel", "open" },
        { "loading", "blocker", "closed" },
        { "loading", "exit", "closed" },
        { "loading", "link", "no link button" },
        { "link", "panel", "closed" },
        { "link", "blocker", "closed" },
        { "link", "exit", "closed" },
        { "link", "link", "open, opened " + Url },
        { "confirm", "panel", "open" },
        { "confirm", "blocker", "closed, cancelled" },
        { "confirm", "exit", "closed, cancelled" },
        { "confirm", "link", "closed, confirmed" },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_does_what_the_mode_says(string mode, string tap, string expected)
    {
        using var flow = StartWithPanel();
        var calls = new List<string>();
        Show(mode, () => calls.Add("confirmed"), () => calls.Add("cancelled"));

        string result;
        // A hidden button cannot be tapped, so the link rows for toast and loading end here with a
        // fixed text.
        if (tap == "link" && !LinkShown)
        {
            result = "no link button";
        }
        else
        {
            switch (tap)
            {
                case "panel":
                    flow.Host.Tap(Panel);
                    break;
                case "blocker":
                    flow.Host.TapAt(FlowHost.Corner);
                    break;
                case "exit":
                    flow.Host.Tap(Service.exitButton!);
                    break;
                default:
                    flow.Host.Tap(Service.externalLinkButton!);
                    break;
            }

            // The result names the panel first, then the actions called, then the pages opened, so
            // a confirm left through the blocker gives "closed, cancelled". If panel and blocker
            // disagree the text starts with "half open", which matches no row.
            var parts = new List<string> { IsOpen ? "open" : IsClosed ? "closed" : "half open: " + State };
            parts.AddRange(calls);
            foreach (var page in flow.Host.UrlOpener.Opened)
            {
                parts.Add("opened " + page);
            }

            result = string.Join(", ", parts);
        }

        Assert.Equal(expected, result);
        // IsClosed looks at the panel and blocker only; State also requires the link button and
        // spinner to be hidden.
        if (result == "closed")
        {
            Assert.Equal("closed", State);
        }
    }

    [Theory]
    [InlineData("toast")]
    [InlineData("loading")]
    [InlineData("link")]
    [InlineData("confirm")]
    public void A_show_over_a_pending_confirm_drops_it_without_calling_either_action(string next)
    {
        using var flow = StartWithPanel();
        var calls = new List<string>();
        Service.ShowConfirm("Buy?", "Buy", () => calls.Add("old confirm"), () => calls.Add("old cancel"));

        // Show gives a confirm no label, so the default must replace "Buy" even when one confirm
        // follows another.
        Show(next, () => calls.Add("new confirm"), null);

        Assert.Empty(calls);
        Assert.Equal(MessagePanel.DefaultLinkLabel, LinkLabel);

        // Whatever closes the new mode, the old dialog's actions stay uncalled.
        if (LinkShown)
        {
            // In link mode this opens the page and leaves the panel open; in confirm mode it runs
            // "new confirm" and closes the panel.
            flow.Host.Tap(Service.externalLinkButton!);
        }

        // After a confirm the panel is already closed, so this tap and the dismissal must add
        // nothing and the list keeps its single entry.
        flow.Host.Tap(Service.exitButton!);
        Service.DismissToast();
        Assert.Equal(next == "confirm" ? ["new confirm"] : [], calls);
    }

    [Fact]
    public void Dismiss_during_a_confirm_cancels_after_the_panel_closed_and_the_action_may_open_it_again()
    {
        using var flow = StartWithPanel();
        string? seenByCancel = null;
        // The cancel action runs after the closing: it sees "closed", and the toast it opens is
        // still there when DismissToast returns. If the panel closed after the action instead,
        // "Stayed" would vanish at once.
        Service.ShowConfirm("Leave?", "Leave", () => Assert.Fail("confirmed"), () =>
        {
            seenByCancel = State;
            Service.ShowToast("Stayed", 3f);
        });

        Service.DismissToast();

        Assert.Equal("closed", seenByCancel);
        Assert.Equal("panel, blocker, \"Stayed\"", State);
    }

    [Fact]
    public void The_confirm_button_runs_its_action_after_the_panel_closed()
    {
        using var flow = StartWithPanel();
        string? seenByConfirm = null;
        // State and label are read inside the action, so the label must be back to the default
        // before the call. The listener count of zero afterwards shows that the handler was
        // removed, so a later mode cannot run it again.
        Service.ShowConfirm("Buy?", "Buy", () => seenByConfirm = State + ", label " + LinkLabel, null);

        flow.Host.Tap(Service.externalLinkButton!);

        Assert.Equal("closed, label OK", seenByConfirm);
        Assert.Equal(0, Service.externalLinkButton!.OnClick.ListenerCount);
    }

    [Fact]
    public void A_confirm_shows_its_own_label_or_the_default_and_the_default_comes_back_after_it()
    {
        using var flow = StartWithPanel();

        Service.ShowConfirm("Quit?", "Quit", null, null);
        Assert.Equal("panel, blocker, \"Quit?\", link \"Quit\"", State);
        Service.DismissToast();
        Assert.Equal(MessagePanel.DefaultLinkLabel, LinkLabel);

        Service.ShowConfirm("Sure?", string.Empty, null, null);
        Assert.Equal("OK", LinkLabel);
        // No dismissal comes between these two confirms, so the second show itself must replace
        // "Buy". A null label falls back to the default just as the empty one does.
        Service.ShowConfirm("Sure?", "Buy", null, null);
        Service.ShowConfirm("Really?", null, null, null);
        Assert.Equal("OK", LinkLabel);

        Service.ShowConfirm("Quit?", "Quit", null, null);
        Service.ShowLinkToast("update", Url);
        Assert.Equal("panel, blocker, \"update\", link \"OK\"", State);
    }

    [Fact]
    public void The_loading_text_cycles_none_to_four_dots_one_step_every_three_tenths_of_real_time()
    {
        // 1/16 s frames: 0.3 s ends on the fifth frame of each step.
        const float frame = 0.0625f;
        using var flow = new FlowHost(() => MessagePanel.Create(), frame);
        Time.TimeScale = 0f;

        Service.ShowLoading("Loading");
        Assert.Equal("panel, blocker, \"Loading\", spinner", State);
        // Each entry is a frame number and the text that appeared on it; frame 0 is the text right
        // after the show.
        var changes = new List<string> { "0 " + Message };
        for (var i = 1; i <= 30; i++)
        {
            var before = Message;
            flow.Host.Step(frame);
            if (Message != before)
            {
                changes.Add(i + " " + Message);
            }
        }

        // A wait of 0.3 s is 4.8 frames, so it ends on the fifth, at 0.3125 s. The excess is not
        // carried over: if it were, the fifth change would come at 1.5 s, on frame 24 and not 25.
        Assert.Equal(["0 Loading", "5 Loading.", "10 Loading..", "15 Loading...", "20 Loading....", "25 Loading", "30 Loading."], changes);

        Service.DismissToast();
        // Ten frames are 0.625 s, enough for two more changes, so an unchanged text shows that the
        // cycle stopped with the dismissal.
        flow.Host.Step(10, frame);
        Assert.Equal("closed", State);
        Assert.Equal("Loading.", Message);
    }

    /// <summary>
    /// Each mode needs the panel, text and blocker; loading also needs the spinner, and link and
    /// confirm also need the link button. A null error marks a widget that the mode can do without.
    /// </summary>
    public static TheoryData<string, string, string?> MissingWidgets => new()
    {
        // operation, widget left unset, error logged (none: the show works)
        { "toast", "panel", "Toast UI elements are not assigned in the Inspector!" },
        { "toast", "text", "Toast UI elements are not assigned in the Inspector!" },
        { "toast", "blocker", "Toast UI elements are not assigned in the Inspector!" },
        { "toast", "link", null },
        { "toast", "spinner", null },
        { "loading", "panel", "Toast UI elements not assigned in the Inspector!" },
        { "loading", "text", "Toast UI elements not assigned in the Inspector!" },
        { "loading", "spinner", "Toast UI elements not assigned in the Inspector!" },
        { "loading", "blocker", "Toast UI elements not assigned in the Inspector!" },
        { "loading", "link", null },
        { "link", "panel", "Toast UI elements for link toast are not assigned in the Inspector!" },
        { "link", "text", "Toast UI elements for link toast are not assigned in the Inspector!" },
        { "link", "link", "Toast UI elements for link toast are not assigned in the Inspector!" },
        { "link", "blocker", "Toast UI elements for link toast are not assigned in the Inspector!" },
        { "link", "spinner", null },
        { "confirm", "panel", "Toast UI elements for confirm are not assigned in the Inspector!" },
        { "confirm", "text", "Toast UI elements for confirm are not assigned in the Inspector!" },
        { "confirm", "link", "Toast UI elements for confirm are not assigned in the Inspector!" },
        { "confirm", "blocker", "Toast UI elements for confirm are not assigned in the Inspector!" },
        { "confirm", "spinner", null },
    };

    [Theory]
    [MemberData(nameof(MissingWidgets))]
    public void A_show_without_its_widgets_logs_its_error_and_changes_nothing(string operation, string missing, string? error)
    {
        using var flow = StartWithPanel();
        // An open toast gives a refused show something it could disturb, and State returns a
        // string, so the copy below stays as it was.
        Service.ShowToast("before", 3f);
        var before = State;
        switch (missing)
        {
            case "panel":
                Service.toastPanel = null;
                break;
            case "text":
                Service.toastText = null;
                break;
            case "blocker":
                Service.modalBlocker = null;
                break;
            case "link":
                Service.externalLinkButton = null;
                break;
            default:
                Service.loadingIndicator = null;
                break;
        }

        var confirmed = 0;
        switch (operation)
        {
            case "toast":
                Service.ShowToast("after", 3f);
                break;
            case "loading":
                Service.ShowLoading("after");
                break;
            case "link":
                Service.ShowLinkToast("after", Url);
                break;
            default:
                Service.ShowConfirm("after", "Go", () => confirmed++, null);
                break;
        }

        if (error is null)
        {
            Assert.Empty(flow.Host.LogsOf(LogType.Error));
            // State cannot be read here, because it would use the link button or spinner that was
            // just unset; the text widget is still set in these rows.
            Assert.Equal("after", Service.toastText!.Content);
            Assert.Equal(0, confirmed);
            return;
        }

        Assert.Equal([error], flow.Host.LogsOf(LogType.Error));

        // Without a usable panel a confirm goes ahead at once; nothing else changes.
        Assert.Equal(operation == "confirm" ? 1 : 0, confirmed);
        // The unset widget has to come back before State can read it.
        RestoreAll();
        Assert.Equal(before, State);
    }

    [Fact]
    public void A_destroyed_widget_counts_as_missing()
    {
        using var flow = StartWithPanel();
        // The field is not set to null here, so the show has to notice the destruction itself. The
        // last check looks at the panel alone, since State would read the destroyed text.
        EngineObject.Destroy(Service.toastText!.GameObject);
        flow.Host.Step(Frame);

        Service.ShowToast("hello", 3f);

        Assert.Equal(["Toast UI elements are not assigned in the Inspector!"], flow.Host.LogsOf(LogType.Error));
        Assert.False(Panel.ActiveSelf);
    }

    [Fact]
    public void A_panel_without_a_button_is_reported_and_its_toasts_close_by_timer_blocker_or_exit_button()
    {
        // BarePanel assigns no link button or spinner, so this test reads IsOpen and IsClosed;
        // State would need both widgets.
        using var flow = new FlowHost(() => BarePanel(panelButton: false), Frame);
        Assert.Equal(["ToastPanel is missing a Button component!"], flow.Host.LogsOf(LogType.Error));

        Service.ShowToast("one", 1f);
        flow.Host.Tap(Panel);
        Assert.True(IsOpen);
        // One second is eight frames, the most this wait allows, so the tap on the panel must not
        // have prolonged the toast either.
        flow.Host.RunUntil(() => IsClosed, "the timer closes the toast", maxFrames: 8, delta: Frame);

        Service.ShowToast("two", 3f);
        flow.Host.TapAt(FlowHost.Corner);
        Assert.True(IsClosed);

        Service.ShowToast("three", 3f);
        flow.Host.Tap(Service.exitButton!);
        Assert.True(IsClosed);
    }

    [Fact]
    public void A_panel_without_blocker_or_exit_button_is_created_without_a_fault()
    {
        using var flow = new FlowHost(() => BarePanel(panelButton: true, blocker: false, exit: false), Frame);

        Assert.Empty(flow.Host.LogsOf(LogType.Exception));
        Service.ShowToast("hello", 3f);
        Assert.Equal(["Toast UI elements are not assigned in the Inspector!"], flow.Host.LogsOf(LogType.Error));
        // The log keeps earlier entries, so this second refused show brings the count to two.
        Service.ShowLinkToast("hello", Url);
        Assert.Equal(2, flow.Host.LogsOf(LogType.Error).Count);
    }

    [Fact]
    public void A_scene_with_its_own_panel_keeps_the_first_one_serving()
    {
        using var flow = StartWithPanel();
        var first = Service;
        ToastManager? second = null;
        SceneManager.Register("With panel", () => second = MessagePanel.Create());
        first.ShowToast("kept", 1f);

        // The load and the next step use two of the toast's eight frames and the six later ones
        // end it, so the second panel neither restarts nor cuts short the first one's timer.
        flow.Host.LoadScene("With panel", Frame);
        flow.Host.Step(Frame);

        Assert.Same(first, ToastManager.Instance);
        Assert.True(second!.GameObject.IsDestroyed);
        Assert.Equal("panel, blocker, \"kept\"", State);
        flow.Host.Step(6, Frame);
        Assert.True(IsClosed);
    }

    /// <summary>Shows the panel in a mode; a confirm gets the default label and the given actions.</summary>
    private static void Show(string mode, Action? onConfirm, Action? onCancel)
    {
        // The actions reach only a confirm; the other modes ignore them. Three seconds are 24
        // frames, which leaves room for a tap to close the toast before its timer.
        switch (mode)
        {
            case "toast":
                Service.ShowToast("hello", 3f);
                break;
            case "loading":
                Service.ShowLoading("Loading");
                break;
            case "link":
                Service.ShowLinkToast("update", Url);
                break;
            default:
                Service.ShowConfirm("Sure?", null, onConfirm, onCancel);
                break;
        }
    }

    /// <summary>Puts back the widgets a test unset, so the state can be read again.</summary>
    private static void RestoreAll()
    {
        var root = Service.Transform;
        // Only null fields are looked up again, by child name under the manager's own object. The
        // panel must come before the text, link button and spinner, because those are searched for
        // inside it. BarePanel uses other names, so this suits only a panel from
        // MessagePanel.Create.
        Service.modalBlocker ??= root.Find("ModalBlocker")!.GameObject;
        Service.toastPanel ??= root.Find("ToastPanel")!.GameObject;
        var panel = Service.toastPanel.Transform;
        Service.toastText ??= panel.Find("ToastText")!.GameObject.GetComponent<Text>();
        Service.externalLinkButton ??= panel.Find("ExternalLinkButton")!.GameObject.GetComponent<Button>();
        Service.loadingIndicator ??= panel.Find("LoadingIndicator")!.GameObject;
    }

    /// <summary>A plain panel made of full-size widgets, some of them left out.</summary>
    private static void BarePanel(bool panelButton, bool blocker = true, bool exit = true)
    {
        var root = new GameObject("Panel root");
        root.AddComponent<Canvas>();
        GameObject Child(string name, Transform parent, float inset)
        {
            var obj = new GameObject(name);
            obj.Transform.SetParent(parent, worldPositionStays: false);
            obj.AddComponent<RectTransform>(r => r.Stretch(inset));
            obj.AddComponent<Image>();
            return obj;
        }

        var blockerObj = blocker ? Child("Blocker", root.Transform, 0f) : null;
        blockerObj?.AddComponent<Button>();
        blockerObj?.SetActive(false);
        // The inset of 300 leaves the screen's edge free, so a tap at FlowHost.Corner, (40, 40),
        // reaches the blocker and not the panel.
        var panel = Child("Panel", root.Transform, 300f);
        if (panelButton)
        {
            panel.AddComponent<Button>();
        }

        var text = Child("Text", panel.Transform, 50f).AddComponent<Text>();
        // The text takes no taps, so one that lands on it goes to the panel behind.
        text.RaycastTarget = false;
        var exitButton = exit ? Child("Exit", panel.Transform, 0f).AddComponent<Button>() : null;
        exitButton?.GetComponent<RectTransform>()!.Place(System.Numerics.Vector2.One, System.Numerics.Vector2.Zero, new(40f, 40f));
        // The fields are filled in the callback given to AddComponent, so the manager is wired as
        // part of being added. A part that was left out is passed on as null.
        root.AddComponent<ToastManager>(t =>
        {
            t.toastPanel = panel;
            t.toastText = text;
            t.exitButton = exitButton;
            t.modalBlocker = blockerObj;
        });
    }
}
