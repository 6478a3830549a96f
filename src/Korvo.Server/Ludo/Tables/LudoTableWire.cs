using System.Globalization;
using System.Text.Json.Nodes;
using Korvo.Server.Ludo.Rules;

namespace Korvo.Server.Ludo.Tables;

/// <summary>
/// The events a table sends, field by field, and their delivery: to one seat, or to every seat that still takes
/// events (bots and players who left get none).
/// </summary>
internal sealed class LudoTableWire(LudoTable table, LudoSeating seating, ILudoOutbound outbound)
{
    /// <summary>"GTI" to the player who just sat down; a private room names its creator ("adminID").</summary>
    public void TableInfo(LudoSeat seat)
    {
        var data = new JsonObject
        {
            ["_id"] = table.Id,
            ["is_teamup"] = table.Teamup,
            ["si"] = seat.Index,
            ["bv"] = table.Fee,
            ["uid"] = seat.Player.AccountId,
            ["gt"] = table.GameType,
            ["pi"] = PlayerEntries(withPositions: false),
        };
        if (table.IsPrivate)
        {
            data["adminID"] = table.AdminId;
        }
        Send(seat, "GTI", data);
    }

    /// <summary>"PTT": the private room's countdown, to its creator.</summary>
    public void RoomCountdown(LudoSeat seat, int seconds) => Send(seat, "PTT", new JsonObject { ["time"] = seconds });

    /// <summary>"PVT_T_R": the private room closed before its match started.</summary>
    public void RoomClosed() => Broadcast("PVT_T_R", []);

    /// <summary>"JT": a player sat down.</summary>
    public void Joined(LudoSeat seat) => Broadcast("JT", new JsonObject
    {
        ["_id"] = table.Id,
        ["si"] = seat.Index,
        ["ap"] = seating.PlayerCount,
        ["un"] = seat.Player.Name,
        ["pp"] = seat.Player.Picture,
        ["ult"] = seat.Player.LoginType,
    });

    /// <summary>"WC": a message box for one player.</summary>
    public void Message(LudoSeat seat, string msg) => Send(seat, "WC", new JsonObject { ["msg"] = msg });

    /// <summary>"IC": the player's chips are below the fee.</summary>
    public void ShortOfChips(LudoSeat seat) => Send(seat, "IC", []);

    /// <summary>"PSCO": the match screen loads.</summary>
    public void MatchStarting() => Broadcast("PSCO", []);

    /// <summary>"TAD" with the seats, then "RTS".</summary>
    public void TableData()
    {
        Broadcast("TAD", TableData(withPositions: false));
        Broadcast("RTS", []);
    }

    /// <summary>"UTS": the turn of <paramref name="seat"/> starts with <paramref name="dice"/>.</summary>
    public void TurnStarted(LudoMatch match, int seat, int dice) => Broadcast("UTS", new JsonObject
    {
        ["si"] = seat,
        ["IsTtsix"] = match.IsThirdSix,
        ["dv"] = dice,
        ["partner_left"] = table.Teamup && match.HasLeft(seat),
        ["uid"] = seating[seat].Player.AccountId,
        ["is_kill"] = match.HasCaptured(seat),
    });

    /// <summary>"RC": the turn seat rolled.</summary>
    public void Rolled(int turnSeat) => Broadcast("RC", new JsonObject { ["si"] = turnSeat, ["ak_si"] = turnSeat });

    /// <summary>"KUK" for every captured token, then "MUK".</summary>
    public void Moved(LudoMoveOutcome outcome)
    {
        foreach (LudoCapture capture in outcome.Captures)
        {
            Broadcast("KUK", new JsonObject { ["kukari"] = capture.Token, ["si"] = capture.Seat });
        }
        Broadcast("MUK", new JsonObject { ["si"] = outcome.Seat, ["kukari"] = outcome.Token, ["dv"] = outcome.Dice });
    }

    public void Chat(LudoSeat seat, string text) => Broadcast("SMIT", new JsonObject { ["si"] = seat.Index, ["text"] = text });

    public void Emoji(LudoSeat seat, string eid) => Broadcast("SEMOJI", new JsonObject { ["si"] = seat.Index, ["eid"] = eid });

    /// <summary>"LT": the seat left the running match.</summary>
    public void Left(LudoSeat seat) => Broadcast("LT", new JsonObject { ["si"] = seat.Index });

    /// <summary>
    /// "RJT_GTI": the whole table for a returning player. <paramref name="turnRunning"/>: a turn waits for its roll
    /// or move, with <paramref name="secondsLeft"/> of <paramref name="turnSeconds"/>.
    /// </summary>
    public void Rejoin(LudoSeat seat, bool turnRunning, double secondsLeft, double turnSeconds)
    {
        LudoMatch? match = table.Match;
        JsonObject data = TableData(withPositions: true);
        var ordered = new JsonObject { ["winner_declare"] = table.State == LudoTableState.Over };
        foreach ((string key, JsonNode? value) in data.ToList())
        {
            data.Remove(key);
            ordered[key] = value;
        }
        var leavers = new JsonArray();
        foreach (int left in match?.LeaveOrder ?? [])
        {
            leavers.Add(new JsonObject { ["si"] = left });
        }
        ordered["si"] = seat.Index;
        ordered["uid"] = seat.Player.AccountId;
        ordered["tos"] = turnRunning ? match!.TurnSeat : -1;
        ordered["uldv"] = turnRunning ? match!.Dice : 0;
        ordered["Timer"] = (int)Math.Floor(secondsLeft);
        ordered["tt"] = (int)Math.Round(turnSeconds);
        ordered["leave_players"] = leavers;
        ordered["partner_left"] = table.Teamup && match is not null && match.HasLeft(LudoBoard.Partner(seat.Index));
        ordered["isAuto"] = seat.Auto;
        ordered["r_status"] = turnRunning && match!.Phase == LudoTurnPhase.AwaitMove ? "RD" : "";
        Send(seat, "RJT_GTI", ordered);
    }

    /// <summary>The data of "WD": every seat's place and chips won, by seat.</summary>
    public static JsonObject Result(IReadOnlyList<LudoStanding> standings, IReadOnlyDictionary<int, long> won)
    {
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
        return new JsonObject { ["pi"] = pi };
    }

    /// <summary>"WD" to the table.</summary>
    public void Decided(JsonObject result) => Broadcast("WD", result);

    /// <summary>"WD" again, to one player ("GGML").</summary>
    public void SendResult(LudoSeat seat, JsonObject result) => Send(seat, "WD", (JsonObject)result.DeepClone());

    private JsonObject TableData(bool withPositions)
    {
        JsonArray pi = PlayerEntries(withPositions);
        return new JsonObject
        {
            ["ap"] = pi.Count,
            ["is_teamup"] = table.Teamup,
            ["bv"] = table.Fee,
            ["_id"] = table.Id,
            ["gt"] = table.GameType,
            ["pi"] = pi,
        };
    }

    private JsonArray PlayerEntries(bool withPositions)
    {
        LudoMatch? match = table.Match;
        var array = new JsonArray();
        foreach (LudoSeat seat in seating.Occupied)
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

    private void Send(LudoSeat seat, string en, JsonObject data)
    {
        if (seat.ReceivesEvents)
        {
            outbound.Send(seat.Player.AccountId, en, data);
        }
    }

    private void Broadcast(string en, JsonObject data)
    {
        bool first = true;
        foreach (LudoSeat seat in seating.Occupied)
        {
            if (seat.ReceivesEvents)
            {
                outbound.Send(seat.Player.AccountId, en, first ? data : (JsonObject)data.DeepClone());
                first = false;
            }
        }
    }
}
