namespace Korvo.Game.Ludo.Match;

/// <summary>The four colour names and their cycle blue → red → green → yellow → blue.</summary>
public static class LudoColors
{
    public const string Blue = "blue";
    public const string Red = "red";
    public const string Green = "green";
    public const string Yellow = "yellow";

    /// <summary>The colours in cycle order.</summary>
    public static readonly IReadOnlyList<string> Cycle = [Blue, Red, Green, Yellow];

    /// <summary>Position of a colour in the cycle, or -1 for a name that is none of the four.</summary>
    public static int CycleIndex(string colour) => colour switch
    {
        Blue => 0,
        Red => 1,
        Green => 2,
        Yellow => 3,
        _ => -1,
    };

    /// <summary>The colour <paramref name="steps"/> places after <paramref name="colour"/> in the cycle.</summary>
    public static string After(string colour, int steps)
    {
        var i = CycleIndex(colour);
        return i < 0 ? colour : Cycle[(i + steps) % 4];
    }

    /// <summary>The offline Teamup partner colour: blue with green, red with yellow.</summary>
    public static string Partner(string colour) => colour switch
    {
        Blue => Green,
        Green => Blue,
        Red => Yellow,
        Yellow => Red,
        _ => "",
    };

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
