/*
 * Takes a match from seating to payout through the states Waiting, Starting, Playing, Ended and
 * Closed. A full public table, the wait timer or the admin's Play leads to Start, which takes the
 * fees, computes the prizes and draws the call order. The step timer then drives SendTableData and
 * CallNext, while claims of persons and bots meet in Claim. End settles the chips, and Close
 * cancels the timers and tells the host. Timers can come due after the state has changed, so
 * callbacks check the state or are cancelled when the match ends.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Accounts;
using Korvo.Server.Bots;
using Korvo.Server.Ludo.Tables;
using Korvo.Tambola;

namespace Korvo.Server.Tambola.Tables;

/// <summary>
/// One Tambola table (a public table of a mode or a private room): seating, the fees, the calls, the claims and
/// the payout, as a state machine on the tables' clock. Every method runs on the game loop; a request that does
/// not fit the table's state is logged and changes nothing.
/// </summary>
public sealed class TambolaTable
{
    public const string GameType = "tambola";

    private readonly TambolaContext ctx;
    private readonly ITambolaTableHost host;
    /// <summary>
    /// A seat's index is its place in this array, and null means free. Seats are emptied only
    /// before the start; a player who leaves later keeps the place with Left set.
    /// </summary>
    private readonly TambolaSeat?[] seats;
    /// <summary>
    /// Carries the match forward: first the pause after the start, then each interval between
    /// calls.
    /// </summary>
    private readonly LudoTimerSlot step;
    /// <summary>
    /// Limits how long a public table waits for more players before bots fill it up.
    /// </summary>
    private readonly LudoTimerSlot wait;
    /// <summary>
    /// Keeps an ended table for players who were offline at the end, then closes it.
    /// </summary>
    private readonly LudoTimerSlot keep;
    private readonly List<ILudoTimer> botClaims = [];
    /// <summary>
    /// Bot claims already scheduled. A completed pattern stays complete, so without this each later
    /// call would schedule the same claim again.
    /// </summary>
    private readonly HashSet<(int Seat, TambolaPattern Pattern)> botPlanned = [];
    /// <summary>
    /// Patterns nobody has won yet. Claim moves a pattern from here to winners, so each pattern has
    /// one winner.
    /// </summary>
    private readonly HashSet<TambolaPattern> open = [.. TambolaPatterns.All];
    private readonly Dictionary<TambolaPattern, TambolaSeat> winners = [];
    /// <summary>
    /// The numbers in the order they will be called; empty until Start draws it.
    /// </summary>
    private int[] order = [];

    public TambolaTable(TambolaContext context, ITambolaTableHost host, string id, TambolaMode mode, int capacity, TambolaRoom? room = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        ctx = context;
        this.host = host;
        Id = id;
        Mode = mode;
        Room = room;
        seats = new TambolaSeat?[capacity];
        step = new LudoTimerSlot(context.Clock);
        wait = new LudoTimerSlot(context.Clock);
        keep = new LudoTimerSlot(context.Clock);
        Called = new CalledNumbers(mode.Layout().MaxNumber);
    }

    public string Id { get; }

    public TambolaMode Mode { get; }

    public TicketLayout Layout => Mode.Layout();

    /// <summary>The private room this table is, or null for a public table.</summary>
    public TambolaRoom? Room { get; }

    public bool IsPrivate => Room is not null;

    public TambolaTableState State { get; private set; } = TambolaTableState.Waiting;

    public int Capacity => seats.Length;

    public IEnumerable<TambolaSeat> Seats => seats.OfType<TambolaSeat>();

    public int PlayerCount => Seats.Count();

    public int HumanCount => Seats.Count(s => !s.IsBot);

    public bool IsFull => PlayerCount == Capacity;

    public CalledNumbers Called { get; }

    /// <summary>The prizes, once the fees are taken.</summary>
    public PrizeSplit? Prizes { get; private set; }

    public IReadOnlyCollection<TambolaPattern> OpenPatterns => open;

    public IReadOnlyDictionary<TambolaPattern, TambolaSeat> Winners => winners;

    /// <summary>
    /// Also finds seats whose player has left the match, so callers that care must check Left.
    /// </summary>
    public TambolaSeat? SeatOf(string accountId) => Seats.FirstOrDefault(s => s.Player.AccountId == accountId);

    /// <summary>
    /// Evaluated afresh at each use, so a change of Left or Connected counts from the next message.
    /// Players who are offline miss events and get the whole state from Rejoin.
    /// </summary>
    private IEnumerable<TambolaSeat> Listeners => Seats.Where(s => !s.IsBot && !s.Left && s.Connected);

    private TimeSpan CallInterval => ctx.Settings.CallInterval(Mode);

    // ---- seating -------------------------------------------------------------------------------------------

    /// <summary>Seats a player at the lowest free seat with freshly dealt tickets: "GTIT" to the player, "JTT" to the table.</summary>
    public TambolaSeat Join(TambolaPlayer player, int tickets, long fee)
    {
        ArgumentNullException.ThrowIfNull(player);
        // The caller must have checked all this already, so a failure here is a programming error
        // and not a refused request.
        if (State != TambolaTableState.Waiting || IsFull || SeatOf(player.AccountId) is not null)
        {
            throw new InvalidOperationException("The table cannot seat this player.");
        }
        int index = Array.IndexOf(seats, null);
        var seat = new TambolaSeat(index, player, TicketGenerator.Deal(Layout, tickets, ctx.Random), fee);
        seats[index] = seat;
        TambolaLog.Joined(ctx.Logger, Id, player.AccountId, index, tickets);
        if (!player.IsBot)
        {
            ctx.Outbound.Send(player.AccountId, "GTIT", TableInfo(seat));
        }
        // The seat is already filled, so the count includes the new player, who also gets "JTT"
        // after "GTIT".
        JsonObject joined = TambolaWire.Joined(Id, seat, PlayerCount);
        foreach (TambolaSeat s in Listeners)
        {
            // Each listener gets a copy, because a JsonNode can have only one parent.
            ctx.Outbound.Send(s.Player.AccountId, "JTT", joined.DeepClone().AsObject());
        }
        // A private room has no timer and does not start when full; it waits for the admin's
        // "PLAY".
        if (!IsPrivate)
        {
            if (IsFull)
            {
                Start();
            }
            else if (!wait.IsArmed && !player.IsBot)
            {
                wait.Start(TambolaSettings.Seconds(ctx.Settings.WaitSeconds), WaitEnded);
            }
        }
        // By now the match may have started, or the table may even have closed if the fees could
        // not be taken.
        return seat;
    }

    /// <summary>
    /// Describes the table to one player, whose own seat is marked in the player list. For a
    /// private room it also carries the code, which may differ from the one the admin asked for.
    /// </summary>
    private JsonObject TableInfo(TambolaSeat own)
    {
        var data = new JsonObject
        {
            ["si"] = own.Index,
            ["uid"] = own.Player.AccountId,
            ["mode"] = Mode.WireName(),
            ["_id"] = Id,
            ["pi"] = new JsonArray([.. Seats.Select(s => (JsonNode)TambolaWire.Player(s, s == own))]),
        };
        if (Room is { } room)
        {
            data["gt"] = "private";
            data["adminID"] = room.AdminId;
            data["code"] = room.Code;
        }
        return data;
    }

    private void WaitEnded()
    {
        // The timer may come due when the table has started or holds no person; bots are never
        // left to play alone.
        if (State != TambolaTableState.Waiting || HumanCount == 0)
        {
            return;
        }
        FillWithBots();
        Start();
    }

    private void FillWithBots()
    {
        List<TambolaTicketOption> options = ctx.Settings.TicketOptions!;
        // Capped by the capacity, since Join throws on a full table. With a minimum of 5 and 3
        // players seated, two bots are added; at or above the minimum none are.
        while (PlayerCount < Math.Min(ctx.Settings.MinPlayers, Capacity))
        {
            // Collected anew for each bot, so that the names include the bot seated just before.
            var names = Seats.Select(s => s.Player.Name).ToHashSet();
            var bot = BotNames.Create(ctx.Settings.BotNames ?? [], new Random(ctx.Random.Next(int.MaxValue)), names);
            TambolaTicketOption option = options[ctx.Random.Next(options.Count)];
            Join(new TambolaPlayer(bot.AccountId, bot.Name, bot.Picture, bot.LoginType, IsBot: true), option.Tickets, option.Fee);
        }
    }

    /// <summary>Frees a seat before the start: "LTT" to the others. A table left without a person closes; so does a room its admin left.</summary>
    private void RemoveWaiting(TambolaSeat seat, bool adminCloses = true)
    {
        // The seat is emptied first, so the leaver is not among the listeners told below.
        seats[seat.Index] = null;
        host.Released(this, seat.Player.AccountId);
        foreach (TambolaSeat s in Listeners)
        {
            ctx.Outbound.Send(s.Player.AccountId, "LTT", new JsonObject { ["si"] = seat.Index });
        }
        // The others are unseated and released before Close, which then finds no persons left to
        // release.
        if (Room is { } room && adminCloses && seat.Player.AccountId == room.AdminId)
        {
            foreach (TambolaSeat s in Seats.Where(s => !s.IsBot).ToList())
            {
                ctx.Outbound.Send(s.Player.AccountId, "WC", TambolaWire.Message("The admin closed the room."));
                seats[s.Index] = null;
                host.Released(this, s.Player.AccountId);
            }
            Close();
        }
        else if (HumanCount == 0)
        {
            Close();
        }
    }

    // ---- start ---------------------------------------------------------------------------------------------

    /// <summary>"PLAY" from the admin of a private room.</summary>
    public void Play(string accountId)
    {
        if (Room is null || accountId != Room.AdminId || State != TambolaTableState.Waiting)
        {
            TambolaLog.Refused(ctx.Logger, Id, accountId, "PLAY", "not the admin of a waiting room");
            return;
        }
        if (PlayerCount < 2)
        {
            ctx.Outbound.Send(accountId, "WC", TambolaWire.Message(TambolaTexts.TooFewPlayers));
            return;
        }
        Start();
    }

    /// <summary>Takes the fees (a short player is unseated with "IC") and starts the match.</summary>
    private void Start()
    {
        // A start by filling up or by retrying must not be followed by the wait timer.
        wait.Cancel();
        while (true)
        {
            // Each round tries to take the fees from whoever is seated now. Any short player means
            // that no match starts on this round: the short ones are unseated and the rest are
            // tried again. With three persons and one short, the second round charges the other
            // two and any bots.
            List<TambolaSeat> humans = Seats.Where(s => !s.IsBot).ToList();
            IReadOnlyList<string> shortOf;
            try
            {
                // Persons are charged one by one, while the bots' stakes go in as a single sum.
                shortOf = ctx.Ledger.TakeFees(Id, [.. humans.Select(s => new ChipStake(s.Player.AccountId, s.Fee))],
                    Seats.Where(s => s.IsBot).Sum(s => s.Fee));
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                TambolaLog.LedgerFailed(ctx.Logger, ex, Id, "taking the fees");
                foreach (TambolaSeat s in humans)
                {
                    ctx.Outbound.Send(s.Player.AccountId, "WC", TambolaWire.Message("The match could not be started. Please try again."));
                }
                // The state is still Waiting, so Close asks for no refund.
                Close();
                return;
            }
            if (shortOf.Count == 0)
            {
                break;
            }
            foreach (TambolaSeat s in humans.Where(s => shortOf.Contains(s.Player.AccountId)))
            {
                TambolaLog.Short(ctx.Logger, Id, s.Player.AccountId, s.Fee);
                ctx.Outbound.Send(s.Player.AccountId, "IC", []);
                RemoveWaiting(s);
                // Unseating the admin or the last person closes the table, and then the others
                // must not be handled any more.
                if (State == TambolaTableState.Closed)
                {
                    return;
                }
            }
            if (IsPrivate)
            {
                // The room stays in Waiting, so the admin can send "PLAY" again once someone
                // joins.
                if (PlayerCount < 2)
                {
                    ctx.Outbound.Send(Room!.AdminId, "WC", TambolaWire.Message(TambolaTexts.TooFewPlayers));
                    return;
                }
            }
            else
            {
                FillWithBots();
            }
        }
        // Bots' stakes count towards the pot. The seats are final from here on, so the prizes can
        // be computed once.
        long pot = Seats.Sum(s => s.Fee);
        Prizes = PrizeSplit.Compute(pot, ctx.CommissionPercent, ctx.Settings.Shares);
        order = CallOrder.Draw(Layout.MaxNumber, ctx.Random);
        State = TambolaTableState.Starting;
        TambolaLog.Started(ctx.Logger, Id, Mode.WireName(), PlayerCount, HumanCount, pot);
        // Called after the state change, so the host already sees a started match when it takes
        // the table off its waiting list.
        host.Started(this);
        foreach (TambolaSeat s in Listeners)
        {
            ctx.Outbound.Send(s.Player.AccountId, "PSCOT", []);
        }
        // Claims are refused during this pause, as the state is not Playing yet.
        step.Start(TambolaSettings.Seconds(ctx.Settings.StartPauseSeconds), SendTableData);
    }

    private void SendTableData()
    {
        // End and Close cancel the step timer, so this does not bring a finished match back to
        // Playing.
        State = TambolaTableState.Playing;
        var data = new JsonObject
        {
            ["pi"] = new JsonArray([.. Seats.Select(s => (JsonNode)TambolaWire.Player(s, own: false))]),
            ["tticket"] = Seats.Sum(s => s.Tickets.Count),
        };
        TambolaWire.Prizes(data, Prizes!, open.Count);
        foreach (TambolaSeat s in Listeners)
        {
            ctx.Outbound.Send(s.Player.AccountId, "TADT", data.DeepClone().AsObject());
        }
        step.Start(CallInterval, CallNext);
    }

    // ---- calls and claims ----------------------------------------------------------------------------------

    private void CallNext()
    {
        if (State != TambolaTableState.Playing)
        {
            return;
        }
        // Checked one interval after the last number, so players still have that time to claim on
        // it.
        if (Called.Count == order.Length)
        {
            End();
            return;
        }
        // The count of numbers called is also the index of the next one: after 5 calls, order[5]
        // is the sixth.
        int number = order[Called.Count];
        Called.Add(number);
        JsonObject call = TambolaWire.Call(number, Called.Sequence);
        foreach (TambolaSeat s in Listeners)
        {
            ctx.Outbound.Send(s.Player.AccountId, "CN", call.DeepClone().AsObject());
        }
        // Planned after the number has gone out, so a bot's claim follows the call that completed
        // it.
        PlanBotClaims();
        step.Start(CallInterval, CallNext);
    }

    /// <summary>Each bot claims a pattern its tickets now complete after a random delay, if it is still open then.</summary>
    private void PlanBotClaims()
    {
        foreach (TambolaSeat bot in Seats.Where(s => s.IsBot))
        {
            foreach (TambolaPattern pattern in open)
            {
                if (botPlanned.Contains((bot.Index, pattern)) || !PatternJudge.IsComplete(bot.Tickets, pattern, Called))
                {
                    continue;
                }
                botPlanned.Add((bot.Index, pattern));
                double min = ctx.Settings.BotClaimMinSeconds;
                double span = Math.Max(0, ctx.Settings.BotClaimMaxSeconds - min);
                // The draw is in thousandths of the span. With limits of 2 and 5 seconds, a draw
                // of 500 gives 3.5 seconds. If the maximum is below the minimum, the span is 0 and
                // the delay is the minimum.
                TimeSpan delay = TambolaSettings.Seconds(min + (span * ctx.Random.Next(1001) / 1000));
                // Only a plan: Claim judges it again when it comes due and refuses it if someone
                // else has won the pattern.
                botClaims.Add(ctx.Clock.Schedule(delay, () => Claim(bot, pattern)));
            }
        }
    }

    /// <summary>"CLAIM" from a player: judged on the called numbers; the first valid claim of a pattern wins it.</summary>
    public bool RequestClaim(string accountId, JsonObject data)
    {
        TambolaSeat? seat = SeatOf(accountId);
        // A missing "claim", or one that is not a string, becomes null and is refused like an
        // unknown name, without an exception.
        string? name = data.TryGetPropertyValue("claim", out JsonNode? node) && node is JsonValue v && v.TryGetValue(out string? s) ? s : null;
        if (seat is null || !TambolaPatterns.TryParseClaim(name, out TambolaPattern pattern))
        {
            TambolaLog.Refused(ctx.Logger, Id, accountId, "CLAIM", $"bad claim {name ?? "(none)"}");
            return false;
        }
        return Claim(seat, pattern);
    }

    private bool Claim(TambolaSeat seat, TambolaPattern pattern)
    {
        // The first reason that applies is kept. Completeness is judged on the called numbers
        // alone; the marks a player has set play no part.
        string? why = State != TambolaTableState.Playing ? "the match is not running"
            : seat.Left ? "the player left"
            : !open.Contains(pattern) ? "already won"
            : !PatternJudge.IsComplete(seat.Tickets, pattern, Called) ? "not complete on the called numbers"
            : null;
        if (why is not null)
        {
            // A bot that comes too late is part of normal play, so its refusal is not logged.
            if (!seat.IsBot)
            {
                TambolaLog.ClaimRefused(ctx.Logger, Id, seat.Player.AccountId, pattern.ClaimName(), why);
            }
            return false;
        }
        // Removed before the message is built, so the count sent is what remains. Claims are
        // handled one after another, so the next claim for this pattern finds it gone.
        open.Remove(pattern);
        winners[pattern] = seat;
        seat.Won.Add(pattern);
        TambolaLog.Claimed(ctx.Logger, Id, seat.Player.AccountId, pattern.ClaimName(), Called.Count);
        JsonObject claim = TambolaWire.Claim(open.Count, pattern, seat);
        foreach (TambolaSeat s in Listeners)
        {
            ctx.Outbound.Send(s.Player.AccountId, "CLAIM", claim.DeepClone().AsObject());
        }
        // A full house ends the match even if other patterns are still open; those stay without a
        // winner.
        if (pattern == TambolaPattern.FullHouse || open.Count == 0)
        {
            End();
        }
        return true;
    }

    /// <summary>"UCN": a mark or unmark on the player's own tickets, kept for "RJTT".</summary>
    public void Mark(string accountId, int number, bool on) => SeatOf(accountId)?.Mark(number, on);

    // ---- the end -------------------------------------------------------------------------------------------

    private void End()
    {
        if (State is not (TambolaTableState.Starting or TambolaTableState.Playing))
        {
            return;
        }
        // Set first, so that no claim is accepted while the match is being settled.
        State = TambolaTableState.Ended;
        // When a claim or a leaver ends the match, the next call is still scheduled.
        step.Cancel();
        CancelBotClaims();
        // Includes persons who left during the match: they are settled too and keep what they won
        // before leaving. Bots are not passed to Settle, whatever they won.
        List<TambolaSeat> humans = Seats.Where(s => !s.IsBot).ToList();
        foreach (TambolaSeat s in humans)
        {
            // Several patterns add up: prizes of 100 and 250 make 350. Without a win the sum is 0.
            s.ChipsWon = s.Won.Sum(p => Prizes![p]);
        }
        try
        {
            ctx.Ledger.Settle(Id,
                [.. humans.Where(s => s.ChipsWon > 0).Select(s => new ChipPayout(s.Player.AccountId, s.ChipsWon))],
                [.. humans.Where(s => s.Won.Count > 0).Select(s => s.Player.AccountId)],
                [.. humans.Where(s => s.Won.Count == 0).Select(s => s.Player.AccountId)]);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Settling changed nothing: give every fee back rather than keep the chips in the table.
            TambolaLog.LedgerFailed(ctx.Logger, ex, Id, "settling");
            // The results sent below must not show winnings that were never paid.
            humans.ForEach(s => s.ChipsWon = 0);
            Refund();
        }
        TambolaLog.Ended(ctx.Logger, Id, Called.Count,
            string.Join(", ", winners.Select(w => $"{w.Key.ClaimName()}: {w.Value.Player.AccountId}")));
        foreach (TambolaSeat s in humans.Where(s => !s.Left))
        {
            if (s.Connected)
            {
                ctx.Outbound.Send(s.Player.AccountId, "WINT", TambolaWire.Result(s));
                // Players who are online have their result and are free to join another table.
                // Those offline stay tied to this one, so their "RJT" still finds it.
                host.Released(this, s.Player.AccountId);
            }
        }
        if (humans.Any(s => !s.Left && !s.Connected))
        {
            keep.Start(TambolaSettings.Seconds(ctx.Settings.ResultKeepSeconds), Close);
        }
        else
        {
            Close();
        }
    }

    private void Refund()
    {
        // A failure is logged and goes no further, so that End and Close can still finish and free
        // the players.
        try
        {
            ctx.Ledger.Refund(Id);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            TambolaLog.LedgerFailed(ctx.Logger, ex, Id, "refunding");
        }
    }

    private void CancelBotClaims()
    {
        // Cancels every claim planned so far; those that already ran are in the list as well.
        botClaims.ForEach(t => t.Cancel());
        botClaims.Clear();
    }

    // ---- leaving and resuming ------------------------------------------------------------------------------

    /// <summary>"LTT": before the start the seat is freed; during the match the seat stays in the pot but claims no more.</summary>
    public void Leave(string accountId)
    {
        TambolaSeat? seat = SeatOf(accountId);
        if (seat is null || seat.IsBot)
        {
            return;
        }
        // A closed table has no case, and a player who already left the running match matches none
        // either, so a repeated "LTT" does nothing.
        switch (State)
        {
            case TambolaTableState.Waiting:
                TambolaLog.Left(ctx.Logger, Id, accountId, seat.Index);
                RemoveWaiting(seat);
                break;
            case TambolaTableState.Starting or TambolaTableState.Playing when !seat.Left:
                TambolaLog.Left(ctx.Logger, Id, accountId, seat.Index);
                // Set before the message, so the leaver is no longer a listener.
                seat.Left = true;
                host.Released(this, accountId);
                foreach (TambolaSeat s in Listeners)
                {
                    ctx.Outbound.Send(s.Player.AccountId, "LTT", new JsonObject { ["si"] = seat.Index });
                }
                // Bots do not play on alone: once the last person has left, the match is settled
                // with the patterns won so far.
                if (Seats.All(s => s.IsBot || s.Left))
                {
                    End();
                }
                break;
            case TambolaTableState.Ended:
                seat.Left = true;
                host.Released(this, accountId);
                // Once no offline person still has a result to fetch, the table closes without
                // waiting for the keep timer.
                if (Seats.All(s => s.IsBot || s.Left || s.Connected))
                {
                    Close();
                }
                break;
        }
    }

    /// <summary>The account's last connection closed: before the start that is leaving; during the match the seat waits.</summary>
    public void Disconnected(string accountId)
    {
        TambolaSeat? seat = SeatOf(accountId);
        if (seat is null)
        {
            return;
        }
        // No fee has been taken yet, so the seat is given up. Later the player stays in the match,
        // misses its events and can come back with "RJT".
        if (State == TambolaTableState.Waiting)
        {
            Leave(accountId);
        }
        else if (State is TambolaTableState.Starting or TambolaTableState.Playing)
        {
            seat.Connected = false;
        }
    }

    /// <summary>"RJT": the whole table state to the player ("RJTT"), then "WINT" when the match has ended.</summary>
    public void Rejoin(string accountId)
    {
        TambolaSeat? seat = SeatOf(accountId);
        if (seat is null || seat.Left || State is TambolaTableState.Waiting or TambolaTableState.Closed)
        {
            TambolaLog.Refused(ctx.Logger, Id, accountId, "RJT", "no started match to resume");
            return;
        }
        // From here on the player receives table events again.
        seat.Connected = true;
        // The player list leaves out those who left, but the ticket count still covers all seats,
        // as their stakes remain in the pot.
        var data = new JsonObject
        {
            ["si"] = seat.Index,
            ["uid"] = accountId,
            ["_id"] = Id,
            ["pi"] = new JsonArray([.. Seats.Where(s => !s.Left).Select(s => (JsonNode)TambolaWire.Player(s, s == seat, withMarks: true))]),
            ["tticket"] = Seats.Sum(s => s.Tickets.Count),
        };
        TambolaWire.Prizes(data, Prizes!, open.Count);
        foreach (TambolaPattern p in (TambolaPattern[])[TambolaPattern.EarlyFive, TambolaPattern.TopLine, TambolaPattern.BottomLine,
            TambolaPattern.MiddleLine, TambolaPattern.FourCorners, TambolaPattern.FullHouse])
        {
            // Only says whether the pattern has been won, not by whom.
            data[p.ClaimName()] = winners.ContainsKey(p);
        }
        data["mode"] = Mode.WireName();
        data["gt"] = GameType;
        data["open_seq"] = TambolaWire.Ints(Called.Sequence);
        ctx.Outbound.Send(accountId, "RJTT", data);
        // The match ended while the player was away, so the result follows now. The table stays
        // open until the keep timer runs out or the player leaves.
        if (State == TambolaTableState.Ended)
        {
            ctx.Outbound.Send(accountId, "WINT", TambolaWire.Result(seat));
        }
    }

    /// <summary>
    /// Gives the table up. A match still running (the server stops) has its fees refunded; a waiting table holds no fees.
    /// </summary>
    public void Close()
    {
        // Makes a second Close harmless, so the host hears of the closing once.
        if (State == TambolaTableState.Closed)
        {
            return;
        }
        // An ended match is not refunded here, because End has already settled it or tried to give
        // the fees back.
        if (State is TambolaTableState.Starting or TambolaTableState.Playing)
        {
            Refund();
            TambolaLog.Refunded(ctx.Logger, Id, HumanCount);
        }
        // Set before the host is called, so that the host sees a closed table.
        State = TambolaTableState.Closed;
        step.Cancel();
        wait.Cancel();
        keep.Cancel();
        CancelBotClaims();
        foreach (TambolaSeat s in Seats.Where(s => !s.IsBot))
        {
            // Repeats the release for players let go at the end of the match. The service ignores
            // it for an account that now sits at another table.
            host.Released(this, s.Player.AccountId);
        }
        host.Closed(this);
    }
}
