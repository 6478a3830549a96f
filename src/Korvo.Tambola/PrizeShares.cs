namespace Korvo.Tambola;

/// <summary>Percent of the prize pool each pattern wins; the six add up to 100.</summary>
public sealed record PrizeShares(
    decimal EarlyFive,
    decimal TopLine,
    decimal MiddleLine,
    decimal BottomLine,
    decimal FourCorners,
    decimal FullHouse)
{
    /// <summary>Early five 10 %, each line 15 %, four corners 15 %, full house 30 %.</summary>
    public static PrizeShares Default { get; } = new(10, 15, 15, 15, 15, 30);

    public decimal this[TambolaPattern pattern] => pattern switch
    {
        TambolaPattern.EarlyFive => EarlyFive,
        TambolaPattern.TopLine => TopLine,
        TambolaPattern.MiddleLine => MiddleLine,
        TambolaPattern.BottomLine => BottomLine,
        TambolaPattern.FourCorners => FourCorners,
        TambolaPattern.FullHouse => FullHouse,
        _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern, null),
    };

    /// <summary>Throws <see cref="ArgumentException"/> unless every share is 0 or more and they add up to 100.</summary>
    public void Validate()
    {
        if (TambolaPatterns.All.Any(p => this[p] < 0))
        {
            throw new ArgumentException("Tambola prize shares must not be negative.");
        }
        decimal total = TambolaPatterns.All.Sum(p => this[p]);
        if (total != 100)
        {
            throw new ArgumentException($"Tambola prize shares add up to {total}, not 100.");
        }
    }
}
