using System.Text.Json.Nodes;
using Korvo.Game.Core;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Match;

/// <summary>
/// The match screen's seat lists and lookups (seat index ↔ panel ↔ colour), every token on the board and the
/// capture test.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public static GameManager Inst { get => ClientContext.Current.Get<GameManager>()!; set => ClientContext.Current.Set(value); }

    public List<Players> player_list = [];
    public List<Players> ActivePlayerList = [];
    public List<LudoPlayer> ALLKUKARIS = [];
    public Node? PlayerPref;
    public Node? FootPrint;
    public string Player_ID = "";

    public JsonArray KillDataAll = [];
    public int KILL_Player_Index;
    public int KILL_Kukari_Index;

    private Players? _blank;
    private IDisposable? _events;

    private static GS Gs => GS.Inst;

    protected override void Awake()
    {
        Inst = this;
        _events = SocketEventReceiver.Inst?.Routes.On(this, ("SMIT", OnReceiveSMIT), ("WD", OnReceiveWinnerevent));
        if (Gs.isCanRejoin)
        {
            SocketHandler.Inst?.SendData(SocketEventManager.Inst.SEND_RJT_DATA(Gs.userinfo.ID, Gs.userinfo.Game_Type));
        }

        Create_Player_List();
        FindMenus();
    }

    protected override void OnDestroy()
    {
        _events?.Dispose();
        if (Inst == this)
        {
            Inst = null!;
        }
    }

    /// <summary>The popups and result screens of the match menus (GameManager.Menus.cs).</summary>
    partial void FindMenus();

    /// <summary>Panel i shows seat i until the table data re-bases the seats.</summary>
    public void Create_Player_List()
    {
        for (var i = 0; i < player_list.Count; i++)
        {
            player_list[i].SeatIndex = i;
            player_list[i].PlayerID = "";
        }
    }

    /// <summary>Panel i shows seat (own seat + i) mod the number of panels.</summary>
    public void SetPlayerSeatIndex(int ownSeat)
    {
        var n = player_list.Count;
        for (var i = 0; i < n; i++)
        {
            player_list[i].SeatIndex = (((ownSeat + i) % n) + n) % n;
        }
    }

    /// <summary>The panel of a seat (the last match), or a blank panel whose colour matches no home.</summary>
    public Players GetPlayerSetIndex(int seat)
    {
        Players? found = null;
        foreach (var p in player_list)
        {
            if (p.SeatIndex == seat)
            {
                found = p;
            }
        }

        return found ?? Blank();
    }

    /// <summary>The seat index of the panel showing <paramref name="colour"/>, or −1.</summary>
    public int getSeatIndexFromHomePlayerTokenColor(string colour)
    {
        var seat = -1;
        foreach (var p in player_list)
        {
            if (p.tokenColor == colour)
            {
                seat = p.SeatIndex;
            }
        }

        return seat;
    }

    /// <summary>
    /// Whether moving <paramref name="token"/> by the dice captures; fills <see cref="KillDataAll"/> with every
    /// captured token and <see cref="KILL_Player_Index"/>/<see cref="KILL_Kukari_Index"/> with the last one.
    /// </summary>
    public bool CanKill(LudoPlayer token)
    {
        KillDataAll = [];
        var dice = LudoMatchController.Inst.dicenumber;
        var all = ALLKUKARIS;
        var spots = all.Select(Spot).ToList();
        var captured = MoveRules.Captures(Spot(token), dice, spots,
            Gs.gameType == GS.GameType.OFFLINELOCAL && Gs.offlineMode == GS.OfflineMode.Teamup);
        foreach (var i in captured)
        {
            var o = all[i];
            KILL_Player_Index = getSeatIndexFromHomePlayerTokenColor(o.playerHome.tokeColor);
            KILL_Kukari_Index = o.playerno - 1;
            KillDataAll.Add(new JsonObject { ["osi"] = KILL_Player_Index, ["okukari"] = o.playerno - 1 });
        }

        return captured.Count > 0;
    }

    private static TokenSpot Spot(LudoPlayer t) => new(t.playerHome.player, t.playerHome.tokeColor, t.playerno, t.MovementStep);

    private Players Blank()
    {
        if (_blank == null || _blank.IsDestroyed)
        {
            var n = new Node("BlankSeat");
            _blank = n.AddComponent<Players>();
            _blank.SeatIndex = int.MinValue;
        }

        return _blank;
    }
}
