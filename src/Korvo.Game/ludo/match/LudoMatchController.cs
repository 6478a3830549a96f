using System.Collections;
using System.Text.Json.Nodes;
using Korvo.Game.Core;
using Korvo.Ludo.Board;
using Korvo.Platform.Behaviours;

namespace Korvo.Game.Ludo.Match;

/// <summary>
/// The match's turn keeper (object "MC"): whose turn it is, the dice value, the turn phase and the pending capture.
/// Declares the match broadcasts through which squares and tokens are told to lay out, show rings, enter and leave.
/// </summary>
public sealed partial class LudoMatchController : Behaviour
{
    public static LudoMatchController Inst { get => ClientContext.Current.Get<LudoMatchController>()!; set => ClientContext.Current.Set(value); }

    public LudoBoardController bc = null!;
    public MatchDetail match_detail = new();
    public int ActivePlayer;
    public int dicenumber;
    public int LastDiceNumber;
    public GamePlay gamePlaystep;
    public MovementProperty movement_property;
    public bool KillingToken;
    public List<int> killplayerid = [];
    public List<int> killtokenindex = [];
    public bool IsTokenKilled;
    public bool AutoTurn;
    public float timerstart;
    public Coroutine? cancelTimer;

    // ---- match broadcasts (the client's match bus) ----
    public static MatchBus Bus => ClientContext.Current.Match;

    public static void OnAdd_Player(string squareName, LudoPlayer token) => Bus.OnAdd_Player(squareName, token);

    public static void OnRemove_Player(LudoPlayer token) => Bus.OnRemove_Player(token);

    public static void OnSetPlayerSize() => Bus.OnSetPlayerSize();

    public static void OnSetPlayerRing(bool show) => Bus.OnSetPlayerRing(show);

    public static void OnstopAllCroutine() => Bus.OnstopAllCroutine();

    private static GS Gs => GS.Inst;

    private static bool Offline => GS.Inst.gameType == GS.GameType.OFFLINELOCAL;

