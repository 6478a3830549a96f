using System.Text.Json.Nodes;
using Korvo.Game.Tambola.Tickets;

namespace Korvo.Game.Tambola.Match;

/// <summary>
/// The table of a Tambola match: the table entered with the own tickets ("GTIT"), players joining ("JTT"), the
/// full table data on the match screen ("TADT") and the resume of a running match ("RJTT"). Tickets go into the
/// store on <see cref="SocketEventReceiver"/>. Each handler reads its fields in order; a missing field ends it there.
/// </summary>
public static class TambolaTableEvents
{
    private static ITambolaRoom? Room => TambolaRoomLink.Room;

    /// <summary>"GTIT": the table this player has entered, with the own tickets.</summary>
    public static void GTIT_Data(JsonObject data)
    {
        var gs = GS.Inst;
        gs.userinfo.Player_Seat = data.Int("si");
        gs.userinfo.ID = data.Str("uid");
        var privateRoom = TambolaRoomLink.IsPrivateRoom;
        if (!privateRoom)
        {
            gs.modeValue = data.Str("mode");
        }

        if (SoundManager.Inst != null)
        {
            SoundManager.Inst.OnMusic = false;
        }

        gs.table_ID = data.Str("_id");
        foreach (var entry in PlayerEntries(data.Arr("pi")))
        {
            var seat = entry.Int("si");
            if (privateRoom)
            {
                var ui = entry.Obj("ui");
                Room?.GeneratePlayer(seat, ui.Str("un"), ui.Str("pp"), ui.Str("ult"));
            }

            if (seat == gs.userinfo.Player_Seat)
            {
                StoreTickets(entry.Arr("ticketsNo"));
            }
        }

        if (!privateRoom)
        {
            return;
        }

        gs.modeValue = data.Str("gt");
        gs.adminID = data.Str("adminID");
        Room?.setRoomIdForJoinPlayers(data.Str("code"));
        Room?.OpenWaitforPlayerPopup();
    }

    /// <summary>"JTT": a player has joined the table.</summary>
    public static void setJTTData(JsonObject data)
    {
        var gs = GS.Inst;
        gs.MaxPlayer = data.Int("ap");
        if (gs.MaxPlayer > 1 && gs.adminID == gs.userinfo.ID)
        {
            Room?.EnablePlayBtn();
        }

        if (!TambolaRoomLink.IsPrivateRoom)
        {
            return;
        }

        var seat = data.Int("si");
        if (seat != gs.userinfo.Player_Seat)
        {
            Room?.GeneratePlayer(seat, data.Str("un"), data.Str("pp"), data.Str("ult"));
        }
    }

    /// <summary>"TADT": players, tickets in play, prizes and the claim count, on the loaded match screen.</summary>
    public static void TADT_DATA_SET(JsonObject data)
    {
        var mc = TambolaMatchController.Inst;
        if (mc == null)
        {
            GameLog.Error("\"TADT\" ignored: the match screen is not loaded");
            return;
        }

        var gs = GS.Inst;
        mc.Player_ID = gs.userinfo.ID;
        mc.DestroyPlayer();
        if (SoundManager.Inst != null)
        {
            SoundManager.Inst.OnMusic = true;
        }

        foreach (var entry in PlayerEntries(data.Arr("pi")))
        {
            var ui = entry.Obj("ui");
            mc.GeneratePlayer(entry.Int("si"), ui.Str("un"), ui.Str("pp"), ui.Str("ult"));
        }

        gs.allTicketsValue = data.Int("tticket");
        gs.ef = data.Str("ef");
        gs.tl = data.Str("tl");
        gs.bl = data.Str("bl");
        gs.ml = data.Str("ml");
        gs.fc = data.Str("fc");
        gs.fh = data.Str("fh");
        mc.setTicketValue();
        if (mc.claimText != null)
        {
            mc.claimText.Content = data.Str("totalc") + " Claims";
        }

        TicketController.Inst?.setWinningChips();
    }

