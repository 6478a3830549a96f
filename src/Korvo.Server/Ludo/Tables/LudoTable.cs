/*
 * Runs a match as a state machine that goes from Waiting through Starting and Playing to Over and
 * Closed. Join or a private start request leads to Start, which collects fees and creates the
 * match; after that, timers drive the loop of BeginTurn, Roll and Move or PassTurn until Finish
 * settles the money and Close releases the players. The Step timer carries the next planned action
 * and the Turn timer the player's deadline, so code that advances the game cancels them first.
 * Callbacks check the state again, since a departure or closing may have come in between.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Korvo.Server.Bots;
using Korvo.Server.Ludo.Rules;

namespace Korvo.Server.Ludo.Tables;

/// <summary>
/// One Ludo table: the state machine from seating through the turn cycle to the result. Its collaborators hold
/// the seats (<see cref="LudoSeating"/>), the timers (<see cref="LudoTableTimers"/>), the money
/// (<see cref="LudoCashier"/>), the events it sends (<see cref="LudoTableWire"/>) and the turns the server plays
/// itself (<see cref="LudoAutoPlayer"/>). Every method runs on the game loop; requests that do not fit the
/// table's state are logged and change nothing.
/// </summary>
public sealed partial class LudoTable
{
    public const string NormalType = "normal";

    private readonly LudoContext ctx;
    private readonly ILudoTableHost host;
    private readonly LudoSeating seating;
    private readonly LudoTableTimers timers;
    private readonly LudoCashier cashier;
    private readonly LudoTableWire wire;
    private readonly LudoAutoPlayer autoPlayer;
    /// <summary>
    /// Null until Start has collected the fees. Methods that use it with "!" rely on their callers
    /// having checked the state.
    /// </summary>
    private LudoMatch? match;
    /// <summary>
    /// Set by Move and cleared by BeginTurn, so that an expiry arriving while the token still walks
    /// does not play the turn again.
    /// </summary>
    private bool turnMoved;
    /// <summary>
    /// Built once by Finish; while it is null, "GGML" is refused.
    /// </summary>
    private JsonObject? result;

    public LudoTable(LudoContext context, ILudoTableHost host, string id, int size, long fee, bool teamup = false, string gameType = NormalType)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(host);
        if (size is not (2 or 3 or 4))
        {
            throw new ArgumentOutOfRangeException(nameof(size));
        }
        ctx = context;
        this.host = host;
        Id = id;
        Size = size;
        Fee = fee;
        // Team play needs two pairs, so the flag is dropped for any size but 4.
        Teamup = teamup && size == 4;
        GameType = gameType;
        // The seating comes first because the cashier, the wire and the automatic player share
        // this one instance.
        seating = new LudoSeating(size);
        timers = new LudoTableTimers(context.Clock);
        cashier = new LudoCashier(context, id, fee, Teamup, seating);
        wire = new LudoTableWire(this, seating, context.Outbound);
        autoPlayer = new LudoAutoPlayer(this, context, seating, timers);
    }

    public string Id { get; }

    public int Size { get; }

    public long Fee { get; }

    public bool Teamup { get; }

    public string GameType { get; }

    public LudoTableState State { get; private set; } = LudoTableState.Waiting;

    /// <summary>The rules state, once the match has started.</summary>
    public ILudoBoardView? Board => match;

    public LudoMatch? Match => match;

    /// <summary>Money of the decided match (for audits and tests).</summary>
    public LudoSettlement? Settlement { get; private set; }

    /// <summary>Number of moves made (for measurements).</summary>
    public int Moves { get; private set; }

    public IEnumerable<LudoSeat> Occupied => seating.Occupied;

    public int PlayerCount => seating.PlayerCount;

    public int HumanCount => seating.HumanCount;

    public bool IsFull => seating.IsFull;

    /// <summary>The running turn ran out of time: the server plays it.</summary>
    internal bool TurnExpired { get; private set; }

    /// <summary>
    /// Null when the account has no seat. A player who leaves during a match keeps the seat marked
    /// Departed, so callers that need an active player must check that flag too.
    /// </summary>
    public LudoSeat? SeatOf(string accountId) => seating.SeatOf(accountId);

    public LudoSeat? SeatAt(int index) => seating.SeatAt(index);

    /// <summary>True when a player asking for <paramref name="color"/> would get it.</summary>
    public bool IsColorFree(LudoColor color) => seating.IsColorFree(color);

    // ---- seating -------------------------------------------------------------------------------------------

    /// <summary>Seats a player (the wanted colour when it is free) and starts the match when the table is full.</summary>
    public int Join(LudoPlayer player, LudoColor? wanted)
    {
        ArgumentNullException.ThrowIfNull(player);
        // Breaking this precondition throws instead of being logged, so callers must choose a
        // waiting table with a free seat.
        if (State != LudoTableState.Waiting || IsFull || SeatOf(player.AccountId) is not null)
        {
            throw new InvalidOperationException("The table cannot seat this player.");
        }
        LudoSeat taken = seating.Seat(player, wanted);
        if (IsPrivate && AdminId is null)
        {
            AdminId = player.AccountId;
        }
        LudoTableLog.Joined(ctx.Logger, Id, player.AccountId, taken.Index, taken.Color.ToWire());
        if (!player.IsBot)
        {
            wire.TableInfo(taken);
        }
        wire.Joined(taken);
        // Start runs inside this call, so when Join returns the match may be under way, or the new
        // player may already have been removed for lack of chips. A full private room waits for
        // its creator instead.
        if (IsFull && !IsPrivate)
        {
            Start();
        }
        else
        {
            ArmBotFill();
        }
        return taken.Index;
    }

    private void ArmBotFill()
    {
        // An armed timer is left alone, so later arrivals do not prolong the wait. With 15 seconds
        // set, a player who joins 10 seconds after the first waits at most 5 more for bots.
        if (IsPrivate || timers.Fill.IsArmed || State != LudoTableState.Waiting || HumanCount == 0)
        {
            return;
        }
        // A free table fills with no delay. A paid one waits for BotFillSeconds, and 0 there
        // leaves the timer unarmed, so only people can fill it.
        if (Fee == 0)
        {
            timers.Fill.Start(TimeSpan.Zero, FillWithBots);
        }
        else if (ctx.Settings.BotFillSeconds > 0)
        {
            timers.Fill.Start(ctx.Settings.Seconds(ctx.Settings.BotFillSeconds), FillWithBots);
        }
    }

    /// <summary>Fills every free seat with a bot (which starts the match).</summary>
    public void FillWithBots()
    {
        if (State != LudoTableState.Waiting || HumanCount == 0)
        {
            return;
        }
        // Seating the last bot calls Start, which normally ends the loop by changing the state. If
        // a human turns out to be short of chips and others remain, the table is still waiting
        // with a gap, and the loop fills that too.
        while (State == LudoTableState.Waiting && !IsFull)
        {
            // Collected afresh in each round, since the bot just seated has added a name that the
            // next one must avoid.
            var names = Occupied.Select(s => s.Player.Name).ToHashSet();
            Join(BotNames.Create(ctx.Settings.BotNames ?? [], ctx.Random, names), null);
        }
    }

    private void RemoveWaiting(LudoSeat seat)
    {
        seating.Remove(seat);
        host.Released(this, seat.Player.AccountId);
        // Bots alone do not keep a table open.
        if (HumanCount == 0)
        {
            Close();
        }
    }

    // ---- start ---------------------------------------------------------------------------------------------

    private void Start()
    {
        // The match may start before either countdown ends, so both are stopped to keep bot
        // filling and room closing out of it.
        timers.Fill.Cancel();
        timers.Room.Cancel();
        // A fixed list, because seats are removed while the loop over players short of chips runs.
        // Bots pay no fee.
        var humans = Occupied.Where(s => !s.IsBot).ToList();
        switch (cashier.TakeFees(humans, out IReadOnlyList<string> shortOf))
        {
            case LudoFeeOutcome.Failed:
                // Tell the players and give the table up.
                foreach (LudoSeat seat in humans)
                {
                    wire.Message(seat, "The match could not be started. Please try again.");
                }
                // The state is still Waiting here, so Close releases the players without a refund.
                Close();
                return;
            case LudoFeeOutcome.Short:
                foreach (LudoSeat seat in humans.Where(s => shortOf.Contains(s.Player.AccountId)))
                {
                    LudoTableLog.Short(ctx.Logger, Id, seat.Player.AccountId, Fee);
                    wire.ShortOfChips(seat);
                    RemoveWaiting(seat);
                }
                // The remaining players keep their seats and a new wait for bots begins. If the
                // last human was removed, the table is already closed and this does nothing.
                ArmBotFill();
                return;
        }
        match = new LudoMatch(Occupied.ToDictionary(s => s.Index, s => s.Color), Teamup);
        // From here until Finish, Close refunds the fees, so the state may change only after they
        // have been taken. It is also set before the host and the players are told.
        State = LudoTableState.Starting;
        LudoTableLog.Started(ctx.Logger, Id, Size, Fee, humans.Count);
        host.Started(this);
        wire.MatchStarting();
        timers.Step.Start(ctx.Settings.Seconds(ctx.Settings.StartPauseSeconds), SendTableData);
    }

    private void SendTableData()
    {
        // Everyone may have left during the pause, in which case the match is already decided and
        // must not return to Playing.
        if (State != LudoTableState.Starting)
        {
            return;
        }
        State = LudoTableState.Playing;
        wire.TableData();
        timers.Step.Start(ctx.Settings.Seconds(ctx.Settings.FirstTurnSeconds), BeginTurn);
    }

    // ---- turns ---------------------------------------------------------------------------------------------

    private void BeginTurn()
    {
        if (match is null || State != LudoTableState.Playing)
        {
            return;
        }
        // Reached after a pass, a walked move or the departure of the seat on turn, so the end of
        // the match is checked before another turn opens.
        if (match.IsOver)
        {
            Finish();
            return;
        }
        // The dice are drawn when the turn opens and handed to the match; the later Roll takes no
        // value and only yields the tokens that may move.
        int dice = ctx.Dice.Roll();
        int seat = match.BeginTurn(dice);
        timers.MarkTurnStarted();
        TurnExpired = false;
        turnMoved = false;
        wire.TurnStarted(match, seat, dice);
        // One deadline covers both roll and move, as Roll does not restart it. With 26 seconds, a
        // player who rolls after 10 has 16 left to move.
        timers.Turn.Start(ctx.Settings.Seconds(ctx.Settings.TurnSeconds), OnTurnExpired);
        autoPlayer.Schedule();
    }

    private void OnTurnExpired()
    {
        if (match is null || State != LudoTableState.Playing || turnMoved)
        {
            return;
        }
        LudoTableLog.TurnExpired(ctx.Logger, Id, match.TurnSeat);
        TurnExpired = true;
        // An expired turn continues from where it stands: an open roll is rolled, an open move is
        // chosen by the automatic player. When no token can move, the pass is already waiting on
        // the Step timer and is left to run.
        if (match.Phase == LudoTurnPhase.AwaitRoll)
        {
            timers.Step.Cancel();
            Roll();
        }
        else if (match.Phase == LudoTurnPhase.AwaitMove && match.LegalTokens.Count > 0)
        {
            timers.Step.Cancel();
            autoPlayer.Move();
        }
    }

    /// <summary>Rolls the turn's dice; with no legal move the turn passes after a pause.</summary>
    internal void Roll()
    {
        timers.Step.Cancel();
        // The match must be awaiting a roll. An empty list means that no token can move, and the
        // turn timer then runs on until PassTurn stops it.
        IReadOnlyList<int> legal = match!.Roll();
        wire.Rolled(match.TurnSeat);
        if (legal.Count == 0)
        {
            timers.Step.Start(ctx.Settings.Seconds(ctx.Settings.NoMovePassSeconds), PassTurn);
        }
        else
        {
            autoPlayer.Schedule();
        }
    }

    private void PassTurn()
    {
        // Runs from a timer, so it confirms that the turn is still open without a legal move
        // before passing it.
        if (match?.Phase != LudoTurnPhase.AwaitMove || match.LegalTokens.Count > 0 || State != LudoTableState.Playing)
        {
            return;
        }
        timers.Turn.Cancel();
        match.Pass();
        BeginTurn();
    }

    /// <summary>Moves a token by the turn's dice; the next turn (or the result) follows once the token has walked.</summary>
    internal void Move(int token)
    {
        timers.Step.Cancel();
        timers.Turn.Cancel();
        turnMoved = true;
        LudoMoveOutcome outcome = match!.Move(token);
        Moves++;
        wire.Moved(outcome);
        LudoSettings s = ctx.Settings;
        // The wait matches the walk on screen: with default settings, six squares and a capture
        // take 6 × 0.3 + 0.6 = 2.4 seconds. The state stays Playing meanwhile, even if this move
        // decided the match.
        double pause = outcome.SquaresWalked * s.SquareSeconds + (outcome.Captures.Count > 0 ? s.CaptureSeconds : 0);
        timers.Step.Start(s.Seconds(pause), outcome.MatchOver ? Finish : BeginTurn);
    }

    // ---- requests ------------------------------------------------------------------------------------------

    /// <summary>"RC": roll the dice of the turn.</summary>
    public bool RequestRoll(string accountId, JsonObject? data)
    {
        // CheckTurnRequest succeeds only with a match present, which is why the phase can be read
        // after it.
        if (!CheckTurnRequest(accountId, data, "RC", out LudoSeat? seat) || match!.Phase != LudoTurnPhase.AwaitRoll)
        {
            return Refuse(accountId, "RC", "not waiting for a roll");
        }
        seat!.HasPlayed = true;
        Roll();
        return true;
    }

    /// <summary>"MUK": move a token by the turn's dice. The client's capture list is never used.</summary>
    public bool RequestMove(string accountId, JsonObject? data)
    {
        if (!CheckTurnRequest(accountId, data, "MUK", out LudoSeat? seat) || match!.Phase != LudoTurnPhase.AwaitMove)
        {
            return Refuse(accountId, "MUK", "not waiting for a move");
        }
        // The client names only the token; whether it may move is decided by the match.
        if (!LudoJson.TryInt(data, "kukari", out int token) || !match.CanMove(token))
        {
            return Refuse(accountId, "MUK", "token cannot move");
        }
        // In team play a turn can move the partner's tokens, and those moves are left to the
        // automatic player, so a request for one is refused.
        if (match.MovingSeat(match.TurnSeat) != match.TurnSeat)
        {
            return Refuse(accountId, "MUK", "the server moves the partner's tokens");
        }
        seat!.HasPlayed = true;
        Move(token);
        return true;
    }

    private bool CheckTurnRequest(string accountId, JsonObject? data, string en, out LudoSeat? seat)
    {
        seat = SeatOf(accountId);
        if (State != LudoTableState.Playing || match is null || seat is null || seat.Departed)
        {
            return false;
        }
        // Asks who controls the seat on turn instead of comparing seat numbers, since the
        // controller can be a different seat.
        if (match.Phase is not (LudoTurnPhase.AwaitRoll or LudoTurnPhase.AwaitMove) || seating.Controller(match, Teamup, match.TurnSeat) != seat)
        {
            return false;
        }
        // A missing or empty table id is accepted; only an id naming another table fails.
        if (LudoJson.TryString(data, "tbid", out string tbid) && tbid.Length > 0 && tbid != Id)
        {
            return false;
        }
        // A roll may name the seat it is meant for. If it says seat 0 while seat 2 is on turn, it
        // is refused as belonging to another turn; without the field it passes.
        if (en == "RC" && data is not null && data.ContainsKey("si") && (!LudoJson.TryInt(data, "si", out int si) || si != match.TurnSeat))
        {
            return false;
        }
        // A valid turn request shows that the player is back, so it undoes the mark left by
        // Disconnected.
        seat.Connected = true;
        return true;
    }

    /// <summary>"UADR": switch the seat's automatic play.</summary>
    public bool RequestAuto(string accountId, JsonObject? data)
    {
        LudoSeat? seat = SeatOf(accountId);
        if (seat is null || seat.Departed || !LudoJson.TryBool(data, "isAuto", out bool on)
            || State is not (LudoTableState.Starting or LudoTableState.Playing))
        {
            return Refuse(accountId, "UADR", "no seat or no isAuto");
        }
        seat.Auto = on;
        // Schedules again at once, so the switch also affects a turn already running.
        autoPlayer.Schedule();
        return true;
    }

    /// <summary>"SMIT": echo a chat text to the table.</summary>
    public bool RequestChat(string accountId, JsonObject? data)
    {
        LudoSeat? seat = SeatOf(accountId);
        if (seat is null || seat.Departed || !LudoJson.TryString(data, "text", out string text) || !SameTable(data))
        {
            return Refuse(accountId, "SMIT", "no seat or no text");
        }
        // Control characters go before trimming and measuring, so a text made only of them counts
        // as empty. A text over the limit is refused, not shortened.
        text = new string(text.Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (text.Length == 0 || text.Length > ctx.Settings.ChatMaxLength)
        {
            return Refuse(accountId, "SMIT", "text empty or too long");
        }
        wire.Chat(seat, text);
        return true;
    }

    /// <summary>"SEMOJI": echo an emoji to the table.</summary>
    public bool RequestEmoji(string accountId, JsonObject? data)
    {
        LudoSeat? seat = SeatOf(accountId);
        if (seat is null || seat.Departed || !LudoJson.TryString(data, "eid", out string eid) || !SameTable(data)
            || !EmojiId().IsMatch(eid))
        {
            return Refuse(accountId, "SEMOJI", "no seat or unknown emoji");
        }
        wire.Emoji(seat, eid);
        return true;
    }

    /// <summary>
    /// A request that names no table is taken to mean this one; only a different id fails.
    /// </summary>
    private bool SameTable(JsonObject? data) =>
        !LudoJson.TryString(data, "t_id", out string tid) || tid.Length == 0 || tid == Id;

    /// <summary>
    /// Accepts Emoji_0 to Emoji_29; Emoji_30 and the zero-padded Emoji_07 do not match.
    /// </summary>
    [GeneratedRegex("^Emoji_([0-9]|[12][0-9])$")]
    private static partial Regex EmojiId();

    /// <summary>"RJT": the whole table state for a returning player.</summary>
    public bool RequestRejoin(string accountId)
    {
        LudoSeat? seat = SeatOf(accountId);
        // A decided match still counts until the table closes, but a player who left cannot come
        // back.
        if (seat is null || seat.Departed || State is LudoTableState.Waiting or LudoTableState.Closed)
        {
            return Refuse(accountId, "RJT", "not seated at a running table");
        }
        seat.Connected = true;
        // Between turns and after the match no deadline runs, so zero seconds are reported.
        bool turnRunning = match is not null && State == LudoTableState.Playing
            && match.Phase is LudoTurnPhase.AwaitRoll or LudoTurnPhase.AwaitMove;
        double secondsLeft = turnRunning ? timers.TurnSecondsLeft(ctx.Settings.TurnSeconds) : 0;
        wire.Rejoin(seat, turnRunning, secondsLeft, ctx.Settings.TurnSeconds);
        return true;
    }

    /// <summary>"GGML": the result of a decided match.</summary>
    public bool RequestResult(string accountId)
    {
        LudoSeat? seat = SeatOf(accountId);
        if (seat is null || result is null)
        {
            return Refuse(accountId, "GGML", "no result");
        }
        wire.SendResult(seat, result);
        return true;
    }

    /// <summary>"LT": the player leaves the table.</summary>
    public void Leave(string accountId)
    {
        LudoSeat? seat = SeatOf(accountId);
        if (seat is null || seat.Departed)
        {
            return;
        }
        switch (State)
        {
            case LudoTableState.Waiting:
                LudoTableLog.Left(ctx.Logger, Id, accountId, seat.Index);
                if (IsPrivate && accountId == AdminId)
                {
                    // The others hear that the room closed; the creator, who left, does not.
                    seat.Departed = true;
                    // Released here because Close passes over departed seats; without this the
                    // creator would stay mapped to a closed table.
                    host.Released(this, accountId);
                    CloseRoom("the creator left");
                    return;
                }
                RemoveWaiting(seat);
                return;
            case LudoTableState.Starting or LudoTableState.Playing:
                LudoTableLog.Left(ctx.Logger, Id, accountId, seat.Index);
                seat.Departed = true;
                host.Released(this, accountId);
                // The seat is marked, not removed, so the match keeps its seat numbers. The return
                // value tells whether the turn was this seat's, and AfterDeparture needs it to
                // move play on.
                bool wasTurn = match!.Leave(seat.Index);
                wire.Left(seat);
                AfterDeparture(wasTurn);
                return;
            // The match is already decided, so only the account is set free.
            default:
                seat.Departed = true;
                host.Released(this, accountId);
                return;
        }
    }

    private void AfterDeparture(bool wasTurn)
    {
        // With no human left there is nobody to play for, so the match is abandoned and settled at
        // once instead of being finished by bots.
        if (HumanCount == 0 && !match!.IsOver)
        {
            match.Abandon();
        }
        if (match!.IsOver)
        {
            timers.Step.Cancel();
            Finish();
            return;
        }
        // Only the departure of the seat on turn interrupts the game. While Starting there is no
        // turn yet, and the first one still comes from the Step timer.
        if (wasTurn && State == LudoTableState.Playing)
        {
            timers.Step.Cancel();
            timers.Turn.Cancel();
            BeginTurn();
        }
    }

    /// <summary>The player's connection closed: a waiting seat is given up, a playing seat is played for it.</summary>
    public void Disconnected(string accountId)
    {
        LudoSeat? seat = SeatOf(accountId);
        if (seat is null || seat.Departed)
        {
            return;
        }
        if (State == LudoTableState.Waiting)
        {
            // A private room keeps its seats while a player is away (its countdown closes it in the end).
            if (!IsPrivate)
            {
                RemoveWaiting(seat);
            }
            return;
        }
        // The seat and the account's mapping remain, so the player can rejoin, while the automatic
        // player is scheduled to take over.
        seat.Connected = false;
        autoPlayer.Schedule();
    }

    /// <summary>
    /// Returns false so that handlers can refuse in a single statement. The refusal is logged and
    /// the client is sent nothing.
    /// </summary>
    private bool Refuse(string accountId, string en, string reason)
    {
        LudoTableLog.Refused(ctx.Logger, Id, accountId, en, reason);
        return false;
    }

    // ---- end -----------------------------------------------------------------------------------------------

    private void Finish()
    {
        timers.Step.Cancel();
        timers.Turn.Cancel();
        // Several paths lead here, such as a timer and a departure; this check makes sure the
        // match is settled only once.
        if (match is null || State is LudoTableState.Over or LudoTableState.Closed)
        {
            return;
        }
        if (!match.IsOver)
        {
            match.Abandon();
        }
        // Ends the span in which Close refunds, because the fees are now paid out by Settle.
        State = LudoTableState.Over;
        IReadOnlyList<LudoStanding> standings = match.Standings();
        (Settlement, IReadOnlyDictionary<int, long> won) = cashier.Settle(standings);
        // Kept so that "GGML" can repeat the same result until the table closes.
        result = LudoTableWire.Result(standings, won);
        LudoTableLog.Finished(ctx.Logger, Id, string.Join(",", standings.Select(s => $"{s.Seat}:{s.Status}")));
        wire.Decided(result);
        timers.Close.Start(ctx.Settings.Seconds(ctx.Settings.ResultKeepSeconds), Close);
    }

    /// <summary>Closes the table; a match that had started but not finished gives its fees back.</summary>
    public void Close()
    {
        if (State == LudoTableState.Closed)
        {
            return;
        }
        // Only these two states hold fees not yet settled: a waiting table has not started, and a
        // decided one has been paid out.
        if (State is LudoTableState.Starting or LudoTableState.Playing)
        {
            cashier.RefundUnfinished();
        }
        // Set before the callbacks, so a further call to Close does nothing, and the cancelled
        // timers cannot act on a closed table.
        State = LudoTableState.Closed;
        timers.CancelAll();
        // Departed players were released when they left and may sit at another table by now.
        foreach (LudoSeat seat in Occupied.Where(s => !s.IsBot && !s.Departed))
        {
            host.Released(this, seat.Player.AccountId);
        }
        host.Closed(this);
    }
}
