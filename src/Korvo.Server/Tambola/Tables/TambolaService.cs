/*
 * Routes each account's requests to the table it sits at, and opens, finds and forgets those
 * tables. Handle first serves the codes that can do without a seat, then passes the rest to the
 * account's table. To seat a player, the service runs its checks, gives up the old seat, sets
 * byAccount and only then calls Join, because Join can start the match and call back at once.
 * Tables report through ITambolaTableHost, and those callbacks keep the dictionaries in step with
 * the tables. Nothing is locked, so calls must come one at a time from the game loop.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Korvo.Server.Game;
using Korvo.Tambola;

namespace Korvo.Server.Tambola.Tables;

/// <summary>
/// The Tambola tables: one waiting public table per mode, the private rooms by code with their join requests, and
/// the routing of requests to the player's table. Runs on the game loop like the tables it owns. Missing or
/// mistyped fields throw <see cref="BadRequestException"/> (logged and ignored by the router).
/// </summary>
public sealed class TambolaService : ITambolaTableHost
{
    /// <summary>Request codes handled here.</summary>
    public static readonly IReadOnlyList<string> RequestCodes =
        ["GAT", "FTAJT", "UCN", "CLAIM", "LTT", "RJT", "CPTT", "JFPTT", "ATR", "RFPT", "JPT", "PLAY"];

    private const int CodeLength = 5;
    private const int PartyNameMaxLength = 30;
    /// <summary>
    /// Codes are upper-cased before they are compared with this, so lower-case input still matches.
    /// 36 characters in 5 places give 60,466,176 codes.
    /// </summary>
    private const string CodeAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    private readonly TambolaContext ctx;
    /// <summary>
    /// Every table that is not closed yet, by table id; Open adds and the Closed callback removes.
    /// </summary>
    private readonly Dictionary<string, TambolaTable> tables = new(StringComparer.Ordinal);
    /// <summary>
    /// The one table an account belongs to. An entry can outlive the match when the player was
    /// offline at its end, so that "RJT" still reaches the result.
    /// </summary>
    private readonly Dictionary<string, TambolaTable> byAccount = new(StringComparer.Ordinal);
    /// <summary>
    /// The public table that new players of a mode are sent to. The entry goes when that table
    /// starts or closes.
    /// </summary>
    private readonly Dictionary<TambolaMode, TambolaTable> waiting = [];
    /// <summary>
    /// Private rooms by code. A room keeps its code through the match, until it closes.
    /// </summary>
    private readonly Dictionary<string, TambolaTable> rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Pending requests by request id, which is what the admin answers with. Holds the same
    /// requests as requestOf, so change the two together, as AskToJoin and Drop do.
    /// </summary>
    private readonly Dictionary<string, TambolaJoinRequest> requests = new(StringComparer.Ordinal);
    /// <summary>
    /// The same requests by joiner, which limits an account to one pending request.
    /// </summary>
    private readonly Dictionary<string, TambolaJoinRequest> requestOf = new(StringComparer.Ordinal);

    public TambolaService(TambolaContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        ctx = context;
    }

    public IReadOnlyCollection<TambolaTable> Tables => tables.Values;

    public TambolaTable? TableOf(string accountId) => byAccount.GetValueOrDefault(accountId);

    public TambolaTable? RoomOf(string code) => rooms.GetValueOrDefault(code);

    /// <summary>The started (or ended, result not yet seen) table the account belongs to, for the sign-up reply.</summary>
    public TambolaTable? RunningTableOf(string accountId) =>
        byAccount.TryGetValue(accountId, out TambolaTable? t) && t.State is not (TambolaTableState.Waiting or TambolaTableState.Closed) ? t : null;

    /// <summary>Whether the account plays a started match here.</summary>
    public bool IsPlaying(string accountId) =>
        byAccount.TryGetValue(accountId, out TambolaTable? t) && t.State is TambolaTableState.Starting or TambolaTableState.Playing;

    /// <summary>Handles one request; false for "RJT" from an account without a Tambola table (another game's).</summary>
    public bool Handle(TambolaPlayer player, string en, JsonObject data)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(data);
        string id = player.AccountId;
        // Null when the account has no seat; the cases below that need a table check for it
        // themselves.
        TambolaTable? table = byAccount.GetValueOrDefault(id);
        switch (en)
        {
            case "GAT":
                ctx.Outbound.Send(id, "GAT", new JsonObject
                {
                    ["tickets"] = new JsonArray([.. ctx.Settings.TicketOptions!.Select(o => (JsonNode)new JsonObject
                    {
                        ["_id"] = o.Id, ["fee"] = o.Fee, ["ticket"] = o.Tickets,
                    })]),
                });
                return true;
            case "FTAJT":
                BuyAndJoin(player, data);
                return true;
            case "CPTT":
                OpenRoom(player, data);
                return true;
            case "JFPTT":
                AskToJoin(player, data);
                return true;
            case "ATR":
                Answer(id, data.GetString("request_id"), accept: true);
                return true;
            // Answer's result is passed on, so false here tells the caller that no join request
            // was declined.
            case "RFPT":
                // Not a join request to this admin's room: a declined friend's invitation, for Ludo.
                return Answer(id, data.GetString("request_id"), accept: false, logUnknown: false);
            case "JPT":
                TakeRoomSeat(player, data.GetString("tbid"));
                return true;
            case "LTT":
                // A seat comes first; a pending join request is withdrawn only when the account
                // has no table.
                if (table is not null)
                {
                    table.Leave(id);
                }
                else if (!Withdraw(id))
                {
                    TambolaLog.Ignored(ctx.Logger, id, en, "no Tambola table");
                }
                return true;
            case "RJT":
                if (table is null)
                {
                    return false;
                }
                table.Rejoin(id);
                return true;
        }
        // From here on a table is required. A code without one is logged and still counts as
        // handled.
        if (table is null)
        {
            TambolaLog.Ignored(ctx.Logger, id, en, "no Tambola table");
            return true;
        }
        switch (en)
        {
            case "UCN":
                table.Mark(id, data.GetInt("no"), data.GetBool("state"));
                break;
            case "CLAIM":
                table.RequestClaim(id, data);
                break;
            case "PLAY":
                // The client must name the room it means, so a "PLAY" for a room the player has
                // since left cannot start the present one.
                if (data.GetString("tbid") != table.Id)
                {
                    TambolaLog.Ignored(ctx.Logger, id, en, "not the player's room");
                    break;
                }
                table.Play(id);
                break;
            default:
                TambolaLog.Ignored(ctx.Logger, id, en, "not a Tambola request");
                break;
        }
        return true;
    }

    /// <summary>The account's last connection closed.</summary>
    public void Disconnected(string accountId)
    {
        // A join request does not outlast the connection, whether or not the account also has a
        // seat.
        Withdraw(accountId);
        if (byAccount.TryGetValue(accountId, out TambolaTable? table))
        {
            table.Disconnected(accountId);
        }
    }

    /// <summary>Closes every table; fees of matches still running are refunded.</summary>
    public void Shutdown()
    {
        // Close calls back into Closed, which removes the table from this dictionary, so the loop
        // walks a copy.
        foreach (TambolaTable table in tables.Values.ToList())
        {
            table.Close();
        }
    }

    // ---- public tables -------------------------------------------------------------------------------------

    private void BuyAndJoin(TambolaPlayer player, JsonObject data)
    {
        int tickets = data.GetInt("ticket");
        long fee = data.GetLong("bv");
        string modeName = data.GetString("mode");
        if (!TambolaModes.TryParsePublic(modeName, out TambolaMode mode))
        {
            throw new BadRequestException($"unknown mode \"{modeName}\"");
        }
        // Tickets and fee must match the same option, so a client cannot pair many tickets with a
        // low fee.
        TambolaTicketOption? option = ctx.Settings.TicketOptions!.FirstOrDefault(o => o.Tickets == tickets && o.Fee == fee);
        if (option is null)
        {
            Refuse(player.AccountId, "FTAJT", TambolaTexts.NoSuchOption);
            return;
        }
        if (!CanSit(player.AccountId, "FTAJT", option.Fee, () => ctx.Outbound.Send(player.AccountId, "IC", [])))
        {
            return;
        }
        // Must come before the lookup below: if the player was the last person at the waiting
        // table, leaving closes it and clears its entry in waiting.
        GiveUpSeat(player.AccountId);
        if (!waiting.TryGetValue(mode, out TambolaTable? table) || table.State != TambolaTableState.Waiting || table.IsFull)
        {
            // A table refuses a capacity below 2, hence the lower bound on the setting.
            table = Open(mode, Math.Max(2, ctx.Settings.MaxPlayers), null);
            waiting[mode] = table;
        }
        ctx.SeatingElsewhereGivenUp(player.AccountId);
        // Set before Join, since Join may fill the table, start it and release this very player
        // for lack of chips. Set afterwards, the entry would point to a table the player is no
        // longer at.
        byAccount[player.AccountId] = table;
        table.Join(player, option.Tickets, option.Fee);
    }

    /// <summary>Refuses a player who plays a started match or is short of <paramref name="stake"/> chips.</summary>
    private bool CanSit(string accountId, string en, long stake, Action shortOfChips)
    {
        if (IsPlaying(accountId) || ctx.BusyElsewhere(accountId))
        {
            Refuse(accountId, en, TambolaTexts.AlreadyPlaying);
            return false;
        }
        // Only reads the balance and reserves nothing. The fee is taken when the match starts, and
        // a player who is short by then loses the seat.
        if (ctx.Ledger.Balance(accountId) < stake)
        {
            TambolaLog.Ignored(ctx.Logger, accountId, en, "short of chips");
            shortOfChips();
            return false;
        }
        return true;
    }

    /// <summary>Another game seats the player: a seat at a waiting table here is given up.</summary>
    public void GiveUpWaitingSeat(string accountId)
    {
        // A started match or a kept result is left alone; only a seat at a waiting table is given
        // up.
        if (byAccount.TryGetValue(accountId, out TambolaTable? current) && current.State == TambolaTableState.Waiting)
        {
            GiveUpSeat(accountId);
        }
    }

    /// <summary>A seat at a waiting table (or an ended one still kept) is given up before taking another.</summary>
    private void GiveUpSeat(string accountId)
    {
        Withdraw(accountId);
        if (byAccount.TryGetValue(accountId, out TambolaTable? current))
        {
            // Leaving a running match would forfeit it, so callers first make sure that the
            // account is not playing. Leave usually releases the account through the host already;
            // the removal after it covers the states in which it does not.
            current.Leave(accountId);
            byAccount.Remove(accountId);
        }
    }

    /// <summary>
    /// The id is 12 random bytes written as 24 hex digits. The table is registered here, but the
    /// caller must still enter it in waiting or rooms.
    /// </summary>
    private TambolaTable Open(TambolaMode mode, int capacity, TambolaRoom? room)
    {
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        var table = new TambolaTable(ctx, this, id, mode, capacity, room);
        tables[id] = table;
        return table;
    }

    /// <summary>
    /// Logs the refusal and shows the player the same text as a "WC" message.
    /// </summary>
    private void Refuse(string accountId, string en, string message)
    {
        TambolaLog.Ignored(ctx.Logger, accountId, en, message);
        ctx.Outbound.Send(accountId, "WC", TambolaWire.Message(message));
    }

    // ---- private rooms -------------------------------------------------------------------------------------

    private void OpenRoom(TambolaPlayer player, JsonObject data)
    {
        long stake = data.GetLong("bv");
        long perTicket = ctx.Settings.PrivateTicketFee;
        // The stake must buy 1 to 3 whole tickets, and 0 marks a refusal. At 100 a ticket, 300
        // gives 3, while 0, 250 and 400 give 0. With free tickets only a stake of 0 is accepted,
        // and it gives one ticket.
        int tickets = perTicket == 0 ? (stake == 0 ? 1 : 0)
            : stake % perTicket == 0 && stake / perTicket is >= 1 and <= 3 ? (int)(stake / perTicket) : 0;
        if (tickets == 0)
        {
            Refuse(player.AccountId, "CPTT", TambolaTexts.ChooseTickets);
            return;
        }
        if (!CanSit(player.AccountId, "CPTT", stake, () => ctx.Outbound.Send(player.AccountId, "IC", [])))
        {
            return;
        }
        // Done before the code is checked, so an admin who reopens a room can use its code again:
        // leaving the old waiting room closes it and frees the code.
        GiveUpSeat(player.AccountId);
        int most = ctx.Settings.PrivateMaxPlayers;
        // A missing or unfit size falls back to the maximum. With a maximum of 10, "ms" 4 gives 4,
        // while 1 and 12 give 10.
        int size = data.GetIntOrNull("ms") is int ms && ms >= 2 && ms <= most ? ms : most;
        string code = data.GetStringOr("rn", "").Trim().ToUpperInvariant();
        // A badly formed or taken code is replaced, not refused. The admin learns the real code
        // from the "GTIT" message that Join sends.
        if (!IsCode(code) || rooms.ContainsKey(code))
        {
            code = DrawCode();
        }
        string party = data.GetStringOr("pn", "").Trim();
        party = party.Length > PartyNameMaxLength ? party[..PartyNameMaxLength] : party;
        TambolaTable room = Open(TambolaMode.Private, size, new TambolaRoom(code, party, player.AccountId, stake, tickets));
        rooms[code] = room;
        ctx.SeatingElsewhereGivenUp(player.AccountId);
        byAccount[player.AccountId] = room;
        room.Join(player, tickets, stake);
    }

    /// <summary>
    /// Expects trimmed, upper-case input: " ab12c " arrives here as "AB12C" and passes, while
    /// "AB-12" fails on the dash.
    /// </summary>
    private static bool IsCode(string code) => code.Length == CodeLength && code.All(c => CodeAlphabet.Contains(c, StringComparison.Ordinal));

    /// <summary>
    /// Draws again until the code is free, so it ends only while unused codes remain.
    /// </summary>
    private string DrawCode()
    {
        while (true)
        {
            string code = new([.. Enumerable.Range(0, CodeLength).Select(_ => CodeAlphabet[RandomNumberGenerator.GetInt32(CodeAlphabet.Length)])]);
            if (!rooms.ContainsKey(code))
            {
                return code;
            }
        }
    }

    /// <summary>Why the room cannot seat the player now, or null.</summary>
    private string? RoomRefusal(TambolaTable room, string accountId, long? offered)
    {
        // The caller must pass a private room. The first reason that applies is returned, and a
        // null offer skips the stake check, as "JPT" carries no stake.
        TambolaRoom info = room.Room!;
        return room.State != TambolaTableState.Waiting ? TambolaTexts.RoomStarted
            : room.SeatOf(accountId) is not null ? TambolaTexts.AlreadyInRoom
            : room.IsFull ? TambolaTexts.RoomFull
            : offered is long bv && bv != info.Stake ? TambolaTexts.WrongStake(info.Tickets, info.Stake)
            : ctx.Ledger.Balance(accountId) < info.Stake ? TambolaTexts.NeedChips(info.Stake)
            : IsPlaying(accountId) || ctx.BusyElsewhere(accountId) ? TambolaTexts.AlreadyPlaying
            : null;
    }

    private void AskToJoin(TambolaPlayer player, JsonObject data)
    {
        long bv = data.GetLong("bv");
        string code = data.GetString("code").Trim().ToUpperInvariant();
        if (!rooms.TryGetValue(code, out TambolaTable? room))
        {
            Refuse(player.AccountId, "JFPTT", TambolaTexts.NoRoom(code));
            return;
        }
        if (RoomRefusal(room, player.AccountId, bv) is { } why)
        {
            Refuse(player.AccountId, "JFPTT", why);
            return;
        }
        // Comes after the refusals, so a failed attempt leaves an earlier request standing. The
        // earlier request is dropped without a "REPT", as the player replaced it.
        Withdraw(player.AccountId);
        var request = new TambolaJoinRequest(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)), player, room);
        requests[request.Id] = request;
        requestOf[player.AccountId] = request;
        TambolaRoom info = room.Room!;
        ctx.Outbound.Send(player.AccountId, "WFP", new JsonObject { ["_id"] = room.Id, ["bv"] = info.Stake, ["code"] = info.Code });
        ctx.Outbound.Send(info.AdminId, "IFPT", new JsonObject
        {
            ["_id"] = request.Id,
            ["t_id"] = room.Id,
            ["bv"] = info.Stake,
            ["msg"] = TambolaTexts.WantsToJoin(player.Name),
            ["s"] = player.AccountId,
        });
    }

    /// <summary>
    /// Returns true only if the request exists, belongs to a room of this admin and that room still
    /// waits. Accepting seats nobody: it marks the request and tells the joiner, who must then send
    /// "JPT".
    /// </summary>
    private bool Answer(string adminId, string requestId, bool accept, bool logUnknown = true)
    {
        if (!requests.TryGetValue(requestId, out TambolaJoinRequest? request) || request.Room.Room!.AdminId != adminId
            || request.Room.State != TambolaTableState.Waiting)
        {
            if (logUnknown)
            {
                TambolaLog.Ignored(ctx.Logger, adminId, accept ? "ATR" : "RFPT", $"no join request {requestId} to a room of this admin");
            }

            return false;
        }
        if (accept)
        {
            request.Accepted = true;
            ctx.Outbound.Send(request.Joiner.AccountId, "DJB", []);
        }
        else
        {
            Drop(request, tell: true);
        }

        return true;
    }

    private void TakeRoomSeat(TambolaPlayer player, string tableId)
    {
        // The admin's consent holds only for the room that was asked for, so the table id has to
        // match too.
        if (!requestOf.TryGetValue(player.AccountId, out TambolaJoinRequest? request) || !request.Accepted || request.Room.Id != tableId)
        {
            TambolaLog.Ignored(ctx.Logger, player.AccountId, "JPT", "no accepted join request for that room");
            return;
        }
        TambolaTable room = request.Room;
        // The request is used up even if the seat is refused below; the player then has to ask
        // again.
        Drop(request, tell: false);
        // Checked again because time has passed since the request: the room may have filled up or
        // the player may have spent the chips.
        if (RoomRefusal(room, player.AccountId, null) is { } why)
        {
            Refuse(player.AccountId, "JPT", why);
            return;
        }
        GiveUpSeat(player.AccountId);
        ctx.SeatingElsewhereGivenUp(player.AccountId);
        byAccount[player.AccountId] = room;
        room.Join(player, room.Room!.Tickets, room.Room.Stake);
    }

    /// <summary>Withdraws the account's pending join request, if any.</summary>
    private bool Withdraw(string accountId)
    {
        if (requestOf.TryGetValue(accountId, out TambolaJoinRequest? request))
        {
            Drop(request, tell: false);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Removes the request from both dictionaries. With tell set, the joiner gets "REPT", which is
    /// meant for requests ended by the admin or the room and not by the joiner.
    /// </summary>
    private void Drop(TambolaJoinRequest request, bool tell)
    {
        requests.Remove(request.Id);
        requestOf.Remove(request.Joiner.AccountId);
        if (tell)
        {
            ctx.Outbound.Send(request.Joiner.AccountId, "REPT", []);
        }
    }

    private void DropRequestsOf(TambolaTable room)
    {
        // Drop changes the dictionary being searched, so the matches are copied first.
        foreach (TambolaJoinRequest request in requests.Values.Where(r => r.Room == room).ToList())
        {
            Drop(request, tell: true);
        }
    }

    // ---- table events --------------------------------------------------------------------------------------

    void ITambolaTableHost.Released(TambolaTable table, string accountId)
    {
        // A table may release an account again when it closes, long after the player sat down
        // elsewhere. The comparison keeps that late call from removing the newer seat.
        if (byAccount.TryGetValue(accountId, out TambolaTable? current) && current == table)
        {
            byAccount.Remove(accountId);
        }
    }

    void ITambolaTableHost.Started(TambolaTable table)
    {
        // With the entry gone, the next player of this mode gets a new table.
        if (waiting.TryGetValue(table.Mode, out TambolaTable? w) && w == table)
        {
            waiting.Remove(table.Mode);
        }
        DropRequestsOf(table);
    }

    void ITambolaTableHost.Closed(TambolaTable table)
    {
        tables.Remove(table.Id);
        // A started table may close while a newer one waits in the same mode, so the entry is
        // removed only if it is this table.
        if (waiting.TryGetValue(table.Mode, out TambolaTable? w) && w == table)
        {
            waiting.Remove(table.Mode);
        }
        if (table.Room is { } room && rooms.TryGetValue(room.Code, out TambolaTable? r) && r == table)
        {
            rooms.Remove(room.Code);
        }
        DropRequestsOf(table);
    }
}
