using System.Globalization;

namespace Korvo.Tambola;

/// <summary>
/// The prizes of a match: pool = pot less the commission percent of it (rounded down); each pattern but full
/// house gets its share of the pool rounded down, full house gets the rest, so the six add up to the pool.
/// </summary>
public sealed class PrizeSplit
{
    private readonly long[] _prizes;

    private PrizeSplit(long pot, long pool, long[] prizes)
    {
        Pot = pot;
        Pool = pool;
        _prizes = prizes;
    }

    /// <summary>The fees paid for every ticket in play.</summary>
    public long Pot { get; }

    public long Pool { get; }

    /// <summary>What the house keeps when every prize is won.</summary>
    public long Commission => Pot - Pool;

    public long this[TambolaPattern pattern] => _prizes[(int)pattern];

    /// <summary>A prize as the integer text the table data carries ("ef", …).</summary>
    public string Text(TambolaPattern pattern) => this[pattern].ToString(CultureInfo.InvariantCulture);

    public static PrizeSplit Compute(long pot, decimal commissionPercent, PrizeShares shares)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pot);
        ArgumentNullException.ThrowIfNull(shares);
        if (commissionPercent is < 0 or > 100)
        {
            throw new ArgumentOutOfRangeException(nameof(commissionPercent), commissionPercent, "must be 0–100");
        }
        shares.Validate();
        long pool = (long)decimal.Floor(pot * (100 - commissionPercent) / 100);
        var prizes = new long[TambolaPatterns.All.Count];
        long paid = 0;
        foreach (TambolaPattern pattern in TambolaPatterns.All)
        {
            if (pattern != TambolaPattern.FullHouse)
            {
                prizes[(int)pattern] = (long)decimal.Floor(pool * shares[pattern] / 100);
                paid += prizes[(int)pattern];
            }
        }
        prizes[(int)TambolaPattern.FullHouse] = pool - paid;
        return new PrizeSplit(pot, pool, prizes);
    }
}
