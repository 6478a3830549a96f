using Korvo.Ludo.Board;
using BoardColors = Korvo.Ludo.Board.LudoColors;

namespace Korvo.Game.Ludo.Match;

/// <summary>The four colour names (the board colours' wire names) and their cycle blue → red → green → yellow → blue.</summary>
public static class LudoColors
{
    public const string Blue = "blue";
    public const string Red = "red";
    public const string Green = "green";
    public const string Yellow = "yellow";

    /// <summary>The colours in cycle order.</summary>
    public static readonly IReadOnlyList<string> Cycle = [.. Enum.GetValues<LudoColor>().Select(c => c.ToWire())];

    /// <summary>The board colour of a name, or null for a name that is none of the four.</summary>
    public static LudoColor? ColorOf(string colour) =>
        BoardColors.TryParse(colour, out var c) && c.ToWire() == colour ? c : null;

    /// <summary>Position of a colour in the cycle, or -1 for a name that is none of the four.</summary>
    public static int CycleIndex(string colour) => ColorOf(colour) is { } c ? (int)c : -1;

    /// <summary>The colour <paramref name="steps"/> places after <paramref name="colour"/> in the cycle.</summary>
    public static string After(string colour, int steps) => ColorOf(colour) is { } c ? c.Next(steps).ToWire() : colour;

    /// <summary>The offline Teamup partner colour: blue with green, red with yellow.</summary>
    public static string Partner(string colour) => ColorOf(colour) is { } c ? c.Partner().ToWire() : "";

    /// <summary>The colour of the enumeration value a home carries in the screen design.</summary>
    public static string Name(COLOR c) => c switch
    {
        COLOR.red => Red,
        COLOR.green => Green,
        COLOR.blue => Blue,
        _ => Yellow,
    };

    /// <summary>The letter tokens of a colour are named with ("R1" … "Y4").</summary>
    public static char Letter(COLOR c) => c switch
    {
        COLOR.red => 'R',
        COLOR.green => 'G',
        COLOR.blue => 'B',
        _ => 'Y',
    };

    /// <summary>Seat-panel and token colours as RGBA bytes.</summary>
    public static (byte R, byte G, byte B) Rgb(string colour) => colour switch
    {
        Blue => (38, 173, 255),
        Red => (237, 26, 33),
        Green => (1, 159, 72),
        Yellow => (255, 224, 22),
        _ => (255, 255, 255),
    };
}
