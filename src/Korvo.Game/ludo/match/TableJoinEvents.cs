using System.Globalization;
using System.Text.Json.Nodes;

namespace Korvo.Game.Ludo.Match;

/// <summary>
/// The table information "GTI" and the join notices "JT": they arrive on the dashboard, where this player waits
/// for the table to fill, and on the match screen; the dashboard and the match screen both register them.
/// </summary>
public static class TableJoinEvents
{
    private static bool PlayingWithFriends =>
        LudoGameManager.Inst is { } lobby && lobby.gameSelect == LudoGameManager.GameSelect.PlayerWithFriends;

    private static IWaitingRoom? WaitingRoom => LudoGameManager.Inst?.WaitingRoom;

    /// <summary>"GTI": this player has joined a table; the waiting room is open.</summary>
    public static void Set_GTI_Data(JsonObject data)
    {
        var gs = GS.Inst;
        if (SoundManager.Inst != null)
        {
            SoundManager.Inst.OnMusic = false;
        }

        gs.gameinfo.tabelId = data.Str("_id");
        gs.userinfo.Current_Table_ID = gs.gameinfo.tabelId;
        gs.IsTeamUp = data.Bool("is_teamup");
        gs.userinfo.Player_Seat = data.Int("si");
        gs.bootData.bootValue = data.Int("bv");
        gs.userinfo.ID = data.Str("uid");
        var gt = data.Str("gt");
        if (gt == "normal")
        {
            gs.gameTableType = GS.GameTableType.normal;
        }

        var friends = PlayingWithFriends;
        foreach (var entry in LudoMatchEvents.PlayerEntries(data.Arr("pi")))
        {
            if (entry.Str("uid") == gs.userinfo.ID)
            {
                gs.userinfo.tokenColor = entry.Str("token");
            }

            if (friends)
            {
                var ui = entry.Obj("ui");
                WaitingRoom?.setPlayerName(entry.Int("si"), ui.Str("un"), ui.Str("pp"), ui.Str("ult"));
            }
        }

        if (!friends)
        {
            return;
        }

        gs.modeValue = gt;
        gs.adminID = data.Str("adminID");
        WaitingRoom?.OpenWaitforPlayerPopup();
        WaitingRoom?.seBootValue(gs.bootData.bootValue.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>"JT": a player has joined the waiting room.</summary>
    public static void setJTData(JsonObject data)
    {
        var gs = GS.Inst;
        gs.MaxPlayer = data.Int("ap");
        if (gs.MaxPlayer > 1 && gs.adminID == gs.userinfo.ID)
        {
            GameLog.Log("Players at the table: " + gs.MaxPlayer + ", the start button is enabled");
            WaitingRoom?.enablePlayeBtn();
        }

        var seat = data.Int("si");
        var name = data.Str("un");
        var picture = data.Str("pp");
        var loginType = data.Str("ult");
        WaitingRoom?.setPlayerName(seat, name, picture, loginType);
    }
}
