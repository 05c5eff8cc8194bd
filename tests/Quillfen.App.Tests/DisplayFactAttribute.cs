using Quillfen.Engine.Raylib;

namespace Quillfen.App.Tests;

/// <summary>
/// A test that needs an X display: reported as skipped, with the reason, where none answers
/// (DISPLAY not set, or naming a display that is not there).
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> _skipReason = new(() => DisplayProbe.WhyNoDisplay() is { } reason
        ? "No window: " + reason + ". Run under xvfb-run (bash .ci/run does) to open the window."
        : null);

    public DisplayFactAttribute() => Skip = SkipReason;

    /// <summary>Null when a display answers.</summary>
    internal static string? SkipReason => _skipReason.Value;
}
