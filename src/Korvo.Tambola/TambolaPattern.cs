namespace Korvo.Tambola;

/// <summary>The six prizes of a match, in the order the claim panel lists them.</summary>
public enum TambolaPattern
{
    EarlyFive,
    TopLine,
    MiddleLine,
    BottomLine,
    FourCorners,
    FullHouse,
}
