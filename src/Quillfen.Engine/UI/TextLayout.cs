using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.UI;

/// <summary>
/// Breaks text into lines: at every line break, and, when wrapping, before a word that would
/// run past the width (a word wider than the whole width is split between characters).
/// Widths come from the render backend's measure, or from an estimate when there is none.
/// Runs only when a text's content, size or width changed, so it may allocate.
/// </summary>
internal static class TextLayout
{
    /// <summary>The estimated advance of one character, as a fraction of the font size.</summary>
    internal const float FallbackCharWidth = 0.55f;

    /// <summary>Distance between the tops of two lines, as a multiple of the font size.</summary>
    internal const float LineHeight = 1.2f;

    internal static float Measure(string text, float fontSize, IRenderBackend? measurer)
        => measurer is null ? text.Length * fontSize * FallbackCharWidth : measurer.MeasureText(text, fontSize).X;

    internal static void Break(string content, float fontSize, float maxWidth, bool wrap, IRenderBackend? measurer, List<string> lines, List<float> widths)
    {
        lines.Clear();
        widths.Clear();
        var paragraphs = content.Replace("\r\n", "\n").Split('\n');
        foreach (var paragraph in paragraphs)
        {
            if (!wrap || maxWidth <= 0f)
            {
                Add(paragraph, fontSize, measurer, lines, widths);
                continue;
            }

            var line = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (Measure(candidate, fontSize, measurer) <= maxWidth)
                {
                    line = candidate;
                    continue;
                }

                if (line.Length > 0)
                {
                    Add(line, fontSize, measurer, lines, widths);
                }

                line = SplitLongWord(word, fontSize, maxWidth, measurer, lines, widths);
            }

            Add(line, fontSize, measurer, lines, widths);
        }
    }

    /// <summary>The content as one line within the width: control characters as spaces, cut and ended with "…" when too wide.</summary>
    internal static void OneLine(string content, float fontSize, float maxWidth, IRenderBackend? measurer, List<string> lines, List<float> widths)
    {
        lines.Clear();
        widths.Clear();
        var chars = content.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]) || chars[i] is '\u2028' or '\u2029')
            {
                chars[i] = ' ';
            }
        }

        var line = new string(chars);
        if (maxWidth > 0f && Measure(line, fontSize, measurer) > maxWidth)
        {
            // The longest start that fits with the ellipsis, found by halving; never a half surrogate pair.
            int low = 0, high = line.Length;
            while (low < high)
            {
                var mid = (low + high + 1) / 2;
                if (Measure(line[..mid].TrimEnd() + "…", fontSize, measurer) <= maxWidth)
                {
                    low = mid;
                }
                else
                {
                    high = mid - 1;
                }
            }

            if (low > 0 && char.IsHighSurrogate(line[low - 1]))
            {
                low--;
            }

            line = line[..low].TrimEnd() + "…";
        }

        Add(line, fontSize, measurer, lines, widths);
    }

    /// <summary>Emits the full-width pieces of a word and answers the rest, which starts the next line.</summary>
    private static string SplitLongWord(string word, float fontSize, float maxWidth, IRenderBackend? measurer, List<string> lines, List<float> widths)
    {
        var start = 0;
        while (start < word.Length && Measure(word[start..], fontSize, measurer) > maxWidth)
        {
            var length = 1;
            while (start + length < word.Length && Measure(word.Substring(start, length + 1), fontSize, measurer) <= maxWidth)
            {
                length++;
            }

            Add(word.Substring(start, length), fontSize, measurer, lines, widths);
            start += length;
        }

        return word[start..];
    }

    private static void Add(string line, float fontSize, IRenderBackend? measurer, List<string> lines, List<float> widths)
    {
        lines.Add(line);
        widths.Add(Measure(line, fontSize, measurer));
    }
}
