namespace Korvo.Tambola;

/// <summary>Names of the patterns on the wire and on screen.</summary>
public static class TambolaPatterns
{
    public static IReadOnlyList<TambolaPattern> All { get; } =
    [
        TambolaPattern.EarlyFive,
        TambolaPattern.TopLine,
        TambolaPattern.MiddleLine,
        TambolaPattern.BottomLine,
        TambolaPattern.FourCorners,
        TambolaPattern.FullHouse,
    ];

    /// <summary>The "claim" of "CLAIM" and the claimed flag of "RJTT": "early_five", "top", "middle", "bottom", "four_cor", "full_house".</summary>
    public static string ClaimName(this TambolaPattern pattern) => pattern switch
    {
        TambolaPattern.EarlyFive => "early_five",
        TambolaPattern.TopLine => "top",
        TambolaPattern.MiddleLine => "middle",
        TambolaPattern.BottomLine => "bottom",
        TambolaPattern.FourCorners => "four_cor",
        TambolaPattern.FullHouse => "full_house",
        _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern, null),
    };

    /// <summary>The prize field of "TADT": "ef", "tl", "ml", "bl", "fc", "fh".</summary>
    public static string PrizeField(this TambolaPattern pattern) => pattern switch
    {
        TambolaPattern.EarlyFive => "ef",
        TambolaPattern.TopLine => "tl",
        TambolaPattern.MiddleLine => "ml",
        TambolaPattern.BottomLine => "bl",
        TambolaPattern.FourCorners => "fc",
        TambolaPattern.FullHouse => "fh",
        _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern, null),
    };

    /// <summary>The name shown to players ("WINT" text).</summary>
    public static string DisplayName(this TambolaPattern pattern) => pattern switch
    {
        TambolaPattern.EarlyFive => "Early Five",
        TambolaPattern.TopLine => "Top Line",
        TambolaPattern.MiddleLine => "Middle Line",
        TambolaPattern.BottomLine => "Bottom Line",
        TambolaPattern.FourCorners => "Four Corners",
        TambolaPattern.FullHouse => "Full House",
        _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern, null),
    };

    /// <summary>Reads a claim name exactly as <see cref="ClaimName"/> writes it.</summary>
    public static bool TryParseClaim(string? name, out TambolaPattern pattern)
    {
        foreach (TambolaPattern candidate in All)
        {
            if (string.Equals(candidate.ClaimName(), name, StringComparison.Ordinal))
            {
                pattern = candidate;
                return true;
            }
        }
        pattern = default;
        return false;
    }
}
