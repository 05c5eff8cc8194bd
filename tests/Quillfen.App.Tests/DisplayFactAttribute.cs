namespace Quillfen.App.Tests;

/// <summary>A test that needs an X display: reported as skipped, with the reason, where DISPLAY is not set.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display: DISPLAY is not set. Run under xvfb-run (bash .ci/run does) to open the window.";
        }
    }
}
