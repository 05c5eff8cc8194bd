namespace Quillfen.Engine.UI;

/// <summary>
/// A one-text entry: a tap on it while interactable focuses it; typed characters append to the
/// text, Backspace removes the last one; Enter, Escape or a press anywhere else ends the
/// editing. The text shows in <see cref="TextComponent"/> with a blinking caret while focused.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = string.Empty;
    private Text? _textComponent;
    private int _characterLimit;

    public string Text
    {
        get => _text;
        set
        {
            _text = Limit(value ?? string.Empty);
            ShowText();
        }
    }

    /// <summary>The most characters the text holds; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            Text = _text;
        }
    }

    /// <summary>The text widget that shows the entry; the first text below the field unless set.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            if (_textComponent is not null && _textComponent.CaretOwner == this)
            {
                _textComponent.CaretOwner = null;
            }

            _textComponent = value;
            if (value is not null)
            {
                value.CaretOwner = this;
            }

            ShowText();
        }
    }

    public bool IsFocused => Runtime.Current.Ui.Focused == this;

    /// <summary>Real time of the focus or the last edit; the caret blinks from there.</summary>
    internal float FocusTime { get; private set; }

    void IPointerClickHandler.OnPointerClick() => ActivateInputField();

    /// <summary>Focuses the field for typing, as a tap on it does; nothing while it is not interactable or not active.</summary>
    public void ActivateInputField()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            Runtime.Current.Ui.Focused = this;
            FocusTime = Time.RealtimeSinceStartup;
        }
    }

    /// <summary>Applies the frame's typing while focused.</summary>
    internal void Edit(string typed, bool backspace)
    {
        var text = _text;
        if (typed.Length > 0)
        {
            text = Limit(text + typed);
        }

        if (backspace && text.Length > 0)
        {
            text = text[..^1];
        }

        if (!ReferenceEquals(text, _text))
        {
            _text = text;
            FocusTime = Time.RealtimeSinceStartup;
            ShowText();
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        TextComponent ??= GetComponentInChildren<Text>(includeInactive: true);
    }

    private protected override void OnInteractableChanged()
    {
        if (!Interactable && IsFocused)
        {
            Runtime.Current.Ui.Focused = null;
        }
    }

    private string Limit(string text) => _characterLimit > 0 && text.Length > _characterLimit ? text[.._characterLimit] : text;

    private void ShowText()
    {
        if (_textComponent is not null)
        {
            _textComponent.Content = _text;
        }
    }
}
