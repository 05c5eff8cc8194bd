using System.Numerics;
using System.Runtime.InteropServices;
using Quillfen.Engine;
using Quillfen.Engine.UI;

namespace Quillfen.WindowDriver.Scripts;

/// <summary>
/// Sends the window, through the X server's test extension, a click and then three Backspaces
/// whose presses and releases each arrive between two frames (as a touchpad tap does), then
/// prints how many clicks the button got and what is left in the field.
/// </summary>
public sealed partial class QuickTapScript : IWindowScript
{
    public const string ResultPrefix = "quick taps: ";

    private const int TapAt = 15;
    private const int ReportAt = 30;
    private const uint BackSpaceKeysym = 0xFF08;

    public string Name => "quick-tap";

    public int Frames => ReportAt + 2;

    public void Prepare(WindowScriptContext context)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var button = Widget(canvas, "Button", new Vector2(0f, 0f), new Vector2(1920f, 540f)).AddComponent<Button>();
        var box = Widget(canvas, "Field", new Vector2(0f, 600f), new Vector2(1920f, 200f));
        var label = new GameObject("Label");
        label.Transform.SetParent(box.Transform, false);
        label.AddComponent<RectTransform>(r => r.Stretch());
        var text = label.AddComponent<Text>();
        var field = box.AddComponent<InputField>(f => f.TextComponent = text);
        field.Text = "abcd";
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        new GameObject("Tapper").AddComponent<Tapper>(t =>
        {
            t.field = field;
            t.report = () => Console.Out.WriteLine(ResultPrefix + "clicks=" + clicks + " text=" + field.Text);
        });
    }

    private static GameObject Widget(Canvas canvas, string name, Vector2 at, Vector2 size)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(canvas.Transform, false);
        obj.AddComponent<RectTransform>(r => r.Place(Vector2.Zero, at, size));
        obj.AddComponent<Image>();
        return obj;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int pressed, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int pressed, nuint delay);

    private sealed class Tapper : Behaviour
    {
        public InputField? field;
        public Action? report;

        protected override void Update()
        {
            if (Time.FrameCount == TapAt)
            {
                Send(click: true);
            }
            else if (Time.FrameCount == TapAt + 5)
            {
                // The click took the focus away from the field; the keys go to it again.
                field!.ActivateInputField();
                Send(click: false);
            }
            else if (Time.FrameCount == ReportAt)
            {
                report!();
                Console.Out.Flush();
            }
        }

        // Sent while the frame is held in its update, so it all lands before the next poll.
        private static void Send(bool click)
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                throw new InvalidOperationException("No X display for the test extension.");
            }

            var origin = Raylib_cs.Raylib.GetWindowPosition();
            var x = (int)origin.X + Raylib_cs.Raylib.GetScreenWidth() / 2;
            var y = (int)origin.Y + Raylib_cs.Raylib.GetScreenHeight() / 4;
            _ = XTestFakeMotionEvent(display, -1, x, y, 0);
            if (click)
            {
                _ = XTestFakeButtonEvent(display, 1, 1, 0);
                _ = XTestFakeButtonEvent(display, 1, 0, 0);
            }
            else
            {
                var backspace = XKeysymToKeycode(display, BackSpaceKeysym);
                for (var i = 0; i < 3; i++)
                {
                    // Apart in time, as fingers are: GLFW drops a press stamped the same millisecond
                    // as the last, and a busy X server stamps a batch of queued events alike, so each
                    // pair is waited for until the server has taken it. The frame is held here, so all
                    // arrive before its poll.
                    _ = XTestFakeKeyEvent(display, backspace, 1, 0);
                    _ = XTestFakeKeyEvent(display, backspace, 0, 0);
                    _ = XSync(display, 0);
                    Thread.Sleep(30);
                }
            }

            _ = XFlush(display);
            _ = XCloseDisplay(display);
        }
    }
}
