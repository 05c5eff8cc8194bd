/*
 * Colour constants packed as 0xRRGGBB with no alpha, so opacity is chosen where a colour is used,
 * as with the alpha argument of ArtPainter.Flat. A Top and Bottom pair gives the two ends of a
 * downward gradient, in the order ArtPainter.Shaded takes them.
 */
namespace Quillfen.Game.Scenes.Art;

/// <summary>
/// The colours of the pictures every screen shares (sky, sun, clouds, hills, ground, coin, heart,
/// gems), as RGB hex for <see cref="ArtPainter"/>. Widget colours are in <c>UiPalette</c>.
/// </summary>
internal static class ArtPalette
{
    /// <summary>
    /// Red, green and blue take one byte each: 0x55B4F5 is 85, 180 and 245.
    /// </summary>
    public const uint SkyTop = 0x55B4F5;
    public const uint SkyBottom = 0xDDF3FF;

    public const uint SunGlow = 0xFFF6C8;
    public const uint SunFill = 0xFFF1A0;
    public const uint SunRim = 0xFFD152;

    public const uint Cloud = 0xFFFFFF;
    public const uint CloudShade = 0xD5E6F7;

    public const uint FarHillTop = 0x9CC9F0;
    public const uint FarHillBottom = 0x7FB3E6;
    public const uint NearHillTop = 0x7ACB74;
    public const uint NearHillBottom = 0x58AE5C;
    public const uint TreeTrunk = 0x7B5233;
    public const uint TreeTop = 0x4FA85A;
    public const uint TreeBottom = 0x3C8F4A;

    public const uint DirtTop = 0xB07A4C;
    public const uint DirtBottom = 0x8A5A34;
    public const uint DirtBand = 0x9C6940;
    public const uint Stone = 0xCBB8A4;
    public const uint StoneRim = 0x7E6650;
    public const uint GrassTop = 0x6FD16A;
    public const uint GrassBottom = 0x4DB351;
    public const uint GrassEdge = 0x3E8F3F;
    public const uint Tuft = 0x5CC45A;

    public const uint CoinTop = 0xFFE36A;
    public const uint CoinBottom = 0xF0A91C;
    public const uint CoinRim = 0x9A6400;
    public const uint CoinFace = 0xFFD23F;
    public const uint CoinFaceRim = 0xC78600;
    public const uint CoinMark = 0xA86A00;

    public const uint HeartTop = 0xFF6B81;
    public const uint HeartBottom = 0xE8304F;
    public const uint HeartRim = 0xB71D3A;

    /// <summary>
    /// The same white as Cloud under a name of its own, so either can change without the other.
    /// </summary>
    public const uint Shine = 0xFFFFFF;
}
