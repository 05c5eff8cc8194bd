using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Input;
using Quillfen.Engine.Raylib;
using Quillfen.Engine.UI;

namespace Quillfen.App.Tests;

/// <summary>The window's keyboard: raylib's queue of presses and the keys down at a poll become the frame's key events.</summary>
public sealed class KeyChangesTests
{
    [Theory]
    // Queued presses this poll, keys down at this poll, then the field's text and whether Backspace is held.
    [InlineData("Backspace Backspace Backspace", "", "a", false)] // three quick taps between two frames
    [InlineData("Backspace", "Backspace", "abc", true)] // pressed and still held
    [InlineData("", "Backspace", "abc", true)] // down without a queued press (a full queue): still one press
    public void Each_queued_press_counts_and_the_keys_end_as_the_poll_found_them(string queued, string down, string text, bool held)
    {
        using var host = new HeadlessHost();
        var field = Field();
        var keyboard = new PolledKeyboard();
        InputDevice.Backend = keyboard;

        keyboard.Poll(queued, down);
        host.Step();

        Assert.Equal((text, held), (field.Text, Keyboard.GetKey(Key.Backspace)));
    }

    [Fact]
    public void A_held_key_pressed_again_between_two_polls_was_let_go_in_between()
    {
        using var host = new HeadlessHost();
        var field = Field();
        var keyboard = new PolledKeyboard();
        InputDevice.Backend = keyboard;

        keyboard.Poll("Backspace", "Backspace");
        host.Step();
        keyboard.Poll("Backspace", "Backspace");
        host.Step();
        Assert.True(Keyboard.GetKeyDown(Key.Backspace));
        keyboard.Poll(string.Empty, string.Empty);
        host.Step();

        Assert.Equal(("ab", false), (field.Text, Keyboard.GetKey(Key.Backspace)));
    }

    private static InputField Field()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var box = new GameObject("Field");
        box.Transform.SetParent(canvas.Transform, false);
        box.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 60f));
        box.AddComponent<Image>();
        var field = box.AddComponent<InputField>();
        field.Text = "abcd";
        field.ActivateInputField();
        return field;
    }

    private sealed class PolledKeyboard : IInputBackend
    {
        private static readonly Key[] _keys = [Key.Backspace, Key.Space];
        private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
        private List<Key> _queued = new();
        private HashSet<Key> _down = new();

        public void Poll(string queued, string down)
        {
            _queued = Names(queued).ToList();
            _down = Names(down).ToHashSet();
        }

        public void Fill(InputFrame frame)
        {
            KeyChanges.Apply(frame, _held, _queued, _keys, _down.Contains);
            _queued.Clear();
        }

        private static IEnumerable<Key> Names(string names) =>
            names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Key>);
    }
}
