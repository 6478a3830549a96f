using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Korvo.Server.Bots;
using Korvo.Server.Game;
using Korvo.Server.Ludo.Rules;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Ludo.Tables;

/// <summary>
/// One Ludo table: seating, fees, the turn cycle with its timers, automatic play, chat and the result.
/// Every method runs on the game loop; requests that do not fit the table's state are logged and change nothing.
/// </summary>
public sealed partial class LudoTable
{
    public const string NormalType = "normal";

    private readonly LudoContext ctx;
    private readonly ILudoTableHost host;
    private readonly LudoSeat?[] seats = new LudoSeat?[LudoBoard.SeatCount];
    private readonly int[] seatOrder;
    private LudoColor baseColor;
    private bool baseColorSet;
    private LudoMatch? match;
    private ILudoTimer? stepTimer;
    private ILudoTimer? turnTimer;
    private ILudoTimer? fillTimer;
    private ILudoTimer? closeTimer;
    private TimeSpan turnStartedAt;
    private bool turnExpired;
    private bool turnMoved;
    private int botFeeSeats;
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
        Teamup = teamup && size == 4;
        GameType = gameType;
        seatOrder = size switch
        {
            2 => [0, 2],
            3 => [0, 1, 2],
            _ => [0, 1, 2, 3],
        };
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

    public IEnumerable<LudoSeat> Occupied => seats.OfType<LudoSeat>();

    public int PlayerCount => Occupied.Count();

    public int HumanCount => Occupied.Count(s => !s.IsBot && !s.Departed);

    public bool IsFull => PlayerCount == Size;

    public LudoSeat? SeatOf(string accountId) => Occupied.FirstOrDefault(s => s.Player.AccountId == accountId);

    public LudoSeat? SeatAt(int index) => index is >= 0 and < LudoBoard.SeatCount ? seats[index] : null;

    /// <summary>True when a player asking for <paramref name="color"/> would get it.</summary>
    public bool IsColorFree(LudoColor color) => !baseColorSet || FreeSeatFor(color) >= 0;

    private int FreeSeatFor(LudoColor color)
    {
        if (!baseColorSet)
        {
            return seatOrder[0];
        }
        int seat = ((int)color - (int)baseColor + LudoBoard.SeatCount) % LudoBoard.SeatCount;
        return seatOrder.Contains(seat) && seats[seat] is null ? seat : -1;
    }

    // ---- seating -------------------------------------------------------------------------------------------

