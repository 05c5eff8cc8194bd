using Quillfen.Engine.Rendering;

namespace Quillfen.Game.Scenes.Ui;

/// <summary>The colours and text sizes every screen's widgets share.</summary>
internal static class UiPalette
{
    public static readonly Color Ink = Color.FromHex(0x263250);

    /// <summary>Text drawn straight on a screen's light sky, and the soft light glow under it.</summary>
    public static readonly Color OnSky = Ink;
    public static readonly Color OnSkyGlow = new(1f, 1f, 1f, 0.55f);

    public static readonly Color PanelTop = Color.FromHex(0xFFFFFF);
    public static readonly Color PanelBottom = Color.FromHex(0xEEF3FB);
    public static readonly Color PanelOutline = Color.FromHex(0xD3DCEB);

    public static readonly Color PrimaryTop = Color.FromHex(0xFF9A4A);
    public static readonly Color PrimaryBottom = Color.FromHex(0xF2711F);
    public static readonly Color PrimaryOutline = Color.FromHex(0xD85E12);
    // Dark, not white: white on this orange reads at barely 2:1.
    public static readonly Color PrimaryLabel = Color.FromHex(0x1A2238);

    public static readonly Color SecondaryTop = Color.FromHex(0xEEF3FA);
    public static readonly Color SecondaryBottom = Color.FromHex(0xD9E2F0);
    public static readonly Color SecondaryOutline = Color.FromHex(0xB8C5DA);
    /// <summary>
    /// Static fields are initialised in textual order, so Ink must stay declared above this line;
    /// otherwise the label would take the default Color value.
    /// </summary>
    public static readonly Color SecondaryLabel = Ink;

    public static readonly Color Shadow = new(0.06f, 0.09f, 0.22f, 0.28f);

    /// <summary>The veil over the screen behind a modal panel.</summary>
    public static readonly Color Dim = new(0.05f, 0.08f, 0.17f, 0.58f);

    /// <summary>Button tints, multiplied into the button's own colours.</summary>
    public static readonly Color Hover = new(0.9f, 0.93f, 1f, 1f);
    public static readonly Color Press = new(0.8f, 0.82f, 0.88f, 1f);
    /// <summary>
    /// The alpha of 0.6 makes a disabled button translucent as well as darker.
    /// </summary>
    public static readonly Color Disabled = new(0.85f, 0.85f, 0.85f, 0.6f);

    public const float TitleSize = 60f;
    public const float BodySize = 44f;
    public const float ButtonLabelSize = 42f;
}
