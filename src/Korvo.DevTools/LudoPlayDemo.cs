using System.Numerics;
using Korvo.Game.Core;
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.Ludo.Match;
using Korvo.Game.Screens;
using Korvo.Platform;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Services;

namespace Korvo.DevTools;

/// <summary>
/// A demo table on the "LudoPlay" screen for looking at the board (developer option): four seats, tokens spread
/// over the board, and the own turn waiting for a token choice.
/// </summary>
public static class LudoPlayDemo
{
    private static readonly string[] Names = ["You", "Meera", "Kabir", "Ravi"];

    // Steps of the four tokens of panels P1 … P4: the yard, the track, a stack, the home column and the finish.
    private static readonly int[][] Steps =
    [
        [0, 0, 9, 21],
        [23, 23, 53, 57],
        [0, 1, 0, 0],
        [34, 0, 0, 44],
    ];

    /// <summary>
    /// The developer option's key: "--demo-board COLOUR" opens the match screen on the demo table;
    /// "--demo-board COLOUR:capture" plays a capturing move on it.
    /// </summary>
    public const string OptionKey = "demo-board";

    /// <summary>"--demo-names A,B,C,D" gives the seats of the demo table their names (P1 … P4, the own first).</summary>
    public const string NamesKey = "demo-names";

    /// <summary>
    /// Starts the app straight on "LudoPlay" with the demo table for <paramref name="ownColour"/>: only the game
    /// state and an idle connection are created (no sign-in, no server).
    /// </summary>
    public static void Start(GameHost host, PlatformServices services, string option, string? names = null)
    {
        var parts = option.Split(':', 2);
        var ownColour = parts[0];
        using var scope = new ClientContext(host, services).Enter();
        var holder = host.CreateObject(CoreObjects.HolderName);
        holder.AddComponent<Dont_Destroy_onload>();
        holder.AddComponent<GS>();
        holder.AddComponent<SocketHandler>();
        holder.AddComponent<SocketEventManager>();
        var seater = holder.AddComponent<DemoSeater>();
        seater.Capture = parts.Length > 1 && parts[1] == "capture";
        seater.Names = SeatNames(names);
        host.RunFrame();
        Prepare(ownColour);
        host.Screens.LoadScreenImmediate(LudoPlayScreen.ScreenName);
    }

    /// <summary>Seats the demo table once the match screen has had its first frame.</summary>
    private sealed class DemoSeater : Behaviour
    {
        private int _frames;

        public bool Capture;

        public IReadOnlyList<string> Names = LudoPlayDemo.Names;

        protected override void Update()
        {
            if (++_frames == 2 && GameManager.Inst != null)
            {
                Seat(Names);
                if (Capture)
                {
                    LudoPlayDemo.Capture();
                }

                Enabled = false;
            }
        }
    }

    /// <summary>Sets the own colour and seat; call before the screen loads.</summary>
    public static void Prepare(string ownColour)
    {
        var gs = GS.Inst;
        gs.userinfo.tokenColor = ownColour;
        gs.userinfo.Player_Seat = 0;
        gs.userinfo.ID = "demo";
        gs.MaxPlayer = 4;
    }

    /// <summary>
    /// Seats the players of <paramref name="seats"/> as the table data does: panels re-based on the own seat, four
    /// tokens per seat in its yard, panels shown and named, and the homes told their seats.
    /// </summary>
    public static void SeatTable(IReadOnlyList<int> seats, IReadOnlyList<string> names)
    {
        var gm = GameManager.Inst;
        var mc = LudoMatchController.Inst;
        gm.ActivePlayerList.Clear();
        gm.SetPlayerSeatIndex(GS.Inst.userinfo.Player_Seat);
        for (var i = 0; i < seats.Count; i++)
        {
            var seat = seats[i];
            var panel = gm.GetPlayerSetIndex(seat);
            panel.GeneRatePlayer();
            if (panel.UserName != null)
            {
                panel.UserName.Content = names[i];
            }

            panel.Node.LocalScale = Vector3.One;
            gm.ActivePlayerList.Add(panel);
            mc.match_detail.player_info.Add(new PlayerInfo { index = seat, id = seat, name = names[i], tokenName = panel.tokenColor });
        }

        GS.Inst.MaxPlayer = seats.Count;
        mc.SETUP_Player();
    }

    /// <summary>The four seat names of a "--demo-names" value; seats it leaves out keep their demo names.</summary>
    public static string[] SeatNames(string? option)
    {
        var given = (option ?? "").Split(',', StringSplitOptions.TrimEntries);
        return [.. Names.Select((name, i) => i < given.Length && given[i].Length > 0 ? given[i] : name)];
    }

    /// <summary>Seats the players and sets the board; call once the screen has loaded.</summary>
    public static void Seat(IReadOnlyList<string>? names = null)
    {
        var gm = GameManager.Inst;
        var mc = LudoMatchController.Inst;
        SeatTable([0, 1, 2, 3], names ?? Names);
        for (var seat = 0; seat < 4; seat++)
        {
            var home = gm.GetPlayerSetIndex(seat).PlayerHome!;
            for (var k = 0; k < 4; k++)
            {
                home.All_player[k].SetPlayerPosition(Steps[seat][k]);
            }
        }

        LudoLoading.Inst?.CloseLoadingScreen();
        var own = gm.GetPlayerSetIndex(0);
        mc.ActivePlayer = 0;
        mc.dicenumber = 4;
        mc.PlayerTurnStart(0);
        mc.WhenTimerStarted(9, 0);
        own.ShowArrow(true);
        own.DiceOf?.SEtFinalDicecount();
        own.innerBg?.Node.GetChild(0).SetActive(true);
        mc.gamePlaystep = GamePlay.PlayerMovement;
        mc.ActivePlayerMovement();
        gm.GetPlayerSetIndex(2).ShowDicePicture(true);
    }

    /// <summary>The own fourth token walks four squares onto a token of the fourth seat, which is sent home.</summary>
    public static void Capture()
    {
        var gm = GameManager.Inst;
        var mc = LudoMatchController.Inst;
        var mover = gm.GetPlayerSetIndex(0).PlayerHome!.All_player[3];
        var victimHome = gm.GetPlayerSetIndex(3).PlayerHome!;
        var landing = mover.playerHome.way_Point[mover.MovementStep + 4 - 1];
        victimHome.All_player[0].SetPlayerPosition(victimHome.way_Point.IndexOf(landing) + 1);
        mc.RESET_turn();
        mc.killplayerid = [3];
        mc.killtokenindex = [1];
        mc.movement_property = MovementProperty.Kill;
        mc.KillingToken = true;
        mc.LastDiceNumber = 4;
        mc.REceiveMovePlayer(0, 4);
    }
}
