namespace Korvo.Server.Ludo.Tables;

/// <summary>Pot, prize pool and prizes by place, from the fee, the seat count and the settings.</summary>
public static class LudoPrizes
{
    public static long Pot(int seats, long fee) => seats * fee;

    public static long Pool(int seats, long fee, LudoSettings settings)
    {
        decimal keep = 100m - (decimal)Math.Clamp(settings.CommissionPercent, 0, 100);
        return (long)Math.Floor(Pot(seats, fee) * keep / 100m);
    }

    public static IReadOnlyList<int> Shares(int seats, LudoSettings settings) =>
        settings.PrizeShares.TryGetValue(seats.ToString(System.Globalization.CultureInfo.InvariantCulture), out int[]? shares)
            ? shares
            : [100];

    /// <summary>Prizes for places 0, 1, … (places beyond the list win nothing).</summary>
    public static IReadOnlyList<long> Prizes(int seats, long fee, LudoSettings settings)
    {
        long pool = Pool(seats, fee, settings);
        return Shares(seats, settings).Select(share => (long)Math.Floor(pool * (decimal)share / 100m)).ToList();
    }

    /// <summary>The prize of the first place, as quoted to a player choosing a table.</summary>
    public static long WinAmount(int seats, long fee, LudoSettings settings)
    {
        IReadOnlyList<long> prizes = Prizes(seats, fee, settings);
        return prizes.Count > 0 ? prizes[0] : 0;
    }
}