    /// <summary>Seats a player (the wanted colour when it is free) and starts the match when the table is full.</summary>
    public int Join(LudoPlayer player, LudoColor? wanted)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (State != LudoTableState.Waiting || IsFull || SeatOf(player.AccountId) is not null)
        {
            throw new InvalidOperationException("The table cannot seat this player.");
        }
        if (!baseColorSet)
        {
            baseColor = wanted ?? LudoColor.Blue;
            baseColorSet = true;
        }
        int seat = wanted is { } w ? FreeSeatFor(w) : -1;
        if (seat < 0)
        {
            seat = seatOrder.First(s => seats[s] is null);
        }
        var taken = new LudoSeat(seat, baseColor.Next(seat), player);
        seats[seat] = taken;
        Log.Joined(ctx.Logger, Id, player.AccountId, seat, taken.Color.ToWire());
        if (!player.IsBot)
        {
            Send(taken, "GTI", new JsonObject
            {
                ["_id"] = Id,
                ["is_teamup"] = Teamup,
                ["si"] = seat,
                ["bv"] = Fee,
                ["uid"] = player.AccountId,
                ["gt"] = GameType,
                ["pi"] = PlayerEntries(withPositions: false),
            });
        }
        Broadcast("JT", new JsonObject
        {
            ["_id"] = Id,
            ["si"] = seat,
            ["ap"] = PlayerCount,
            ["un"] = player.Name,
            ["pp"] = player.Picture,
            ["ult"] = player.LoginType,
        });
        if (IsFull)
        {
            Start();
        }
        else
        {
            ArmBotFill();
        }
        return seat;
    }

    private void ArmBotFill()
    {
        if (fillTimer is not null || State != LudoTableState.Waiting || HumanCount == 0)
        {
            return;
        }
        if (Fee == 0)
        {
            fillTimer = ctx.Clock.Schedule(TimeSpan.Zero, FillWithBots);
        }
        else if (ctx.Settings.BotFillSeconds > 0)
        {
            fillTimer = ctx.Clock.Schedule(ctx.Settings.Seconds(ctx.Settings.BotFillSeconds), FillWithBots);
        }
    }

    /// <summary>Fills every free seat with a bot (which starts the match).</summary>
    public void FillWithBots()
    {
        fillTimer = null;
        if (State != LudoTableState.Waiting || HumanCount == 0)
        {
            return;
        }
        while (State == LudoTableState.Waiting && !IsFull)
        {
            var names = Occupied.Select(s => s.Player.Name).ToHashSet();
            Join(BotNames.Create(ctx.Settings.BotNames ?? [], ctx.Random, names), null);
        }
    }

    private void RemoveWaiting(LudoSeat seat)
    {
        seats[seat.Index] = null;
        host.Released(this, seat.Player.AccountId);
        if (HumanCount == 0)
        {
            Close();
        }
    }

    // ---- start ---------------------------------------------------------------------------------------------

    private void Start()
    {
        fillTimer?.Cancel();
        fillTimer = null;
        var humans = Occupied.Where(s => !s.IsBot).ToList();
        if (Fee > 0)
        {
            long houseStake = Occupied.Count(s => s.IsBot) * Fee;
            IReadOnlyList<string> shortOf;
            try
            {
                shortOf = ctx.Ledger.TakeFees(Id, Fee, humans.Select(s => s.Player.AccountId).ToList(), houseStake);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Nothing was taken (the transaction rolled back): tell the players and give the table up.
                Log.LedgerFailed(ctx.Logger, ex, Id, "taking the fees");
                foreach (LudoSeat seat in humans)
                {
                    Send(seat, "WC", new JsonObject { ["msg"] = "The match could not be started. Please try again." });
                }
                Close();
                return;
            }
            if (shortOf.Count > 0)
            {
                foreach (LudoSeat seat in humans.Where(s => shortOf.Contains(s.Player.AccountId)))
                {
                    Log.Short(ctx.Logger, Id, seat.Player.AccountId, Fee);
                    Send(seat, "IC", []);
                    RemoveWaiting(seat);
                }
                ArmBotFill();
                return;
            }
        }
        botFeeSeats = Occupied.Count(s => s.IsBot);
        match = new LudoMatch(Occupied.ToDictionary(s => s.Index, s => s.Color), Teamup);
        State = LudoTableState.Starting;
        Log.Started(ctx.Logger, Id, Size, Fee, humans.Count);
        Broadcast("PSCO", []);
        stepTimer = ctx.Clock.Schedule(ctx.Settings.Seconds(ctx.Settings.StartPauseSeconds), SendTableData);
    }

    private void SendTableData()
    {
        stepTimer = null;
        if (State != LudoTableState.Starting)
        {
            return;
        }
        State = LudoTableState.Playing;
        Broadcast("TAD", TableData(withPositions: false));
        Broadcast("RTS", []);
        stepTimer = ctx.Clock.Schedule(ctx.Settings.Seconds(ctx.Settings.FirstTurnSeconds), BeginTurn);
    }

    private JsonObject TableData(bool withPositions)
    {
        JsonArray pi = PlayerEntries(withPositions);
        return new JsonObject
        {
            ["ap"] = pi.Count,
            ["is_teamup"] = Teamup,
            ["bv"] = Fee,
            ["_id"] = Id,
            ["gt"] = GameType,
            ["pi"] = pi,
        };
    }

    private JsonArray PlayerEntries(bool withPositions)
    {
        var array = new JsonArray();
        foreach (LudoSeat seat in Occupied)
        {
            if (match is not null && !match.TokensOnBoard(seat.Index))
            {
                continue;
            }
            var entry = new JsonObject
            {
                ["si"] = seat.Index,
                ["uid"] = seat.Player.AccountId,
                ["token"] = seat.Color.ToWire(),
                ["ui"] = new JsonObject
                {
                    ["un"] = seat.Player.Name,
                    ["pp"] = seat.Player.Picture,
                    ["ult"] = seat.Player.LoginType,
                    ["token"] = seat.Color.ToWire(),
                },
            };
            if (withPositions)
            {
                var dvp = new JsonArray();
                for (int t = 0; t < LudoBoard.TokensPerSeat; t++)
                {
                    dvp.Add(match is null ? -1 : match.StepOf(seat.Index, t) - 1);
                }
                entry["dvp"] = dvp;
            }
            array.Add(entry);
        }
        return array;
    }

    // ---- turns ---------------------------------------------------------------------------------------------

    private void BeginTurn()
    {
        stepTimer = null;
        if (match is null || State != LudoTableState.Playing)
        {
            return;
        }
        if (match.IsOver)
        {
            Finish();
            return;
        }
        int dice = ctx.Dice.Roll();
        int seat = match.BeginTurn(dice);
        turnStartedAt = ctx.Clock.Now;
        turnExpired = false;
        turnMoved = false;
        Broadcast("UTS", new JsonObject
        {
            ["si"] = seat,
            ["IsTtsix"] = match.IsThirdSix,
            ["dv"] = dice,
            ["partner_left"] = Teamup && match.HasLeft(seat),
            ["uid"] = seats[seat]!.Player.AccountId,
            ["is_kill"] = match.HasCaptured(seat),
        });
        turnTimer?.Cancel();
        turnTimer = ctx.Clock.Schedule(ctx.Settings.Seconds(ctx.Settings.TurnSeconds), OnTurnExpired);
        ScheduleAutomatic();
    }

    /// <summary>The seat that plays the turn seat: itself, or in Teamup its partner after it left.</summary>
    private LudoSeat Controller(int turnSeat)
    {
        LudoSeat seat = seats[turnSeat]!;
        if (Teamup && match!.HasLeft(turnSeat) && seats[LudoBoard.Partner(turnSeat)] is { } partner && !match.HasLeft(partner.Index))
        {
            return partner;
        }
        return seat;
    }

    private bool PlaysItself(LudoSeat controller) =>
        !controller.IsBot && !controller.Departed && controller.Connected && !controller.Auto && !turnExpired;

    /// <summary>Schedules the server's own action for the turn when no person is going to act.</summary>
    private void ScheduleAutomatic()
    {
        if (match is null || stepTimer is not null || State != LudoTableState.Playing)
        {
            return;
        }
        LudoSeat controller = Controller(match.TurnSeat);
        bool partnerTokens = match.MovingSeat(match.TurnSeat) != match.TurnSeat;
        switch (match.Phase)
        {
            case LudoTurnPhase.AwaitRoll when !PlaysItself(controller):
                stepTimer = ctx.Clock.Schedule(ActionDelay(controller), AutoRoll);
                break;
            case LudoTurnPhase.AwaitMove when match.LegalTokens.Count > 0 && (!PlaysItself(controller) || partnerTokens):
                stepTimer = ctx.Clock.Schedule(ActionDelay(controller), AutoMove);
                break;
        }
    }

    private TimeSpan ActionDelay(LudoSeat controller)
    {
        LudoSettings s = ctx.Settings;
        if (controller.IsBot)
        {
            double min = Math.Min(s.BotDelayMinSeconds, s.BotDelayMaxSeconds);
            double max = Math.Max(s.BotDelayMinSeconds, s.BotDelayMaxSeconds);
            return s.Seconds(min + ctx.Random.NextDouble() * (max - min));
        }
        return s.Seconds(s.AutoPlaySeconds);
    }

    private void AutoRoll()
    {
        stepTimer = null;
        if (match?.Phase == LudoTurnPhase.AwaitRoll && State == LudoTableState.Playing)
        {
            Roll();
        }
    }

    private void AutoMove()
    {
        stepTimer = null;
        if (match?.Phase == LudoTurnPhase.AwaitMove && match.LegalTokens.Count > 0 && State == LudoTableState.Playing)
        {
            int seat = match.MovingSeat(match.TurnSeat);
            Move(LudoBotStrategy.ChooseToken(match, seat, match.Dice, match.LegalTokens));
        }
    }

    private void OnTurnExpired()
    {
        turnTimer = null;
        if (match is null || State != LudoTableState.Playing || turnMoved)
        {
            return;
        }
        Log.TurnExpired(ctx.Logger, Id, match.TurnSeat);
        turnExpired = true;
        if (match.Phase == LudoTurnPhase.AwaitRoll)
        {
            stepTimer?.Cancel();
            stepTimer = null;
            Roll();
        }
        else if (match.Phase == LudoTurnPhase.AwaitMove && match.LegalTokens.Count > 0)
        {
            stepTimer?.Cancel();
            stepTimer = null;
            AutoMove();
        }
    }

    private void Roll()
    {
        stepTimer?.Cancel();
        stepTimer = null;
        IReadOnlyList<int> legal = match!.Roll();
        Broadcast("RC", new JsonObject { ["si"] = match.TurnSeat, ["ak_si"] = match.TurnSeat });
        if (legal.Count == 0)
        {
            stepTimer = ctx.Clock.Schedule(ctx.Settings.Seconds(ctx.Settings.NoMovePassSeconds), PassTurn);
        }
        else
        {
            ScheduleAutomatic();
        }
    }

    private void PassTurn()
    {
        stepTimer = null;
        if (match?.Phase != LudoTurnPhase.AwaitMove || match.LegalTokens.Count > 0 || State != LudoTableState.Playing)
        {
            return;
        }
        turnTimer?.Cancel();
        turnTimer = null;
        match.Pass();
        BeginTurn();
    }

    private void Move(int token)
    {
        stepTimer?.Cancel();
        stepTimer = null;
        turnTimer?.Cancel();
        turnTimer = null;
        turnMoved = true;
        LudoMoveOutcome outcome = match!.Move(token);
        Moves++;
        foreach (LudoCapture capture in outcome.Captures)
        {
            Broadcast("KUK", new JsonObject { ["kukari"] = capture.Token, ["si"] = capture.Seat });
        }
        Broadcast("MUK", new JsonObject { ["si"] = outcome.Seat, ["kukari"] = outcome.Token, ["dv"] = outcome.Dice });
        LudoSettings s = ctx.Settings;
        double pause = outcome.SquaresWalked * s.SquareSeconds + (outcome.Captures.Count > 0 ? s.CaptureSeconds : 0);
        stepTimer = ctx.Clock.Schedule(s.Seconds(pause), outcome.MatchOver ? Finish : BeginTurn);
    }

    // ---- requests ------------------------------------------------------------------------------------------

    /// <summary>"RC": roll the dice of the turn.</summary>
    public bool RequestRoll(string accountId, JsonObject? data)
    {
        if (!CheckTurnRequest(accountId, data, "RC", out _) || match!.Phase != LudoTurnPhase.AwaitRoll)
        {
            return Refuse(accountId, "RC", "not waiting for a roll");
        }
        Roll();
        return true;
    }

    /// <summary>"MUK": move a token by the turn's dice. The client's capture list is never used.</summary>
    public bool RequestMove(string accountId, JsonObject? data)
    {
        if (!CheckTurnRequest(accountId, data, "MUK", out _) || match!.Phase != LudoTurnPhase.AwaitMove)
        {
            return Refuse(accountId, "MUK", "not waiting for a move");
        }
        if (!LudoJson.TryInt(data, "kukari", out int token) || !match.CanMove(token))
        {
            return Refuse(accountId, "MUK", "token cannot move");
        }
        if (match.MovingSeat(match.TurnSeat) != match.TurnSeat)
        {
            return Refuse(accountId, "MUK", "the server moves the partner's tokens");
        }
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
        if (match.Phase is not (LudoTurnPhase.AwaitRoll or LudoTurnPhase.AwaitMove) || Controller(match.TurnSeat) != seat)
        {
            return false;
        }
        if (LudoJson.TryString(data, "tbid", out string tbid) && tbid.Length > 0 && tbid != Id)
        {
            return false;
        }
        if (en == "RC" && data is not null && data.ContainsKey("si") && (!LudoJson.TryInt(data, "si", out int si) || si != match.TurnSeat))
        {
            return false;
        }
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
        ScheduleAutomatic();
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
        text = new string(text.Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (text.Length == 0 || text.Length > ctx.Settings.ChatMaxLength)
        {
            return Refuse(accountId, "SMIT", "text empty or too long");
        }
        Broadcast("SMIT", new JsonObject { ["si"] = seat.Index, ["text"] = text });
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
        Broadcast("SEMOJI", new JsonObject { ["si"] = seat.Index, ["eid"] = eid });
        return true;
    }

    private bool SameTable(JsonObject? data) =>
        !LudoJson.TryString(data, "t_id", out string tid) || tid.Length == 0 || tid == Id;

    [GeneratedRegex("^Emoji_([0-9]|[12][0-9])$")]
    private static partial Regex EmojiId();

    /// <summary>"RJT": the whole table state for a returning player.</summary>
    public bool RequestRejoin(string accountId)
    {
        LudoSeat? seat = SeatOf(accountId);
        if (seat is null || seat.Departed || State is LudoTableState.Waiting or LudoTableState.Closed)
        {
            return Refuse(accountId, "RJT", "not seated at a running table");
        }
        seat.Connected = true;
        JsonObject data = TableData(withPositions: true);
        var ordered = new JsonObject { ["winner_declare"] = State == LudoTableState.Over };
        foreach ((string key, JsonNode? value) in data.ToList())
        {
            data.Remove(key);
            ordered[key] = value;
        }
        bool turnRunning = match is not null && State == LudoTableState.Playing
            && match.Phase is LudoTurnPhase.AwaitRoll or LudoTurnPhase.AwaitMove;
        double remaining = turnRunning
            ? Math.Max(0, ctx.Settings.TurnSeconds - (ctx.Clock.Now - turnStartedAt).TotalSeconds)
            : 0;
        var leavers = new JsonArray();
        foreach (int left in match?.LeaveOrder ?? [])
        {
            leavers.Add(new JsonObject { ["si"] = left });
        }
        ordered["si"] = seat.Index;
        ordered["uid"] = accountId;
        ordered["tos"] = turnRunning ? match!.TurnSeat : -1;
        ordered["uldv"] = turnRunning ? match!.Dice : 0;
        ordered["Timer"] = (int)Math.Floor(remaining);
        ordered["tt"] = (int)Math.Round(ctx.Settings.TurnSeconds);
        ordered["leave_players"] = leavers;
        ordered["partner_left"] = Teamup && match is not null && match.HasLeft(LudoBoard.Partner(seat.Index));
        ordered["isAuto"] = seat.Auto;
        ordered["r_status"] = turnRunning && match!.Phase == LudoTurnPhase.AwaitMove ? "RD" : "";
        Send(seat, "RJT_GTI", ordered);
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
        Send(seat, "WD", (JsonObject)result.DeepClone());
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
                Log.Left(ctx.Logger, Id, accountId, seat.Index);
                RemoveWaiting(seat);
                return;
            case LudoTableState.Starting or LudoTableState.Playing:
                Log.Left(ctx.Logger, Id, accountId, seat.Index);
                seat.Departed = true;
                host.Released(this, accountId);
                bool wasTurn = match!.Leave(seat.Index);
                Broadcast("LT", new JsonObject { ["si"] = seat.Index });
                AfterDeparture(wasTurn);
                return;
            default:
                seat.Departed = true;
                host.Released(this, accountId);
                return;
        }
    }

    private void AfterDeparture(bool wasTurn)
    {
        if (HumanCount == 0 && !match!.IsOver)
        {
            match.Abandon();
        }
        if (match!.IsOver)
        {
            stepTimer?.Cancel();
            stepTimer = null;
            Finish();
            return;
        }
        if (wasTurn && State == LudoTableState.Playing)
        {
            stepTimer?.Cancel();
            turnTimer?.Cancel();
            stepTimer = null;
            turnTimer = null;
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
            RemoveWaiting(seat);
            return;
        }
        seat.Connected = false;
        ScheduleAutomatic();
    }

    private bool Refuse(string accountId, string en, string reason)
    {
        Log.Refused(ctx.Logger, Id, accountId, en, reason);
        return false;
    }

    // ---- end -----------------------------------------------------------------------------------------------

    private void Finish()
    {
        stepTimer?.Cancel();
        turnTimer?.Cancel();
        stepTimer = turnTimer = null;
        if (match is null || State is LudoTableState.Over or LudoTableState.Closed)
        {
            return;
        }
        if (!match.IsOver)
        {
            match.Abandon();
        }
        State = LudoTableState.Over;
        IReadOnlyList<LudoStanding> standings = match.Standings();
        Dictionary<int, long> won = Payouts(standings);
        var players = new List<LudoPayout>();
        long botWon = 0;
        foreach (LudoStanding standing in standings)
        {
            LudoSeat seat = seats[standing.Seat]!;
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
        long pot = PrizeTable.Pot(PlayerCount, Fee);
        long commission = pot - won.Values.Sum();
        Settlement = new LudoSettlement(Fee, players, commission, commission + botWon - botFeeSeats * Fee);
        try
        {
            ctx.Ledger.Settle(Id, Settlement);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Settling changed nothing: give every fee back rather than keep the chips in the table.
            Log.LedgerFailed(ctx.Logger, ex, Id, "settling");
            won.Clear();
            try
            {
                ctx.Ledger.Refund(Id);
            }
            catch (Exception refundEx) when (refundEx is not OutOfMemoryException)
            {
                Log.LedgerFailed(ctx.Logger, refundEx, Id, "refunding");
            }
        }
        var pi = new JsonArray();
        foreach (LudoStanding standing in standings.OrderBy(s => s.Seat))
        {
            pi.Add(new JsonObject
            {
                ["si"] = standing.Seat,
                ["status"] = standing.Status,
                ["chips"] = won.GetValueOrDefault(standing.Seat).ToString(CultureInfo.InvariantCulture),
            });
        }
        result = new JsonObject { ["pi"] = pi };
        Log.Finished(ctx.Logger, Id, string.Join(",", standings.Select(s => $"{s.Seat}:{s.Status}")));
        Broadcast("WD", result);
        closeTimer = ctx.Clock.Schedule(ctx.Settings.Seconds(ctx.Settings.ResultKeepSeconds), Close);
    }

    /// <summary>Prizes by seat. Places held by seats that left go to the best placed seat still there.</summary>
    private Dictionary<int, long> Payouts(IReadOnlyList<LudoStanding> standings)
    {
        var won = new Dictionary<int, long>();
        if (Fee <= 0)
        {
            return won;
        }
        IReadOnlyList<long> prizes = ctx.Prizes.Supports(PlayerCount)
            ? ctx.Prizes.Prizes(PlayerCount, Fee)
            : [ctx.Prizes.PrizePool(PlayerCount, Fee)];
        List<LudoStanding> eligible = standings.Where(s => !s.LeftEarly).ToList();
        if (eligible.Count == 0)
        {
            return won;
        }
        if (Teamup)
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

    /// <summary>Closes the table; a match that had started but not finished gives its fees back.</summary>
    public void Close()
    {
        if (State == LudoTableState.Closed)
        {
            return;
        }
        if (State is LudoTableState.Starting or LudoTableState.Playing && Fee > 0)
        {
            ctx.Ledger.Refund(Id);
            Log.Refunded(ctx.Logger, Id, Occupied.Count(s => !s.IsBot), Fee);
        }
        State = LudoTableState.Closed;
        foreach (ILudoTimer? timer in new[] { stepTimer, turnTimer, fillTimer, closeTimer })
        {
            timer?.Cancel();
        }
        stepTimer = turnTimer = fillTimer = closeTimer = null;
        foreach (LudoSeat seat in Occupied.Where(s => !s.IsBot && !s.Departed))
        {
            host.Released(this, seat.Player.AccountId);
        }
        host.Closed(this);
    }

    // ---- delivery ------------------------------------------------------------------------------------------

    private void Send(LudoSeat seat, string en, JsonObject data)
    {
        if (seat.ReceivesEvents)
        {
            ctx.Outbound.Send(seat.Player.AccountId, en, data);
        }
    }

    private void Broadcast(string en, JsonObject data)
    {
        bool first = true;
        foreach (LudoSeat seat in Occupied)
        {
            if (seat.ReceivesEvents)
            {
                ctx.Outbound.Send(seat.Player.AccountId, en, first ? data : (JsonObject)data.DeepClone());
                first = false;
            }
        }
    }

    private static partial class Log
    {
        [LoggerMessage(Level = LogLevel.Information, Message = "Table {Table}: {Account} sits at seat {Seat} ({Color})")]
        public static partial void Joined(ILogger logger, string table, string account, int seat, string color);

        [LoggerMessage(Level = LogLevel.Information, Message = "Table {Table}: {Account} is short of the fee {Fee}")]
        public static partial void Short(ILogger logger, string table, string account, long fee);

        [LoggerMessage(Level = LogLevel.Information, Message = "Table {Table}: match of {Size} seats, fee {Fee}, {Humans} humans starts")]
        public static partial void Started(ILogger logger, string table, int size, long fee, int humans);

        [LoggerMessage(Level = LogLevel.Information, Message = "Table {Table}: turn of seat {Seat} timed out")]
        public static partial void TurnExpired(ILogger logger, string table, int seat);

        [LoggerMessage(Level = LogLevel.Warning, Message = "Table {Table}: {Event} from {Account} refused: {Reason}")]
        public static partial void Refused(ILogger logger, string table, string account, string @event, string reason);

        [LoggerMessage(Level = LogLevel.Information, Message = "Table {Table}: {Account} left seat {Seat}")]
        public static partial void Left(ILogger logger, string table, string account, int seat);

        [LoggerMessage(Level = LogLevel.Information, Message = "Table {Table}: match decided {Standings}")]
        public static partial void Finished(ILogger logger, string table, string standings);

        [LoggerMessage(Level = LogLevel.Error, Message = "Table {Table}: chips store failed while {What}")]
        public static partial void LedgerFailed(ILogger logger, Exception ex, string table, string what);

        [LoggerMessage(Level = LogLevel.Information, Message = "Table {Table}: fees of {Count} players ({Fee} each) refunded")]
        public static partial void Refunded(ILogger logger, string table, int count, long fee);
    }
}
