/*
 * Holds the colours that the art classes import with using static, and the helpers that derive
 * shades from them. Base colours are built by Rgb from byte-style channels, while Darken and
 * Lighten work on the resulting 0..1 values. Changing a base colour therefore also changes the
 * rims, drops and highlights computed from it.
 */
using Korvo.Platform.Rendering;

namespace Korvo.Game.Assets.Art;

/// <summary>The colours of the game's art.</summary>
internal static class KorvoPalette
{
    public static readonly Color TokenBlue = Rgb(38, 173, 255);
    public static readonly Color TokenRed = Rgb(237, 26, 33);
    public static readonly Color TokenGreen = Rgb(1, 159, 72);
    public static readonly Color TokenYellow = Rgb(255, 224, 22);

    public static readonly Color SkyTop = Rgb(66, 36, 150);
    public static readonly Color SkyMiddle = Rgb(38, 22, 110);
    public static readonly Color SkyBottom = Rgb(15, 10, 52);
    public static readonly Color Glow = Rgb(128, 96, 255);

    public static readonly Color Ink = Rgb(40, 16, 92);
    public static readonly Color InkDeep = Rgb(22, 8, 58);

    public static readonly Color GoldLight = Rgb(255, 240, 150);
    public static readonly Color Gold = Rgb(255, 196, 38);
    public static readonly Color GoldDeep = Rgb(226, 122, 8);
    public static readonly Color GoldEdge = Rgb(150, 70, 6);

    public static readonly Color PanelTop = Rgb(255, 255, 255);
    public static readonly Color PanelBottom = Rgb(234, 236, 248);
    public static readonly Color PanelEdge = Rgb(204, 206, 230);
    /// <summary>
    /// Already partly transparent. A bare Shadow passed to a canvas's Shadow method is this colour.
    /// </summary>
    public static readonly Color Shadow = Rgb(6, 2, 24, 0.45f);

    public static readonly Color ButtonGreen = Rgb(46, 186, 84);
    public static readonly Color ButtonBlue = Rgb(38, 150, 245);
    public static readonly Color ButtonRed = Rgb(232, 48, 58);
    public static readonly Color ButtonYellow = Rgb(255, 186, 24);
    public static readonly Color ButtonViolet = Rgb(136, 76, 230);
    public static readonly Color ButtonGrey = Rgb(150, 152, 170);

    /// <summary>
    /// Channels are given as 0..255 and divided by 255, but alpha is already 0..1. Rgb(255, 224,
    /// 22) becomes about (1, 0.878, 0.086, 1). Nothing here clamps values outside those ranges.
    /// </summary>
    public static Color Rgb(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

    /// <summary>Mixes toward black by <paramref name="amount"/> (0..1).</summary>
    public static Color Darken(Color c, float amount) => Color.Lerp(c, new Color(0, 0, 0, c.A), amount);

    /// <summary>Mixes toward white by <paramref name="amount"/> (0..1).</summary>
    public static Color Lighten(Color c, float amount) => Color.Lerp(c, new Color(1, 1, 1, c.A), amount);
}
