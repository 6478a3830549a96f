/*
 * Keeps the money of Ludo tables in plain dictionaries so that tests can check where the chips
 * went. TakeFees moves entry fees from the players, and a stake from the house, into escrow under
 * the table id. From there Refund hands the entries back, or Settle pays the prizes and leaves the
 * rest to the house; both then drop the table's escrow.
 */
using Korvo.Server.Ludo.Tables;

namespace Korvo.Server.Tests.Ludo;

/// <summary>Balances, table escrow and the house, in memory: chips + escrow + house stays constant.</summary>
internal sealed class MemoryLedger : ILudoLedger
{
    private readonly Dictionary<string, List<(string Account, long Amount)>> escrow = [];

    public Dictionary<string, long> Chips { get; } = [];

    public Dictionary<string, (int Won, int Lost)> Counters { get; } = [];

    /// <summary>The house's net: commission kept, plus what it got back for its bots, less the stakes it put in.</summary>
    public long House { get; private set; }

    public long Escrow => escrow.Values.Sum(e => e.Sum(x => x.Amount));

    public List<LudoSettlement> Settlements { get; } = [];

    /// <summary>Make the next calls fail the way a broken store would (throwing, changing nothing).</summary>
    public bool FailTakeFees { get; set; }

    public bool FailSettle { get; set; }

    public long Balance(string accountId) => Chips.GetValueOrDefault(accountId);

    public IReadOnlyList<string> TakeFees(string tableId, long fee, IReadOnlyList<string> accountIds, long houseStake)
    {
        if (FailTakeFees)
        {
            throw new InvalidOperationException("store down");
        }
        // All or nothing: one account below the fee means nobody is charged, and the returned list
        // names those who fell short. An empty list means the fees were taken.
        var shortOf = accountIds.Where(a => Balance(a) < fee).ToList();
        if (shortOf.Count == 0)
        {
            List<(string, long)> held = escrow.TryGetValue(tableId, out var e) ? e : escrow[tableId] = [];
            foreach (string a in accountIds)
            {
                Chips[a] -= fee;
                held.Add((a, fee));
            }
            House -= houseStake;
            // Held under a reserved name so that Refund can credit House instead of a player.
            held.Add(("~house", houseStake));
        }
        return shortOf;
    }

    public void Refund(string tableId)
    {
        // A table without escrow yields nothing here, so refunding twice pays only once.
        foreach ((string a, long amount) in escrow.GetValueOrDefault(tableId) ?? [])
        {
            if (a == "~house")
            {
                House += amount;
            }
            else
            {
                Chips[a] = Balance(a) + amount;
            }
        }
        escrow.Remove(tableId);
    }

    public void Settle(string tableId, LudoSettlement settlement)
    {
        if (FailSettle)
        {
            throw new InvalidOperationException("store down");
        }
        long held = escrow.GetValueOrDefault(tableId)?.Sum(x => x.Amount) ?? 0;
        long paid = settlement.Players.Sum(p => p.Chips);
        // Checked before anything changes, so a refused settlement leaves balances, counters and
        // escrow as they were. A table without escrow holds 0 and cannot pay a positive total.
        if (paid > held)
        {
            throw new InvalidOperationException($"table holds {held}, prizes need {paid}");
        }
        Settlements.Add(settlement);
        // With 300 held and 270 paid, the house gains 30.
        House += held - paid;
        escrow.Remove(tableId);
        foreach (LudoPayout p in settlement.Players)
        {
            Chips[p.AccountId] = Balance(p.AccountId) + p.Chips;
            (int won, int lost) = Counters.GetValueOrDefault(p.AccountId);
            Counters[p.AccountId] = p.Won ? (won + 1, lost) : (won, lost + 1);
        }
    }
}
