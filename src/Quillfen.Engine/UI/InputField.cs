namespace Quillfen.Engine.UI;

/// <summary>
/// A one-line text entry: a tap on it while interactable focuses it. Typing goes in at the
/// caret; Backspace and Delete remove around it, the arrows, Home and End move it, Ctrl+A
/// selects everything (the next edit replaces it), Ctrl+V pastes the clipboard's first line;
/// held keys repeat. Tab and Shift+Tab move to the next or previous field on screen; Enter,
/// Escape or a press anywhere else ends the editing. The text shows in
/// <see cref="TextComponent"/>, scrolled to keep the caret inside the field, with a blinking
/// caret while focused.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = string.Empty;
    private Text? _textComponent;
    private int _characterLimit;
    private int _caret;

    public string Text
    {
        get => _text;
        set => SetText(Limit(value ?? string.Empty), _caret);
    }

    /// <summary>Raised with the new text whenever an edit or code changes it.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Where typing goes in: the number of characters before the caret.</summary>
    public int CaretPosition
    {
        get => Math.Min(_caret, _text.Length);
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            SelectedAll = false;
        }
    }

    /// <summary>The whole text is selected (Ctrl+A): the next character, paste or deletion replaces it.</summary>
    public bool SelectedAll { get; private set; }

    /// <summary>The first character shown: the text scrolls when it is wider than the field.</summary>
    internal int ScrollStart { get; set; }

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
            MoveCaret(_text.Length);
        }
    }

    /// <summary>One step of the frame's typing while focused; false for a key that is not the field's (Tab, Enter, Escape).</summary>
    internal bool Edit(Input.TextInput input)
    {
        if (input.IsChar)
        {
            Insert(input.Char.ToString());
            return true;
        }

        var caret = CaretPosition;
        switch (input.Key)
        {
            case Input.Key.Backspace when SelectedAll:
            case Input.Key.Delete when SelectedAll:
                SetText(string.Empty, 0);
                break;
            case Input.Key.Backspace when caret > 0:
                SetText(_text.Remove(caret - 1, 1), caret - 1);
                break;
            case Input.Key.Delete when caret < _text.Length:
                SetText(_text.Remove(caret, 1), caret);
                break;
            case Input.Key.LeftArrow:
                MoveCaret(SelectedAll ? 0 : caret - 1);
                break;
            case Input.Key.RightArrow:
                MoveCaret(SelectedAll ? _text.Length : caret + 1);
                break;
            case Input.Key.Home:
            case Input.Key.UpArrow:
                MoveCaret(0);
                break;
            case Input.Key.End:
            case Input.Key.DownArrow:
                MoveCaret(_text.Length);
                break;
            case Input.Key.A when input.Control:
                SelectedAll = _text.Length > 0;
                FocusTime = Time.RealtimeSinceStartup;
                break;
            case Input.Key.V when input.Control:
                Insert(FirstLine(Clipboard.Text));
                break;
            case Input.Key.Tab or Input.Key.Enter or Input.Key.Escape:
                return false;
        }

        return true;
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

    /// <summary>What a paste puts in: the text up to its first line break, without control characters.</summary>
    private static string FirstLine(string text)
    {
        var end = text.AsSpan().IndexOfAny('\r', '\n');
        var line = end < 0 ? text : text[..end];
        return string.Concat(line.Where(c => !char.IsControl(c)));
    }

    private void Insert(string typed)
    {
        if (typed.Length == 0)
        {
            return;
        }

        var before = SelectedAll ? string.Empty : _text[..CaretPosition];
        var after = SelectedAll ? string.Empty : _text[CaretPosition..];
        if (_characterLimit > 0)
        {
            var room = Math.Max(0, _characterLimit - before.Length - after.Length);
            typed = typed.Length > room ? typed[..room] : typed;
        }

        SetText(before + typed + after, before.Length + typed.Length);
    }

    private void MoveCaret(int position)
    {
        CaretPosition = position;
        FocusTime = Time.RealtimeSinceStartup;
    }

    private void SetText(string text, int caret)
    {
        var changed = !string.Equals(text, _text, StringComparison.Ordinal);
        _text = text;
        _caret = Math.Clamp(caret, 0, text.Length);
        SelectedAll = false;
        FocusTime = Time.RealtimeSinceStartup;
        ShowText();
        if (changed)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private void ShowText()
    {
        if (_textComponent is not null)
        {
            _textComponent.Content = _text;
        }
    }
}
