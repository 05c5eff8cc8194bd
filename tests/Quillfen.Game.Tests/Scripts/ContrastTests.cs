/*
 * Checks that each listed text colour stands out from its backdrop by a ratio of at least 4.5.
 * Pairs feeds the theory row by row, Ratio compares the two colours, and Luminance gives it the
 * brightness of each. Luminance ignores alpha, so a translucent backdrop has to be flattened with
 * Over before it enters the table.
 */
using Quillfen.Engine.Rendering;
using Quillfen.Game.Scenes.Art;
using Quillfen.Game.Scenes.Run;
using Quillfen.Game.Scenes.Ui;

namespace Quillfen.Game.Tests.Scripts;

/// <summary>Every text colour against what it is drawn on reads at 4.5:1 or better (the WCAG measure).</summary>
public class ContrastTests
{
    public static TheoryData<string, Color, Color> Pairs => new()
    {
        { "titles and the sign-in line on the menus' sky, top", UiPalette.OnSky, Color.FromHex(ArtPalette.SkyTop) },
        { "titles and the sign-in line on the menus' sky, bottom", UiPalette.OnSky, Color.FromHex(ArtPalette.SkyBottom) },
        { "titles and the sign-in line on the far hills, top", UiPalette.OnSky, Color.FromHex(ArtPalette.FarHillTop) },
        { "titles and the sign-in line on the far hills, bottom", UiPalette.OnSky, Color.FromHex(ArtPalette.FarHillBottom) },
        { "a label on a cloud", UiPalette.OnSky, Color.FromHex(ArtPalette.CloudShade) },
        { "primary button label, top", UiPalette.PrimaryLabel, UiPalette.PrimaryTop },
        { "primary button label, bottom", UiPalette.PrimaryLabel, UiPalette.PrimaryBottom },
        { "secondary button label, top", UiPalette.SecondaryLabel, UiPalette.SecondaryTop },
        { "secondary button label, bottom", UiPalette.SecondaryLabel, UiPalette.SecondaryBottom },
        { "panel text", UiPalette.Ink, UiPalette.PanelBottom },
        { "thumb button caption over the lightest backdrop", RunUi.HudInk, Over(RunUi.ThumbGlass, Color.White) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Text_reads_against_its_backdrop(string what, Color text, Color backdrop)
    {
        var ratio = Ratio(text, backdrop);
        Assert.True(ratio >= 4.5, $"{what}: {ratio:0.00}:1");
    }

    /// <summary>
    /// Blends by the top colour's alpha and returns an opaque colour: black at alpha 0.25 over
    /// white gives 0.75 in each channel.
    /// </summary>
    private static Color Over(Color top, Color bottom) => new(
        top.R * top.A + bottom.R * (1f - top.A),
        top.G * top.A + bottom.G * (1f - top.A),
        top.B * top.A + bottom.B * (1f - top.A),
        1f);

    private static double Ratio(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        // The lighter colour goes on top, so the order of the arguments doesn't matter and the
        // result is at least 1. White on black gives 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        // Undoes the sRGB curve, as the weights below hold for linear light only; mid-grey 0.5
        // becomes about 0.21.
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }
}
