namespace Quillfen.App.Tests;

/// <summary>
/// A table of tests that need an X display: reported as skipped, with the reason, where none answers
/// (DISPLAY not set, or naming a display that is not there).
/// </summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = DisplayFactAttribute.SkipReason;
}
