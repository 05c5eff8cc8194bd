using System.Numerics;
using Quillfen.Engine.Input;
using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.UI;

/// <summary>
/// The widgets of one app run: the canvases in draw order, the pointer's press, hover and focus,
/// and the two frame steps that use them (pointer events, and drawing).
/// </summary>
internal sealed class UiState
{
    private static readonly IComparer<Canvas> _drawOrder = Comparer<Canvas>.Create(static (a, b) =>
    {
        var bySort = a.SortOrder.CompareTo(b.SortOrder);
        return bySort != 0 ? bySort : a.Sequence.CompareTo(b.Sequence);
    });

    private readonly List<Canvas> _canvases = new();
    private readonly List<Node> _nodes = new();
    private bool _orderDirty;
    private long _nextSequence;

    /// <summary>The object the pointer went down on, until it goes up.</summary>
    internal GameObject? Pressed { get; private set; }

    /// <summary>The object that would take a press at the pointer's place this frame.</summary>
    internal GameObject? Hovered { get; private set; }

    /// <summary>The input field that takes typing.</summary>
    internal InputField? Focused { get; set; }

    internal void AddCanvas(Canvas canvas)
    {
        canvas.Sequence = _nextSequence++;
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void CanvasOrderChanged() => _orderDirty = true;

    /// <summary>
    /// The frame's pointer step: the press goes to the widget hit, the release to the widget
    /// pressed, a click when the release is over that same widget; then the focused field's typing.
    /// </summary>
    internal void DispatchPointer()
    {
        var input = Runtime.Current.InputFrame;
        var position = input.PointerPosition;
        Collect();
        if (input.PointerWentDown && input.PointerWentUp && input.PointerHeld)
        {
            // Released and pressed again within the frame: the release belongs to the earlier press.
            Release(position);
            Press(position);
        }
        else
        {
            if (input.PointerWentDown)
            {
                Press(position);
            }

            if (input.PointerWentUp)
            {
                Release(position);
            }
        }

        Hovered = HandlerAt(position);
        Type(input);
    }

    /// <summary>Draws every active canvas in sort order, each widget in hierarchy order (later on top).</summary>
    internal void Draw(IRenderBackend backend)
    {
        Collect();
        foreach (var node in _nodes)
        {
            var graphic = node.Graphic;
            var color = graphic.Color;
            if (graphic.TintSource is { } source)
            {
                color *= source.CurrentTint;
            }

            color = color.WithAlpha(color.A * node.Alpha);
            if (color.A > 0f)
            {
                graphic.Draw(backend, node.Rect, color);
            }
        }
    }

    /// <summary>The topmost graphic that takes the pointer at a canvas point, or null.</summary>
    internal Graphic? Raycast(Vector2 point)
    {
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var node = _nodes[i];
            if (node.Graphic.RaycastTarget && node.Rect.Contains(point))
            {
                return node.Graphic;
            }
        }

        return null;
    }

    private static bool IsHandler(Component component)
        => component is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler
           && (component is not Behaviour behaviour || behaviour.IsActiveAndEnabled);

    /// <summary>The hit graphic's object, or its nearest ancestor, that handles the pointer.</summary>
    private static GameObject? HandlerOf(Graphic? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (!components[i].IsDestroyed && IsHandler(components[i]))
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    private static bool Reachable(GameObject? obj) => obj is not null && !obj.IsDestroyed && obj.ActiveInHierarchy;

    private static void Send<THandler>(GameObject target, Action<THandler> call)
        where THandler : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || component is not THandler handler || !IsHandler(component))
            {
                continue;
            }

            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private GameObject? HandlerAt(Vector2 point) => HandlerOf(Raycast(point));

    private void Press(Vector2 position)
    {
        var target = HandlerAt(position);
        if (Focused is not null && Focused.GameObject != target)
        {
            Focused = null;
        }

        Pressed = target;
        if (target is not null)
        {
            Send<IPointerDownHandler>(target, static h => h.OnPointerDown());
        }
    }

    private void Release(Vector2 position)
    {
        var pressed = Pressed;
        Pressed = null;
        if (!Reachable(pressed))
        {
            return;
        }

        Send<IPointerUpHandler>(pressed!, static h => h.OnPointerUp());

        // The up hook may have changed the widgets, so the hit is taken afresh.
        Collect();
        if (HandlerAt(position) == pressed && Reachable(pressed))
        {
            Send<IPointerClickHandler>(pressed!, static h => h.OnPointerClick());
        }
    }

    private void Type(InputFrame input)
    {
        var typing = input.TextInput;
        for (var i = 0; i < typing.Count; i++)
        {
            var field = Focused;
            if (field is null)
            {
                return;
            }

            if (field.IsDestroyed || !field.IsActiveAndEnabled || !field.Interactable)
            {
                Focused = null;
                return;
            }

            var step = typing[i];
            if (field.Edit(step))
            {
                continue;
            }

            if (step.Key == Key.Tab)
            {
                FocusNextField(field, step.Shift ? -1 : 1);
            }
            else
            {
                Focused = null;
            }
        }
    }

    /// <summary>Tab order: the fields that can take typing, in the order they are drawn (top of the hierarchy first).</summary>
    private void FocusNextField(InputField from, int direction)
    {
        Collect();
        var fields = new List<InputField>();
        foreach (var node in _nodes)
        {
            if (node.Graphic.GetComponent<InputField>() is { } field && !fields.Contains(field)
                && field.Interactable && field.IsActiveAndEnabled)
            {
                fields.Add(field);
            }
        }

        var at = fields.IndexOf(from);
        if (fields.Count < 2 || at < 0)
        {
            return;
        }

        fields[(at + direction + fields.Count) % fields.Count].ActivateInputField();
    }

    /// <summary>Lists every drawn graphic of the active canvases, bottom first, with its rectangle and group alpha.</summary>
    private void Collect()
    {
        if (_orderDirty)
        {
            _canvases.Sort(_drawOrder);
            _orderDirty = false;
        }

        _nodes.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsDestroyed && canvas.GameObject.ActiveInHierarchy)
            {
                Visit(canvas.Transform, Canvas.ScreenRect, 1f, isCanvasRoot: true);
            }
        }
    }

    private void Visit(Transform transform, Rect parentRect, float alpha, bool isCanvasRoot)
    {
        var obj = transform.GameObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var rect = parentRect;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas when !isCanvasRoot:
                    // Drawn in its own place in the canvas order.
                    return;
                case RectTransform rt when !isCanvasRoot && !rt.IsDestroyed:
                    rect = rt.Layout(parentRect);
                    break;
                case CanvasGroup group when !group.IsDestroyed:
                    alpha *= group.Alpha;
                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && !graphic.IsDestroyed && graphic.Enabled)
            {
                _nodes.Add(new Node(graphic, rect, alpha));
            }
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            Visit(transform.GetChild(i), rect, alpha, isCanvasRoot: false);
        }
    }

    private readonly record struct Node(Graphic Graphic, Rect Rect, float Alpha);
}
