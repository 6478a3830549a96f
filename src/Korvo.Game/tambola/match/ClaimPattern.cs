using Korvo.Platform.Services;
using Korvo.Tambola;

namespace Korvo.Game.Tambola.Match;

/// <summary>How the claim panel names, prizes, voices and pictures each pattern.</summary>
public static class ClaimPattern
{
    /// <summary>The button name of a pattern without its ticket digit: "EarlyFive", "TopLine", … "FullHouse".</summary>
    public static string ButtonPrefix(this TambolaPattern pattern) => pattern switch
    {
        TambolaPattern.EarlyFive => "EarlyFive",
        TambolaPattern.TopLine => "TopLine",
        TambolaPattern.MiddleLine => "MiddleLine",
        TambolaPattern.BottomLine => "BottomLine",
        TambolaPattern.FourCorners => "FourCornersLine",
        _ => "FullHouse",
    };

    /// <summary>The celebration picture.</summary>
    public static string Picture(this TambolaPattern pattern) => pattern switch
    {
        TambolaPattern.EarlyFive => "Tambola/early_five",
        TambolaPattern.TopLine => "Tambola/top_line",
        TambolaPattern.MiddleLine => "Tambola/middle_line",
        TambolaPattern.BottomLine => "Tambola/bottom_line",
        TambolaPattern.FourCorners => "Tambola/4_corners",
        _ => "Tambola/ful_house",
    };

    /// <summary>The prize of the pattern in the game state, as text.</summary>
    public static string Prize(this TambolaPattern pattern, GS gs) => pattern switch
    {
        TambolaPattern.EarlyFive => gs.ef,
        TambolaPattern.TopLine => gs.tl,
        TambolaPattern.MiddleLine => gs.ml,
        TambolaPattern.BottomLine => gs.bl,
        TambolaPattern.FourCorners => gs.fc,
        _ => gs.fh,
    };

    /// <summary>The sound manager's clip of the pattern.</summary>
    public static AudioClip? Sound(this TambolaPattern pattern, SoundManager sm) => pattern switch
    {
        TambolaPattern.EarlyFive => sm.EarlyFive,
        TambolaPattern.TopLine => sm.TopLine,
        TambolaPattern.MiddleLine => sm.MiddleLine,
        TambolaPattern.BottomLine => sm.BottomLine,
        TambolaPattern.FourCorners => sm.FourCorners,
        _ => sm.FullHouse,
    };

    /// <summary>Reads a claim button's name: the pattern and the ticket 1 to 3.</summary>
    public static bool TryParseButton(string? name, out TambolaPattern pattern, out int ticket)
    {
        foreach (var candidate in TambolaPatterns.All)
        {
            var prefix = candidate.ButtonPrefix();
            if (name != null && name.Length == prefix.Length + 1 && name.StartsWith(prefix, StringComparison.Ordinal) &&
                name[^1] is >= '1' and <= '3')
            {
                pattern = candidate;
                ticket = name[^1] - '0';
                return true;
            }
        }

        pattern = default;
        ticket = 0;
        return false;
    }
}
