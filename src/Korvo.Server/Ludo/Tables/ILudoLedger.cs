namespace Korvo.Server.Ludo.Tables;

/// <summary>Chip movements of the Ludo tables. Each call is one all-or-nothing transaction.</summary>
public interface ILudoLedger
{
    long Balance(string accountId);

    /// <summary>
    /// Takes <paramref name="fee"/> from every account into the table's escrow, or from none; returns the accounts
    /// that were short. <paramref name="houseStake"/> is put in by the house for the seats it filled with bots.
    /// </summary>
    IReadOnlyList<string> TakeFees(string tableId, long fee, IReadOnlyList<string> accountIds, long houseStake);

    /// <summary>Gives everything the table holds back to whoever paid it (a match that did not run to its end).</summary>
    void Refund(string tableId);

    /// <summary>Pays the prizes from the escrow (the rest is the house's) and records every player's win or loss, in one transaction.</summary>
    void Settle(string tableId, LudoSettlement settlement);
}

/// <summary>One human player's result: chips paid out and whether it counts as a win.</summary>
public sealed record LudoPayout(string AccountId, long Chips, bool Won);

/// <summary>
/// The money of a finished match. <see cref="HouseTake"/> is what the house keeps: the commission, plus what
/// bots won, less the fees the house paid for its bots.
/// </summary>
public sealed record LudoSettlement(long Fee, IReadOnlyList<LudoPayout> Players, long Commission, long HouseTake);
