namespace Korvo.Ludo.Board;

/// <summary>Token colours in the order of the colour cycle blue → red → green → yellow.</summary>
public enum LudoColor
{
    Blue = 0,
    Red = 1,
    Green = 2,
    Yellow = 3,
}

public static class LudoColors
{
    public static string ToWire(this LudoColor color) => color switch
    {
        LudoColor.Blue => "blue",
        LudoColor.Red => "red",
        LudoColor.Green => "green",
        LudoColor.Yellow => "yellow",
        _ => throw new ArgumentOutOfRangeException(nameof(color)),
    };

    public static bool TryParse(string? text, out LudoColor color)
    {
        switch (text?.Trim().Trim('"').ToLowerInvariant())
        {
            case "blue": color = LudoColor.Blue; return true;
            case "red": color = LudoColor.Red; return true;
            case "green": color = LudoColor.Green; return true;
            case "yellow": color = LudoColor.Yellow; return true;
            default: color = LudoColor.Blue; return false;
        }
    }

    /// <summary>The colour <paramref name="steps"/> places after <paramref name="color"/> in the cycle.</summary>
    public static LudoColor Next(this LudoColor color, int steps) => (LudoColor)((((int)color + steps) % 4 + 4) % 4);

    /// <summary>The Teamup partner colour, opposite on the board: blue with green, red with yellow.</summary>
    public static LudoColor Partner(this LudoColor color) => color.Next(2);
}
