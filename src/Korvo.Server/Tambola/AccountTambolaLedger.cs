/*
 * Adapts the account store to the chip interface of the Tambola tables by forwarding each call. It
 * holds no chips or state itself; the table id ties the fees taken to a later refund or
 * settlement.
 */
using Korvo.Server.Accounts;
using Korvo.Server.Tambola.Tables;

namespace Korvo.Server.Tambola;

/// <summary>Table chips through the account store: fees into escrow, prizes and results in one transaction.</summary>
internal sealed class AccountTambolaLedger(AccountStore accounts) : ITambolaLedger
{
    public long Balance(string accountId) => accounts.GetChips(accountId);

    public IReadOnlyList<string> TakeFees(string tableId, IReadOnlyList<ChipStake> stakes, long houseStake)
    {
        FeeResult result = accounts.TakeFees(tableId, stakes, houseStake);
        // An empty list means the fees were taken, so callers must check it before going on.
        return result.Taken ? [] : result.ShortAccounts;
    }

    public void Refund(string tableId) => accounts.RefundTable(tableId);

    public void Settle(string tableId, IReadOnlyList<ChipPayout> payouts, IReadOnlyList<string> winners, IReadOnlyList<string> losers) =>
        accounts.SettleTable(tableId, payouts, winners, losers);
}
