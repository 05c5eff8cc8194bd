using System.Numerics;
using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.UI;

/// <summary>
/// A text in its rectangle: broken at line breaks ("\n") and, with <see cref="Wrap"/>, at
/// word boundaries to fit the width; the block of lines aligned horizontally and vertically.
/// Lines are laid out again only when the content, size, wrapping or width change.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Width of the input caret in canvas units.</summary>
    private const float CaretWidth = 3f;

    /// <summary>A blink period of the caret, in real seconds: shown for the first half.</summary>
    private const float CaretBlinkPeriod = 1.0f;

    /// <summary>Colour of the selection behind selected text, drawn at this share of the text's alpha.</summary>
    private const float SelectionAlpha = 0.25f;

    private readonly List<string> _lines = new();
    private readonly List<float> _prefixWidths = new();
    private string? _measuredContent;
    private float _measuredSize;
    private readonly List<float> _widths = new();
    private string _content = string.Empty;
    private bool _layoutValid;
    private string _laidOutContent = string.Empty;
    private float _laidOutSize;
    private float _laidOutWidth;
    private bool _laidOutWrap;
    private bool _laidOutEllipsis;
    private IRenderBackend? _laidOutMeasurer;

    public string Content
    {
        get => _content;
        set => _content = value ?? string.Empty;
    }

    public float FontSize { get; set; } = 36f;

    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Left;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Top;

    /// <summary>Wrap lines at the rectangle's width; without it only line breaks start new lines.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>
    /// Shows the content as one line that fits the width: line breaks and other control
    /// characters become spaces, and what does not fit is cut and ended with "…". For names and
    /// other texts that come from files.
    /// </summary>
    public bool Ellipsis { get; set; }

    /// <summary>The input field whose caret is drawn after this text while it is focused.</summary>
    internal InputField? CaretOwner { get; set; }

    internal IReadOnlyList<string> Lines => _lines;

    /// <summary>Lays the lines out for a width, unless the last layout still holds.</summary>
    internal void EnsureLayout(float width, IRenderBackend? measurer)
    {
        if (_layoutValid && _laidOutSize == FontSize && _laidOutWrap == Wrap && _laidOutWidth == width && _laidOutEllipsis == Ellipsis
            && ReferenceEquals(_laidOutMeasurer, measurer) && string.Equals(_laidOutContent, _content, StringComparison.Ordinal))
        {
            return;
        }

        if (Ellipsis)
        {
            TextLayout.OneLine(_content, FontSize, width, measurer, _lines, _widths);
        }
        else
        {
            TextLayout.Break(_content, FontSize, width, Wrap, measurer, _lines, _widths);
        }

        _layoutValid = true;
        _laidOutEllipsis = Ellipsis;
        _laidOutContent = _content;
        _laidOutSize = FontSize;
        _laidOutWidth = width;
        _laidOutWrap = Wrap;
        _laidOutMeasurer = measurer;
    }

    internal override void Draw(IRenderBackend backend, Rect rect, Color color)
    {
        if (CaretOwner is { } field)
        {
            DrawField(backend, rect, color, field);
            return;
        }

        EnsureLayout(rect.Width, backend);
        var lineStep = FontSize * TextLayout.LineHeight;
        var blockHeight = (_lines.Count - 1) * lineStep + FontSize;
        var y = VerticalAlignment switch
        {
            VerticalAlignment.Middle => rect.Y + (rect.Height - blockHeight) / 2f,
            VerticalAlignment.Bottom => rect.YMax - blockHeight,
            _ => rect.Y,
        };

        var lastX = rect.X;
        for (var i = 0; i < _lines.Count; i++, y += lineStep)
        {
            lastX = LineX(rect, _widths[i]);
            if (_lines[i].Length > 0)
            {
                backend.DrawText(_lines[i], new Vector2(lastX, y), FontSize, color);
            }
        }

        if (CaretOwner is not null && CaretOwner.IsFocused && CaretVisible(CaretOwner.FocusTime))
        {
            var caretX = lastX + _widths[^1];
            backend.FillRect(new Rect(caretX, y - lineStep, CaretWidth, FontSize), color);
        }
    }

    /// <summary>
    /// An input field's line: only the part that fits the rectangle is drawn, scrolled so the
    /// caret stays inside it, so a long entry never runs out of its box.
    /// </summary>
    private void DrawField(IRenderBackend backend, Rect rect, Color color, InputField field)
    {
        MeasurePrefixes(backend);
        var text = _content;
        var caret = Math.Min(field.CaretPosition, text.Length);
        var room = Math.Max(0f, rect.Width - CaretWidth);
        var start = Math.Clamp(field.ScrollStart, 0, text.Length);
        if (caret < start)
        {
            start = caret;
        }

        while (start < caret && Width(start, caret) > room)
        {
            start++;
        }

        // Scrolls back when a deletion left room at the end.
        while (start > 0 && Width(start - 1, text.Length) <= room)
        {
            start--;
        }

        field.ScrollStart = start;
        var end = start;
        while (end < text.Length && Width(start, end + 1) <= room)
        {
            end++;
        }

        var x = start == 0 && end == text.Length ? LineX(rect, Width(0, text.Length)) : rect.X;
        var y = VerticalAlignment switch
        {
            VerticalAlignment.Middle => rect.Y + (rect.Height - FontSize) / 2f,
            VerticalAlignment.Bottom => rect.YMax - FontSize,
            _ => rect.Y,
        };

        if (field.SelectedAll && field.IsFocused && end > start)
        {
            backend.FillRect(new Rect(x, y, Width(start, end), FontSize), color.WithAlpha(color.A * SelectionAlpha));
        }

        if (end > start)
        {
            backend.DrawText(text[start..end], new Vector2(x, y), FontSize, color);
        }

        if (field.IsFocused && CaretVisible(field.FocusTime))
        {
            backend.FillRect(new Rect(x + Width(start, caret), y, CaretWidth, FontSize), color);
        }
    }

    /// <summary>The width of every prefix of the content, measured again only when the content or size changes.</summary>
    private void MeasurePrefixes(IRenderBackend backend)
    {
        if (string.Equals(_measuredContent, _content, StringComparison.Ordinal) && _measuredSize == FontSize)
        {
            return;
        }

        _prefixWidths.Clear();
        _prefixWidths.Add(0f);
        for (var i = 1; i <= _content.Length; i++)
        {
            _prefixWidths.Add(backend.MeasureText(_content[..i], FontSize).X);
        }

        _measuredContent = _content;
        _measuredSize = FontSize;
    }

    private float Width(int from, int to) => _prefixWidths[to] - _prefixWidths[from];

    private static bool CaretVisible(float since) => (Time.RealtimeSinceStartup - since) % CaretBlinkPeriod < CaretBlinkPeriod / 2f;

    private float LineX(Rect rect, float width) => HorizontalAlignment switch
    {
        HorizontalAlignment.Center => rect.X + (rect.Width - width) / 2f,
        HorizontalAlignment.Right => rect.XMax - width,
        _ => rect.X,
    };
}
