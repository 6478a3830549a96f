using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.Game.Ludo.Match;
using Korvo.Ludo.Rules;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;
using LudoBoard = Korvo.Ludo.Board.LudoBoard;

namespace Korvo.Game.Ludo.Offline;

/// <summary>
/// Plays the server's part in a pass-and-play match: builds the table from the offline set-up, draws each turn's
/// dice value, answers the roll and the move, passes the turn, records who has finished and decides the match.
/// It drives the same match components the server's events drive online.
/// </summary>
public sealed class OfflinePlaying : Behaviour, IOfflinePlaying
{
    /// <summary>Seconds between the end of a move and the next turn.</summary>
    public const float PassTurnDelay = 0.4f;

    public static OfflinePlaying? Inst { get => ClientContext.Current.Get<OfflinePlaying>(); set => ClientContext.Current.Set(value); }

    private static readonly ContextValue<Func<Random>> RandomSourceValue = new(() => () => new Random());

    /// <summary>Makes the random source of each match; tests give a seeded one.</summary>
    public static Func<Random> RandomSource { get => RandomSourceValue.Value; set => RandomSourceValue.Value = value; }

    public bool winnerDeclare;

    /// <summary>The table's emoji button (set in the screen design); hidden, offline play has no emoji.</summary>
    public Node? EMoji;

    /// <summary>The table's chat button (set in the screen design); hidden, offline play has no chat.</summary>
    public Node? ChatButton;

    private Random _random = new();
    private LudoHomeController? _emptyHome;

    private static GS Gs => GS.Inst;

    private static LudoMatchController Mc => LudoMatchController.Inst;

    private static GameManager Gm => GameManager.Inst;

    protected override void Awake()
    {
        Inst = this;
        OfflineEngine.Current = this;
        if (Gs.gameType != GS.GameType.OFFLINELOCAL)
        {
            Enabled = false;
        }
    }

    protected override void Start()
    {
        if (Gs.gameType != GS.GameType.OFFLINELOCAL)
        {
            return;
        }

        _random = RandomSource();
        Gs.userinfo.Player_Seat = 0;
        SetTAD();
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }

        if (OfflineEngine.Current == this)
        {
            OfflineEngine.Current = null;
        }

