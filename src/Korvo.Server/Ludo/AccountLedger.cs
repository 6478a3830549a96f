/*
 * Adapts the account store to the ledger the Ludo tables use, turning fees and settlements into
 * the store's stakes and payouts.
 */
using Korvo.Server.Accounts;
using Korvo.Server.Ludo.Tables;

namespace Korvo.Server.Ludo;

/// <summary>Table chips through the account store: fees into escrow, prizes and results in one transaction.</summary>
internal sealed class AccountLedger(AccountStore accounts) : ILudoLedger
{
    public long Balance(string accountId) => accounts.GetChips(accountId);

    public IReadOnlyList<string> TakeFees(string tableId, long fee, IReadOnlyList<string> accountIds, long houseStake)
    {
        // Each account stakes the same fee. An empty result means the fees were taken; otherwise
        // it names the accounts that were short.
        FeeResult result = accounts.TakeFees(tableId, accountIds.Select(a => new ChipStake(a, fee)).ToList(), houseStake);
        return result.Taken ? [] : result.ShortAccounts;
    }

    public void Refund(string tableId) => accounts.RefundTable(tableId);

    public void Settle(string tableId, LudoSettlement settlement)
    {
        // Players with no chips to receive get no payout entry but still count below as winner or
        // loser.
        var payouts = settlement.Players.Where(p => p.Chips > 0).Select(p => new ChipPayout(p.AccountId, p.Chips)).ToList();
        accounts.SettleTable(
            tableId,
            payouts,
            settlement.Players.Where(p => p.Won).Select(p => p.AccountId),
            settlement.Players.Where(p => !p.Won).Select(p => p.AccountId));
    }
}
