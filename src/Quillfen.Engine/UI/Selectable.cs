using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.UI;

/// <summary>
/// A widget the player works: a button or an input field. It tints its target graphic by its
/// state: disabled when not interactable, pressed while held under the pointer, highlighted
/// while the pointer is over it.
/// </summary>
public abstract class Selectable : Behaviour
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;

    private protected Selectable()
    {
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                OnInteractableChanged();
            }
        }
    }

    /// <summary>The graphic tinted by the state; the first graphic on the object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && _targetGraphic.TintSource == this)
            {
                _targetGraphic.TintSource = null;
            }

            _targetGraphic = value;
            if (value is not null)
            {
                value.TintSource = this;
            }
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.9f, 0.9f, 0.9f, 1f);

    public Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The tint for the widget's state this frame.</summary>
    internal Color CurrentTint
    {
        get
        {
            if (!_interactable)
            {
                return DisabledColor;
            }

            if (!IsActiveAndEnabled)
            {
                return NormalColor;
            }

            var ui = Runtime.Current.Ui;
            var hovered = ui.Hovered == GameObject;
            if (hovered && ui.Pressed == GameObject)
            {
                return PressedColor;
            }

            return hovered ? HighlightedColor : NormalColor;
        }
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    private protected virtual void OnInteractableChanged()
    {
    }
}
