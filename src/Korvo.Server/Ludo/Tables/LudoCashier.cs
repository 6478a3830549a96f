using Korvo.Server.Game;
using Korvo.Server.Ludo.Rules;

namespace Korvo.Server.Ludo.Tables;

/// <summary>What taking the entry fees came to.</summary>
internal enum LudoFeeOutcome
{
    /// <summary>Every fee is in the table's escrow (or the table is free).</summary>
    Taken,

    /// <summary>Some players were short; nothing was taken.</summary>
    Short,

    /// <summary>The chips store failed; nothing was taken.</summary>
    Failed,
}

/// <summary>The money of one table through the ledger: entry fees, the refund of an unfinished match, prizes.</summary>
internal sealed class LudoCashier(LudoContext ctx, string tableId, long fee, bool teamup, LudoSeating seating)
{
    private int botFeeSeats;

    /// <summary>Takes the fee of every human at the table; the house puts in the fees of its bots.</summary>
    public LudoFeeOutcome TakeFees(IReadOnlyList<LudoSeat> humans, out IReadOnlyList<string> shortOf)
    {
        shortOf = [];
        if (fee > 0)
        {
            long houseStake = seating.Occupied.Count(s => s.IsBot) * fee;
            try
            {
                shortOf = ctx.Ledger.TakeFees(tableId, fee, humans.Select(s => s.Player.AccountId).ToList(), houseStake);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Nothing was taken (the transaction rolled back).
                LudoTableLog.LedgerFailed(ctx.Logger, ex, tableId, "taking the fees");
                return LudoFeeOutcome.Failed;
            }
            if (shortOf.Count > 0)
            {
                return LudoFeeOutcome.Short;
            }
        }
        botFeeSeats = seating.Occupied.Count(s => s.IsBot);
        return LudoFeeOutcome.Taken;
    }

    /// <summary>Gives the fees of a match that started but did not finish back.</summary>
    public void RefundUnfinished()
    {
        if (fee <= 0)
        {
            return;
        }
        ctx.Ledger.Refund(tableId);
        LudoTableLog.Refunded(ctx.Logger, tableId, seating.Occupied.Count(s => !s.IsBot), fee);
    }

    /// <summary>
    /// Pays the decided match and returns its settlement and the chips won by seat. When settling fails, every fee
    /// goes back instead and nobody has won anything.
    /// </summary>
    public (LudoSettlement Settlement, IReadOnlyDictionary<int, long> Won) Settle(IReadOnlyList<LudoStanding> standings)
    {
        Dictionary<int, long> won = Payouts(standings);
        var players = new List<LudoPayout>();
        long botWon = 0;
        foreach (LudoStanding standing in standings)
        {
            LudoSeat seat = seating[standing.Seat];
            long chips = won.GetValueOrDefault(standing.Seat);
            if (seat.IsBot)
            {
                botWon += chips;
            }
            else
            {
                players.Add(new LudoPayout(seat.Player.AccountId, chips, standing.Status != LudoStatus.Loser));
            }
        }
        long pot = PrizeTable.Pot(seating.PlayerCount, fee);
        long commission = pot - won.Values.Sum();
        var settlement = new LudoSettlement(fee, players, commission, commission + botWon - botFeeSeats * fee);
        try
        {
            ctx.Ledger.Settle(tableId, settlement);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Settling changed nothing: give every fee back rather than keep the chips in the table.
            LudoTableLog.LedgerFailed(ctx.Logger, ex, tableId, "settling");
            won.Clear();
            try
            {
                ctx.Ledger.Refund(tableId);
            }
            catch (Exception refundEx) when (refundEx is not OutOfMemoryException)
            {
                LudoTableLog.LedgerFailed(ctx.Logger, refundEx, tableId, "refunding");
            }
        }
        return (settlement, won);
    }

    /// <summary>
    /// Prizes by seat. Places held by seats that left go to the best placed seat still there. A player that left
    /// before playing forfeits its fee to the house: the prizes are those of a table without its seat, and a seat
    /// left alone by such departures only gets its own fee back.
    /// </summary>
    private Dictionary<int, long> Payouts(IReadOnlyList<LudoStanding> standings)
    {
        var won = new Dictionary<int, long>();
        if (fee <= 0)
        {
            return won;
        }
        List<LudoStanding> eligible = standings.Where(s => !s.LeftEarly).ToList();
        if (eligible.Count == 0)
        {
            return won;
        }
        int players = seating.PlayerCount - standings.Count(s => seating[s.Seat].LeftBeforePlaying);
        if (players < 2)
        {
            won[eligible[0].Seat] = fee;
            return won;
        }
        IReadOnlyList<long> prizes = ctx.Prizes.Supports(players)
            ? ctx.Prizes.Prizes(players, fee)
            : [ctx.Prizes.PrizePool(players, fee)];
        if (teamup)
        {
            long pool = prizes.Sum();
            List<LudoStanding> winners = eligible.Where(s => s.Status == LudoStatus.First).ToList();
            if (winners.Count == 0)
            {
                winners = [eligible[0]];
            }
            foreach (LudoStanding w in winners)
            {
                won[w.Seat] = pool / winners.Count;
            }
            return won;
        }
        for (int place = 0; place < prizes.Count; place++)
        {
            int seat = place < eligible.Count ? eligible[place].Seat : eligible[0].Seat;
            won[seat] = won.GetValueOrDefault(seat) + prizes[place];
        }
        return won;
    }
}
