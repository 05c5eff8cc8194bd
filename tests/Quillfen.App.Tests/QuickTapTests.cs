using Quillfen.WindowDriver.Scripts;

namespace Quillfen.App.Tests;

/// <summary>The real window's input: taps whose press and release come between two frames each count once.</summary>
public sealed class QuickTapTests : IDisposable
{
    private readonly TempFolder _folder = new("quillfen-quick-tap");

    public void Dispose() => _folder.Dispose();

    [DisplayFact]
    public void A_click_and_three_backspaces_each_between_two_frames_all_count()
    {
        var result = ScriptedWindow.Run("quick-tap", _folder.Path, screenshot: null);

        result.AssertSucceeded();
        Assert.Contains(QuickTapScript.ResultPrefix + "clicks=1 text=a" + Environment.NewLine, result.Output, StringComparison.Ordinal);
    }
}
