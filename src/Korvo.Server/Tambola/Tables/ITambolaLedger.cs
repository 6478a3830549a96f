using Korvo.Server.Accounts;

namespace Korvo.Server.Tambola.Tables;

/// <summary>Chip movements of the Tambola tables. Each call is one all-or-nothing transaction.</summary>
public interface ITambolaLedger
{
    long Balance(string accountId);

    /// <summary>
    /// Takes every stake into the table's escrow, or none; returns the accounts that were short.
    /// <paramref name="houseStake"/> is put in by the house for its bots' tickets.
    /// </summary>
    IReadOnlyList<string> TakeFees(string tableId, IReadOnlyList<ChipStake> stakes, long houseStake);

    /// <summary>Gives everything the table holds back to whoever paid it.</summary>
    void Refund(string tableId);

    /// <summary>Pays the prizes from the escrow (the rest is the house's) and counts wins and losses, in one transaction.</summary>
    void Settle(string tableId, IReadOnlyList<ChipPayout> payouts, IReadOnlyList<string> winners, IReadOnlyList<string> losers);
}
