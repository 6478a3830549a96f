using Korvo.Server.Ludo.Tables;

namespace Korvo.Server.Tests.Ludo;

internal sealed class MemoryLedger : ILudoLedger
{
    public Dictionary<string, long> Chips { get; } = [];

    public Dictionary<string, (int Won, int Lost)> Counters { get; } = [];

    public long HouseTake { get; private set; }

    public List<LudoSettlement> Settlements { get; } = [];

    public long Balance(string accountId) => Chips.GetValueOrDefault(accountId);

    public IReadOnlyList<string> TakeFees(string tableId, long fee, IReadOnlyList<string> accountIds)
    {
        var shortOf = accountIds.Where(a => Balance(a) < fee).ToList();
        if (shortOf.Count == 0)
        {
            foreach (string a in accountIds)
            {
                Chips[a] -= fee;
            }
        }
        return shortOf;
    }

    public void Refund(string tableId, long fee, IReadOnlyList<string> accountIds)
    {
        foreach (string a in accountIds)
        {
            Chips[a] = Balance(a) + fee;
        }
    }

    public void Settle(string tableId, LudoSettlement settlement)
    {
        Settlements.Add(settlement);
        HouseTake += settlement.HouseTake;
        foreach (LudoPayout p in settlement.Players)
        {
            Chips[p.AccountId] = Balance(p.AccountId) + p.Chips;
            (int won, int lost) = Counters.GetValueOrDefault(p.AccountId);
            Counters[p.AccountId] = p.Won ? (won + 1, lost) : (won, lost + 1);
        }
    }
}
