using System.Globalization;

namespace Korvo.Server.Game;

/// <summary>
/// Prizes of a table: pot = seats × fee; the prize pool is the pot less the commission; each place gets its
/// configured percent of the pool (rounded down). Whatever is not paid out is the house's commission, so
/// prizes plus commission always equal the pot.
/// </summary>
public sealed class PrizeTable
{
    private readonly decimal _commissionPercent;
    private readonly Dictionary<int, int[]> _shares;

    public PrizeTable(decimal commissionPercent, IReadOnlyDictionary<string, List<int>> shares)
    {
        _commissionPercent = commissionPercent;
        _shares = [];
        foreach (var (key, list) in shares)
        {
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var seats) || seats < 2)
            {
                throw new InvalidOperationException($"Prize table: \"{key}\" is not a seat count.");
            }

            if (list.Any(p => p < 0) || list.Sum() > 100 || list.Count > seats)
            {
                throw new InvalidOperationException($"Prize table for {seats} seats must be at most {seats} shares adding up to at most 100.");
            }

            _shares[seats] = [.. list];
        }
    }

    public bool Supports(int seats) => _shares.ContainsKey(seats);

    public static long Pot(int seats, long fee) => checked(seats * fee);

    public long PrizePool(int seats, long fee) => (long)decimal.Floor(Pot(seats, fee) * (100 - _commissionPercent) / 100);

    /// <summary>Prize per finishing place, first place first.</summary>
    public IReadOnlyList<long> Prizes(int seats, long fee)
    {
        if (!_shares.TryGetValue(seats, out var shares))
        {
            throw new ArgumentOutOfRangeException(nameof(seats), seats, "No prize table for that many seats.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(fee);
        var pool = PrizePool(seats, fee);
        return [.. shares.Select(s => (long)decimal.Floor((decimal)pool * s / 100))];
    }

    public long Commission(int seats, long fee) => Pot(seats, fee) - Prizes(seats, fee).Sum();
}
