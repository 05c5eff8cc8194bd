namespace Quillfen.Engine.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> into the run, each event in the input step of its frame,
/// so a scripted run sees the same input on the same frames every time. Shots are not input:
/// they are handed to the host, which saves the canvas once the frame is drawn.
/// </summary>
public sealed class ReplayInput : IInputBackend
{
    private readonly IReadOnlyList<ReplayEvent> _events;
    private readonly List<string> _dueShots = new();
    private int _next;

    public ReplayInput(InputScript script)
    {
        _events = script.Events;
    }

    public void Fill(InputFrame frame)
    {
        // An event whose frame was missed (the backend came in late) plays in the first frame it can.
        var now = Time.FrameCount;
        for (; _next < _events.Count && _events[_next].Frame <= now; _next++)
        {
            var e = _events[_next];
            switch (e.Kind)
            {
                case ReplayEventKind.KeyDown:
                    frame.KeyPressed(e.Key);
                    break;
                case ReplayEventKind.KeyUp:
                    frame.KeyReleased(e.Key);
                    break;
                case ReplayEventKind.Type:
                    foreach (var c in e.Text)
                    {
                        frame.CharTyped(c);
                    }

                    break;
                case ReplayEventKind.PointerMove:
                    frame.PointerMoved(e.Position);
                    break;
                case ReplayEventKind.PointerDown:
                    frame.PointerPressed();
                    break;
                case ReplayEventKind.PointerUp:
                    frame.PointerReleased();
                    break;
                case ReplayEventKind.Shot:
                    _dueShots.Add(e.Text);
                    break;
            }
        }
    }

    /// <summary>The paths of the shots due in the frames played since the last call, in script order.</summary>
    public IReadOnlyList<string> TakeDueShots()
    {
        if (_dueShots.Count == 0)
        {
            return [];
        }

        var shots = _dueShots.ToArray();
        _dueShots.Clear();
        return shots;
    }

    /// <summary>The paths of the shots whose frame has not come yet.</summary>
    public IReadOnlyList<string> ShotsNotReached()
    {
        var shots = new List<string>();
        for (var i = _next; i < _events.Count; i++)
        {
            if (_events[i].Kind == ReplayEventKind.Shot)
            {
                shots.Add(_events[i].Text);
            }
        }

        return shots;
    }
}