    protected override void Awake()
    {
        Inst = this;
        match_detail = new MatchDetail { Player_index = Gs.userinfo.Player_Seat, Player_id = Gs.userinfo.Player_Seat };
        bc = Host?.Find("Board")?.GetComponent<LudoBoardController>() ?? bc;
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null!;
        }
    }

    // ---- queries ----

    /// <summary>The home of the seat whose turn it is; every other home's tokens become unmovable.</summary>
    public LudoHomeController? GetActivePlayer()
    {
        var colour = GameManager.Inst.GetPlayerSetIndex(ActivePlayer).tokenColor;
        LudoHomeController? found = null;
        foreach (var h in bc.home_controller)
        {
            if (h.tokeColor == colour)
            {
                found = h;
            }
        }

        foreach (var h in bc.home_controller)
        {
            if (h != found)
            {
                foreach (var t in h.All_player)
                {
                    t.movement_able = false;
                }
            }
        }

        return found;
    }

    /// <summary>Offline Teamup: a seat whose four tokens are home plays its partner's tokens.</summary>
    public LudoHomeController? GetActivePlayerOnTeamUpOffline()
    {
        var own = GetActivePlayer();
        if (own == null || own.All_player.Count < 4 || own.All_player.Any(t => t.MovementStep != LudoBoard.FinishStep))
        {
            return own;
        }

        var partnerColour = LudoColors.Partner(own.tokeColor);
        LudoHomeController? partner = null;
        foreach (var h in bc.home_controller)
        {
            if (h.tokeColor == partnerColour)
            {
                partner = h;
            }
        }

        foreach (var h in bc.home_controller)
        {
            if (h != partner)
            {
                foreach (var t in h.All_player)
                {
                    t.movement_able = false;
                }
            }
        }

        return partner;
    }

    public int ReturnPossiblePlayer(LudoHomeController home) => home.All_player.Count(t => t.movement_able);

    public int GetMovementIndex(LudoHomeController home) =>
        MoveRules.LastMovableStep(Steps(home), Movable(home));

    public bool checkPlayerMovementNotHome(int count, LudoHomeController home) =>
        MoveRules.AllMovableOnOneStep(count, Steps(home), Movable(home));

    public LudoHomeController? ReceivePASSPlayer(string colour)
    {
        LudoHomeController? found = null;
        foreach (var h in bc.home_controller)
        {
            if (h.tokeColor == colour)
            {
                found = h;
            }
        }

        return found;
    }

    public LudoPlayer? ReceivePASSHomePlayer(LudoHomeController home, int number) =>
        home.All_player.LastOrDefault(t => t.playerno == number);

    private static int[] Steps(LudoHomeController home) => [.. home.All_player.Select(t => t.MovementStep)];

    private static bool[] Movable(LudoHomeController home) => [.. home.All_player.Select(t => t.movement_able)];

    // ---- commands ----

    /// <summary>After the roll: marks the active seat's movable tokens and decides the move.</summary>
    public void ActivePlayerMovement()
    {
        var h = Offline && Gs.offlineMode == GS.OfflineMode.Teamup ? GetActivePlayerOnTeamUpOffline() : GetActivePlayer();
        if (h == null)
        {
            GameLog.Log("P is null");
            return;
        }

        foreach (var t in h.All_player)
        {
            t.movement_able = MoveRules.IsMovable(t.MovementStep, dicenumber);
        }

        DecidePlayerMovemnt(h);
    }

    /// <summary>Moves by itself when the choice makes no difference, asks the player, or gives up the move.</summary>
    public void DecidePlayerMovemnt(LudoHomeController h)
    {
        var n = ReturnPossiblePlayer(h);
        if (n == 1)
        {
            h.movemnt_type = MovementType.Move;
            h.MOVE_Player();
            return;
        }

        if (n == 0)
        {
            if (Offline)
            {
                LastDiceNumber = 0;
                StartOfflinePassTurn(false, false);
            }

            StartMoveInvoke();
            return;
        }

        h.movemnt_type = MovementType.Move;
        if (checkPlayerMovementNotHome(n, h))
        {
            h.MOVE_Player();
        }
        else
        {
            OnSetPlayerRing(true);
        }
    }

    /// <summary>A new turn starts for <paramref name="seat"/>.</summary>
    public void PlayerTurnStart(int seat)
    {
        RESET_turn();
        GetActivePlayer();
        var panel = GameManager.Inst.GetPlayerSetIndex(seat);
        panel.ShowDicePicture(true);
        panel.DiceOf?.StarTimeSetColor(panel.tokenColor);
    }

    /// <summary>End of a turn (also the server's "TUT").</summary>
    public void RESET_turn()
    {
        StopTurnTimer();
        foreach (var p in GameManager.Inst.ActivePlayerList)
        {
            p.ShowTimer(false);
            if (p.timerFill != null)
            {
                p.timerFill.FillAmount = 0;
            }

            p.ShowArrow(false);
        }

        OnstopAllCroutine();
        ClearCapture();
        gamePlaystep = GamePlay.None;
        movement_property = MovementProperty.Simple;
        LudoGS.Inst.runningSecond = 0;
        OnSetPlayerSize();
        foreach (var h in bc.home_controller)
        {
            h.movemnt_type = MovementType.None;
        }
    }

    /// <summary>
    /// Drops the capture of the turn that ends, so a "KUK" that came after its walk sends nobody home with the next
    /// move. A capture whose walk is still under way stays for that walk's end.
    /// </summary>
    private void ClearCapture()
    {
        if (GameManager.Inst is { } gm && gm.ALLKUKARIS.Any(t => t.IsWalking))
        {
            return;
        }

        KillingToken = false;
        killplayerid = [];
        killtokenindex = [];
    }

    /// <summary>Reset before a new turn; the turn timer keeps running until the caller restarts it.</summary>
    public void Receive_tstResetTurn()
    {
        OnstopAllCroutine();
        stopMoveEvent();
        ClearCapture();
        gamePlaystep = GamePlay.None;
        movement_property = MovementProperty.Simple;
        LudoGS.Inst.runningSecond = 0;
        OnSetPlayerRing(false);
        OnSetPlayerSize();
        foreach (var h in bc.home_controller)
        {
            h.movemnt_type = MovementType.None;
        }
    }

    /// <summary>The move of the server or the offline engine: token <paramref name="number"/> of <paramref name="seat"/> walks.</summary>
    public void REceiveMovePlayer(int seat, int number, JsonNode? data = null)
    {
        OnSetPlayerRing(false);
        var home = ReceivePASSPlayer(GameManager.Inst.GetPlayerSetIndex(seat).tokenColor);
        var token = home == null ? null : ReceivePASSHomePlayer(home, number);
        if (token == null)
        {
            GameLog.Error("No token " + number + " for seat " + seat);
            return;
        }

        token.StartMoveAnim();
    }

    /// <summary>Sends the announced captured tokens home.</summary>
    public void SetkillLogic()
    {
        for (var i = 0; i < killplayerid.Count && i < killtokenindex.Count; i++)
        {
            LudoHomeController? home = null;
            foreach (var h in bc.home_controller)
            {
                if (GameManager.Inst.getSeatIndexFromHomePlayerTokenColor(h.tokeColor) == killplayerid[i])
                {
                    home = h;
                }
            }

            var number = killtokenindex[i];
            if (home == null || number < 1 || number > home.All_player.Count)
            {
                GameLog.Error("No captured token " + number + " for seat " + killplayerid[i]);
                continue;
            }

            var token = home.All_player[number - 1];
            if (token.MovementStep > 0)
            {
                token.StarGoAnim();
            }
        }

        KillingToken = false;
        var mover = ReceivePASSPlayer(GameManager.Inst.GetPlayerSetIndex(ActivePlayer).tokenColor);
        if (mover != null)
        {
            mover.killtoken = true;
        }
    }

    /// <summary>
    /// Rejoin: puts every token of the table's player array on its square. A missing or malformed field ends the
    /// placement there (the received-value readers throw), the tokens placed before stay.
    /// </summary>
    public void SetBoardDataWhenTimeStart(JsonArray players, int seat)
    {
        foreach (var entry in players.OfType<JsonObject>())
        {
            if (!entry.Has("si"))
            {
                continue;
            }

            var home = ReceivePASSPlayer(GameManager.Inst.GetPlayerSetIndex(entry.Int("si")).tokenColor);
            var dvp = entry.Arr("dvp");
            for (var b = 0; b < dvp.Count; b++)
            {
                if (home == null)
                {
                    continue;
                }

                var token = ReceivePASSHomePlayer(home, b + 1);
                var p = int.Parse(BasicStuff.Trimmed(dvp[b]), System.Globalization.CultureInfo.InvariantCulture);
                token?.SetPlayerPosition(p + 1);
            }
        }
    }

    /// <summary>True if an entry of the table's player array holds the own seat.</summary>
    public bool checkPlayerInListOrNot(JsonArray players, int seat) =>
        players.OfType<JsonObject>().Any(e => e.Has("si") && e.Int("si") == Gs.userinfo.Player_Seat);

    /// <summary>A seat left the table: its profile hides and its tokens leave the board.</summary>
    public void RemovePlayerWhenDisconnect(int seat)
    {
        var home = ReceivePASSPlayer(GameManager.Inst.GetPlayerSetIndex(seat).tokenColor);
        if (home == null)
        {
            GameLog.Log("Getting player Null on leave_______________");
            return;
        }

        home.DisableplayerProfile();
        foreach (var t in home.All_player)
        {
            OnRemove_Player(t);
            GameManager.Inst.ALLKUKARIS.Remove(t);
            t.Node.Destroy();
        }

        home.All_player = [];
    }

    public void StartMoveInvoke() => Invoke(nameof(MoveEventNotReceive), 2f);

    public void stopMoveEvent() => CancelInvoke(nameof(MoveEventNotReceive));

    public void MoveEventNotReceive()
    {
    }

    /// <summary>Table set-up: homes learn their seats.</summary>
    public void SETUP_Player()
    {
        gamePlaystep = GamePlay.None;
        bc.SetUp_HomeName(Gs.MaxPlayer, Gs.userinfo.Player_Seat);
    }

    // ---- turn timer ----

    /// <summary>Starts the turn ring of <paramref name="seat"/> with <paramref name="seconds"/> already elapsed.</summary>
    public void WhenTimerStarted(float seconds, int seat)
    {
        StopTurnTimer();
        cancelTimer = StartCoroutine(ActiveTimer(GameManager.Inst.GetPlayerSetIndex(seat), seconds));
    }

    /// <summary>Empties the seat's ring over the rest of the turn.</summary>
    public IEnumerator ActiveTimer(Players seat, float start)
    {
        seat.ShowTimer(true);
        if (seat.timerFill != null)
        {
            seat.timerFill.FillAmount = 1;
        }

        var t = start;
        while (t <= Gs.turnSeconds)
        {
            var fill = 1 - (t / Gs.turnSeconds);
            if (seat.timerFill != null)
            {
                seat.timerFill.FillAmount = fill;
            }

            Gs.runningTime = fill;
            yield return null;
            t += Time.DeltaTime;
        }
    }

    private void StopTurnTimer()
    {
        if (cancelTimer != null)
        {
            StopCoroutine(cancelTimer);
            cancelTimer = null;
        }
    }

    /// <summary>Starts the offline engine's pass-turn routine on this controller.</summary>
    internal void StartOfflinePassTurn(bool flag, bool destination)
    {
        var engine = OfflineEngine.Current;
        if (engine == null)
        {
            GameLog.Error("No offline engine to pass the turn");
            return;
        }

        StartCoroutine(engine.PassTurn(flag, destination));
    }
}
