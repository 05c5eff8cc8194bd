/*
 * Checks what a reply that arrives late may still do. A ReplyScope is tied to a component or to
 * the active scene and holds buttons uninteractable while the reply is pending; Then wraps the
 * handlers in a delegate, which the tests call by hand in place of the real answer. Between making
 * the scope and calling the delegate, a test destroys the owner, switches the scene or starts a
 * new host, and then looks at which handlers ran and how the buttons ended up.
 */
using Quillfen.Engine.Hosting;
using Quillfen.Engine.UI;

namespace Quillfen.Engine.Tests.Core;

public class ReplyScopeTests
{
    /// <summary>
    /// Has no behaviour of its own: the tests need a component whose lifetime can decide over the
    /// reply.
    /// </summary>
    private sealed class Asker : Behaviour
    {
    }

    // Who owns the reply, what became of it before the reply → what ran, and the held button's state after.
    [Theory]
    [InlineData("component", "nothing", "always, scene | button on")]
    [InlineData("component", "destroyed this frame", "always | button gone")]
    [InlineData("component", "destroyed", "always | button gone")]
    [InlineData("component", "scene switched", "always | button gone")]
    [InlineData("component", "next app run", "always | button off")]
    [InlineData("scene", "nothing", "always, scene | button on")]
    [InlineData("scene", "destroyed", "always, scene | button gone")]
    [InlineData("scene", "scene switched", "always | button gone")]
    public void A_reply_runs_its_scene_part_only_while_its_owner_lives_and_its_shared_part_always(string owner, string before, string expected)
    {
        // Not a using declaration, because the "next app run" case replaces the host halfway; the
        // last line disposes whichever one is current.
        var host = new HeadlessHost();
        SceneManager.Register("One", static () => { });
        SceneManager.Register("Two", static () => { });
        host.LoadScene("One");
        var asker = new GameObject("Asker").AddComponent<Asker>();
        var button = new GameObject("Button").AddComponent<Button>();
        var scope = owner == "component" ? ReplyScope.Of(asker, button) : ReplyScope.OfActiveScene(button);
        var ran = new List<string>();
        // The first handler is the part bound to the owner, the second the part that runs in any
        // case.
        var reply = scope.Then<int>(_ => ran.Add("scene"), _ => ran.Add("always"));
        // Read now, because in several cases the button no longer exists after the switch.
        var heldWhilePending = !button.Interactable;

        switch (before)
        {
            // No Step follows, so the objects are only marked for destruction. The scene part must
            // be skipped already at this point.
            case "destroyed this frame":
                EngineObject.Destroy(asker.GameObject);
                EngineObject.Destroy(button.GameObject);
                break;
            case "destroyed":
                EngineObject.Destroy(asker.GameObject);
                EngineObject.Destroy(button.GameObject);
                host.Step();
                break;
            case "scene switched":
                host.LoadScene("Two");
                break;
            case "next app run":
                host.Dispose();
                host = new HeadlessHost();
                break;
        }

        reply(1);
        // Replies a second time. Distinct below folds repeats, so a row states which parts ran and
        // not how often.
        reply(2);

        Assert.True(heldWhilePending);
        // IsAlive stays true until the end of the frame in which Destroy was called, so
        // DestroyPending is needed to report such a button as gone.
        Assert.Equal(expected, string.Join(", ", ran.Distinct()) + " | button " + (button.IsAlive() && !button.GameObject.DestroyPending ? (button.Interactable ? "on" : "off") : "gone"));
        host.Dispose();
    }

    [Fact]
    public void A_held_button_gets_back_the_state_it_had_once_either_outcome_has_run()
    {
        using var host = new HeadlessHost();
        var asker = new GameObject("Asker").AddComponent<Asker>();
        var open = new GameObject("Open").AddComponent<Button>();
        var closed = new GameObject("Closed").AddComponent<Button>();
        closed.Interactable = false;
        // Takes in one enabled button, one already disabled and a null, which has to be tolerated.
        var scope = ReplyScope.Of(asker, open, closed, null);

        Assert.False(open.Interactable);
        // Even with no handler to run, calling the delegate releases the buttons.
        scope.Then<string>(null)("failed");

        Assert.True(open.Interactable);
        // Release restores the remembered state rather than switching buttons on, so this one
        // stays disabled.
        Assert.False(closed.Interactable);

        // A later release (a stray second callback) changes nothing the scene did since.
        open.Interactable = false;
        scope.Then(null)();
        Assert.False(open.Interactable);
    }
}