    /// <summary>"RJTT": everything a resumed match needs; "CN" is handled again once it is applied.</summary>
    public static void set_RJTT_GTI_Data(JsonObject data)
    {
        var gs = GS.Inst;
        var store = SocketEventReceiver.Inst;
        var mc = TambolaMatchController.Inst;
        if (mc == null)
        {
            GameLog.Error("\"RJTT\" ignored: the match screen is not loaded");
            return;
        }

        gs.userinfo.Player_Seat = data.Int("si");
        gs.userinfo.ID = data.Str("uid");
        if (SoundManager.Inst != null)
        {
            SoundManager.Inst.OnMusic = false;
        }

        gs.table_ID = data.Str("_id");
        gs.gameinfo.tabelId = gs.table_ID;
        foreach (var entry in PlayerEntries(data.Arr("pi")))
        {
            if (entry.Int("si") != gs.userinfo.Player_Seat)
            {
                continue;
            }

            gs.ticketNumber = entry.Int("ticket");
            StoreTickets(entry.Arr("ticketsNo"));
            store.User_check = entry.Arr("check_no").DeepClone();
        }

        TADT_DATA_SET(data);
        mc.OpenTicketsObject();
        setTicketsClaims(data);
        foreach (var ticket in HeldTickets(gs.ticketNumber))
        {
            ticket.onSetTicketNumber();
            if (ticket.Started)
            {
                ticket.ReadRules();
            }
        }

        data.Str("mode");
        data.Str("gt");
        mc.dealingNumers = [];
        foreach (var entry in data.Arr("open_seq"))
        {
            var text = BasicStuff.Trimmed(entry);
            mc.addDealingNumbers(int.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
            mc.EnableRingForNumber(text);
        }

        mc.setSelectedNumber();
        mc.setBAlls(data);
        gs.isCanRejoin = false;
        store.isCN = false;
    }

    /// <summary>Marks the prizes already claimed at the table on the claim panel of every held ticket.</summary>
    public static void setTicketsClaims(JsonObject data)
    {
        // Read in the event's order, applied in the panel's order.
        var early = data.Bool("early_five");
        var top = data.Bool("top");
        var bottom = data.Bool("bottom");
        var middle = data.Bool("middle");
        var corners = data.Bool("four_cor");
        var full = data.Bool("full_house");
        var panels = TambolaMatchController.HeldPanels().ToArray();
        foreach (var (claimed, apply) in ((bool, Action<WinningController>)[])
                 [
                     (early, p => p.InActiveEarlyButtons()),
                     (top, p => p.InActiveTopLineButtons()),
                     (bottom, p => p.InActiveBottomLineButtons()),
                     (middle, p => p.InActiveMiddleLineButtons()),
                     (corners, p => p.InActiveFourCornersButtons()),
                     (full, p => p.InActiveFullHouseButtons()),
                 ])
        {
            if (claimed)
            {
                foreach (var panel in panels)
                {
                    apply(panel);
                }
            }
        }
    }

    /// <summary>Stores the rows of one to three tickets ("ticketsNo") into the ticket store.</summary>
    public static void StoreTickets(JsonArray tickets)
    {
        var store = SocketEventReceiver.Inst;
        if (tickets.Count > 0)
        {
            (store.topLine, store.middleLine, store.threeLine) = Rows(tickets[0]);
        }

        if (tickets.Count > 1)
        {
            (store.topLine1, store.middleLine1, store.threeLine1) = Rows(tickets[1]);
        }

        if (tickets.Count == 3)
        {
            (store.topLine2, store.middleLine2, store.threeLine2) = Rows(tickets[2]);
        }
    }

    private static (JsonNode Top, JsonNode Middle, JsonNode Bottom) Rows(JsonNode? ticket)
    {
        if (ticket is not JsonArray { Count: 3 } rows || rows.Any(r => r is not JsonArray))
        {
            throw new FormatException("a ticket is not three rows");
        }

        return (rows[0]!.DeepClone(), rows[1]!.DeepClone(), rows[2]!.DeepClone());
    }

    /// <summary>The player entries of "pi" that are objects with a seat; the others are skipped.</summary>
    public static IEnumerable<JsonObject> PlayerEntries(JsonArray pi)
    {
        foreach (var node in pi)
        {
            if (node is JsonObject entry && entry.Has("si"))
            {
                yield return entry;
            }
        }
    }

    private static IEnumerable<TicketControllerBase> HeldTickets(int count)
    {
        TicketControllerBase?[] all = [TicketController.Inst, TicketController1.Inst, TicketController2.Inst];
        return count is >= 1 and <= 3 ? all.Take(count).OfType<TicketControllerBase>() : [];
    }
}