        _emptyHome?.Node.DestroyImmediate();
    }

    /// <summary>Builds the table from the offline set-up, then starts seat 0's turn.</summary>
    public void SetTAD()
    {
        var data = Gs.offlinedata;
        data.WinnerNumber = 0;
        Gs.IsThirdSix = false;
        Gm.SetPlayerSeatIndex(0);
        Gs.MaxPlayer = data.maxseat;
        foreach (var seat in LudoTurns.SeatOrder(data.maxseat))
        {
            var players = Gm.GetPlayerSetIndex(seat);
            players.Node.LocalScale = players.LowRatio ? new Vector3(0.8f, 0.8f, 1f) : Vector3.One;
            var name = seat switch
            {
                0 => data.FirstplayerName,
                1 => data.TwoplayerName,
                2 => data.maxseat == 2 ? data.TwoplayerName : data.ThreeplayerName,
                _ => data.FourplayerName,
            };
            if (players.UserName != null)
            {
                players.UserName.Content = name;
            }

            players.GeneRatePlayer();
            var chat = players.Node.Find("BG/ChatOption");
            if (chat != null)
            {
                chat.LocalScale = Vector3.Zero;
            }

            if (EMoji != null)
            {
                EMoji.LocalScale = Vector3.Zero;
            }

            if (ChatButton != null)
            {
                ChatButton.LocalScale = Vector3.Zero;
            }

            Gm.ActivePlayerList.Add(players);
            Mc.match_detail.player_info.Add(new PlayerInfo
            {
                index = seat,
                id = seat,
                name = players.UserName?.Content ?? name,
                tokenName = players.tokenColor,
            });
        }

        Mc.SETUP_Player();
        LudoLoading.Inst?.CloseLoadingScreen();
        SetUTS(0);
    }

    /// <summary>Starts a turn for <paramref name="seat"/>; its dice value is fixed now and only shown by the roll.</summary>
    public void SetUTS(int seat)
    {
        if (winnerDeclare)
        {
            return;
        }

        var mc = Mc;
        mc.Receive_tstResetTurn();
        mc.ActivePlayer = seat;
        foreach (var p in Gm.ActivePlayerList)
        {
            p.ShowArrow(false);
            var dice = p.DiceOf;
            if (dice != null)
            {
                dice.StopTimer();
                dice.StopDiceEvent();
                dice.myTurn = false;
            }

            p.ShowDicePicture(false);
        }

        var active = Gm.GetPlayerSetIndex(seat);
        if (active.DiceImage != null)
        {
            active.DiceImage.Sprite = LudoGS.Inst.ReloadDice;
        }

        active.ShowDicePicture(true);
        mc.gamePlaystep = GamePlay.RollDice;
        active.ShowArrow(true);
        if (active.DiceOf != null)
        {
            active.DiceOf.myTurn = true;
        }

        active.PlayTurnSound();

        if (GamePrefs.GetInt("VIBRATE") == 1)
        {
            ClientServices.Platform?.Device.Vibrate();
        }

        foreach (var home in mc.bc.home_controller)
        {
            if (Gm.getSeatIndexFromHomePlayerTokenColor(home.tokeColor) == seat)
            {
                mc.IsTokenKilled = home.killtoken;
                mc.dicenumber = setDiceNumber();
                home.numberofturn = LudoTurns.SixesInARow(home.numberofturn, mc.dicenumber);
            }
            else
            {
                home.numberofturn = 0;
            }
        }
    }

    /// <summary>The dice value of the active seat, by its own tokens (the yard and blocking rules).</summary>
    public int setDiceNumber()
    {
        var home = GetNextPlayer(Mc.ActivePlayer);
        var tokens = home.All_player.Select(t => new OfflineToken(t.MovementStep, OnStar(t))).ToList();
        return OfflineRules.DiceValue(tokens, _random);
    }

    /// <summary>Shows the roll of the seat that tapped its dice.</summary>
    public void SetRC(int seat)
    {
        if (seat != Gs.userinfo.Player_Seat)
        {
            Gm.GetPlayerSetIndex(0).ShowArrow(false);
        }

        var dice = Gm.GetPlayerSetIndex(seat).DiceOf;
        if (dice == null)
        {
            GameLog.Error("Seat " + seat + " has no dice to roll");
            return;
        }

        dice.ReceiveRollDice(false);
    }

    /// <summary>Moves token <paramref name="token"/> (1 … 4) of <paramref name="seat"/>, with the capture it makes.</summary>
    public void MUK(int seat, int token, bool canKill)
    {
        var mc = Mc;
        if (canKill)
        {
            Gm.KillDataAll = new JsonArray();
            mc.killtokenindex = [];
            mc.killplayerid = [];
            mc.movement_property = MovementProperty.Kill;
            mc.KillingToken = true;
            mc.killtokenindex.Add(Gm.KILL_Kukari_Index + 1);
            mc.killplayerid.Add(Gm.KILL_Player_Index);
        }

        mc.LastDiceNumber = mc.dicenumber;
        mc.REceiveMovePlayer(seat, token);
    }

    /// <summary>Waits, then starts the next turn: the same seat after a six, a capture or an arrival, else the next.</summary>
    public IEnumerator PassTurn(bool flag, bool destination)
    {
        yield return new WaitForSeconds(PassTurnDelay);
        var mc = Mc;
        var a = mc.ActivePlayer;
        var finished = GetNextPlayer(a).playerrank != 0;
        if (OfflineRules.PlaysAgain(finished, mc.LastDiceNumber, flag, destination))
        {
            SetUTS(a);
        }
        else
        {
            var seats = LudoTurns.SeatOrder(Gs.offlinedata.maxseat);
            SetUTS(LudoTurns.NextSeat(a, s => seats.Contains(s) && GetNextPlayer(s).playerrank == 0));
        }
    }

    /// <summary>The home whose colour belongs to <paramref name="seat"/>.</summary>
    public LudoHomeController GetNextPlayer(int seat) => getHOmePlayer(Gm.GetPlayerSetIndex(seat).tokenColor);

    /// <summary>A home has brought all four tokens to the finish: crowns, places and the decided match.</summary>
    public void GetWinnerInLine(LudoHomeController home)
    {
        if (Gs.offlineMode == GS.OfflineMode.Single)
        {
            var data = Gs.offlinedata;
            data.WinnerNumber += 1;
            var count = data.WinnerNumber;
            ShowCrown(home, count.ToString(CultureInfo.InvariantCulture));
            home.playerrank = count;
            if (data.maxseat == count + 1)
            {
                winnerDeclare = true;
                SetWinnerData();
            }

            return;
        }

        home.teamUPWin = true;
        var partner = LudoColors.Partner(home.tokeColor);
        if (getWinnerPLayer(partner))
        {
            ShowCrown(home, "Win");
            ShowCrown(getHOmePlayer(partner), "Win");
            winnerDeclare = true;
        }
    }

    /// <summary>The home of <paramref name="colour"/> (the last match), or an empty home record.</summary>
    public LudoHomeController getHOmePlayer(string colour)
    {
        LudoHomeController? found = null;
        foreach (var h in Mc.bc.home_controller)
        {
            if (h.tokeColor == colour)
            {
                found = h;
            }
        }

        return found ?? EmptyHome();
    }

    /// <summary>Whether the home of <paramref name="colour"/> has brought all its tokens home in Teamup.</summary>
    public bool getWinnerPLayer(string colour) => getHOmePlayer(colour).teamUPWin;

    /// <summary>The finish count starts again.</summary>
    public void SetWinnerData() => Gs.offlinedata.WinnerNumber = 0;

    private static void ShowCrown(LudoHomeController home, string text)
    {
        if (home.WinnerCrown != null)
        {
            // Upright on the screen whatever the board's turn.
            home.WinnerCrown.SetActive(true);
            home.WinnerCrown.Rotation = 0;
        }

        if (home.WinnerNumber != null)
        {
            home.WinnerNumber.Content = text;
        }
    }

    private static bool OnStar(LudoPlayer t) =>
        LudoColors.ColorOf(t.playerHome.tokeColor) is { } c && LudoBoard.IsStar(LudoBoard.TrackSquare(c, t.MovementStep));

    private LudoHomeController EmptyHome()
    {
        if (_emptyHome == null || _emptyHome.IsDestroyed)
        {
            _emptyHome = new Node("EmptyHome").AddComponent<LudoHomeController>();
        }

        _emptyHome.playerrank = 0;
        _emptyHome.teamUPWin = false;
        _emptyHome.All_player = [];
        return _emptyHome;
    }
}
