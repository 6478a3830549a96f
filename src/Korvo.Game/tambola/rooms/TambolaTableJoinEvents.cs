using System.Text.Json.Nodes;
using Korvo.Game.Tambola.Dashboard;

namespace Korvo.Game.Tambola.Rooms;

/// <summary>
/// The table data "GTIT" and the join notices "JTT": they arrive on the dashboard, where the player waits for the
/// table (a public one behind the loading overlay, a private room in its waiting room); the dashboard registers them.
/// </summary>
public static class TambolaTableJoinEvents
{
    private static bool IsPrivateRoom => GS.Inst.modename == TambolaGameManager.PartyBack;

    /// <summary>"GTIT": the player is seated with their tickets; a private room opens its waiting room.</summary>
    public static void GTIT_Data(JsonObject data)
    {
        var gs = GS.Inst;
        var party = IsPrivateRoom;
        gs.userinfo.Player_Seat = data.Int("si");
        gs.userinfo.ID = data.Str("uid");
        if (!party)
        {
            gs.modeValue = data.Str("mode");
        }

        if (SoundManager.Inst != null)
        {
            SoundManager.Inst.OnMusic = false;
        }

        gs.table_ID = data.Str("_id");
        var room = TambolaCreateJoinController.Inst;
        foreach (var node in data.Arr("pi"))
        {
            var entry = node as JsonObject ?? throw new FormatException("\"pi\" holds a non-object");
            var si = entry.Int("si");
            if (party)
            {
                var ui = entry.Obj("ui");
                room?.GeneratePlayer(si, ui.Str("un"), ui.Str("pp"), ui.Str("ult"));
            }

            if (si == gs.userinfo.Player_Seat)
            {
                StoreTickets(entry.Arr("ticketsNo"));
            }
        }

        if (party)
        {
            gs.modeValue = data.Str("gt");
            gs.adminID = data.Str("adminID");
            room?.setRoomIdForJoinPlayers(data.Str("code"));
            room?.OpenWaitforPlayerPopup();
        }
    }

    /// <summary>"JTT": a player joined the table; the admin of a room of two or more may start it.</summary>
    public static void setJTTData(JsonObject data)
    {
        var gs = GS.Inst;
        data.Str("_id");
        var si = data.Int("si");
        var ap = data.Int("ap");
        gs.MaxPlayer = ap;
        var room = TambolaCreateJoinController.Inst;
        if (ap > 1 && gs.adminID == gs.userinfo.ID)
        {
            room?.EnablePlayBtn();
        }

        if (IsPrivateRoom && si != gs.userinfo.Player_Seat)
        {
            room?.GeneratePlayer(si, data.Str("un"), data.Str("pp"), data.Str("ult"));
        }
    }

    /// <summary>The own tickets' rows into the receiver's ticket store; tickets not sent keep their rows.</summary>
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
}
