namespace Korvo.Server.Tambola;

/// <summary>Percent of the prize pool per pattern ("Tambola:PrizeShares"); the six must add up to 100.</summary>
public sealed class TambolaPrizeShareSettings
{
    public decimal EarlyFive { get; set; } = 10;

    public decimal TopLine { get; set; } = 15;

    public decimal MiddleLine { get; set; } = 15;

    public decimal BottomLine { get; set; } = 15;

    public decimal FourCorners { get; set; } = 15;

    public decimal FullHouse { get; set; } = 30;
}
