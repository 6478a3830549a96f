/*
 * Turns the server's messages for a running online match into changes on three shared singletons:
 * GS for session and turn state, GameManager for the seat panels, and LudoMatchController for
 * turn, dice and capture state. Awake registers the handlers by message code and OnDestroy
 * releases them. A table comes up through "TAD" or, for a returning player, "RJT_GTI"; both run
 * BuildTable, which fills the ActivePlayerList that the turn and move handlers loop over. "KUK"
 * only records a capture on the controller, and the end of a token's walk applies it.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Match;

/// <summary>
/// The online Ludo match protocol on the client: the match start, each turn's start, roll, move and capture, turn
/// ends, seats leaving, and the rejoin of a running table; the table information and join notices are
/// <see cref="TableJoinEvents"/>'. Each handler reads its fields in order; a missing field ends it there. Lives on
/// the match screen beside the game manager and registers its codes while it lives.
/// </summary>
public sealed class LudoMatchEvents : Behaviour
{
    /// <summary>
    /// Null when no receiver existed at Awake; nothing is registered then, and OnDestroy has
    /// nothing to release.
    /// </summary>
    private IDisposable? _events;

    /// <summary>
    /// "RJT_GTI" is started as a coroutine because it spans two frames; the other codes finish
    /// inside the call that delivers them.
    /// </summary>
    protected override void Awake() =>
        _events = SocketEventReceiver.Inst?.Routes.On(
            this,
            ("JT", TableJoinEvents.setJTData),
            ("GTI", TableJoinEvents.Set_GTI_Data),
            ("RJT_GTI", d => StartCoroutine(GuardedRoutine.Of("RJT_GTI", RJT_GTI_SET(d)))),
            ("TAD", TAD_DATA_SET),
            ("UTS", UTS_Set_Data),
            ("RC", RC_Set_Data),
            ("MUK", MUK_SET_DATA),
            ("KUK", KUK_SET),
            ("TUT", _ => OnReceiveTUT()),
            ("LT", OnReceiveLT));

    protected override void OnDestroy() => _events?.Dispose();

    /// <summary>"TAD": the match starts; the seats and their tokens are built.</summary>
    public void TAD_DATA_SET(JsonObject data)
    {
        // Done before the seat and screen checks, so the music flag is set even when the rest of
        // the message is ignored.
        if (SoundManager.Inst != null)
        {
            SoundManager.Inst.OnMusic = true;
        }

        // A Player_Seat of -1 means this client holds no seat, and the panels could not be
        // arranged around it. It is tested first, so that case returns without the "not open" log
        // entry.
        if (GS.Inst.userinfo.Player_Seat == -1 || !MatchScreenReady("TAD"))
        {
            return;
        }

        BuildTable(data);
    }

    /// <summary>The table-start steps shared by "TAD" and the rejoin: seats re-based, panels shown, fresh tokens.</summary>
    private static void BuildTable(JsonObject data)
    {
        // Player_Seat must be set before this runs, because the panels are arranged from it: "TAD"
        // refuses -1, and the rejoin copies the seat from its message first.
        var gs = GS.Inst;
        var gm = GameManager.Inst;
        var mc = LudoMatchController.Inst;
        gs.MaxPlayer = data.Int("ap");
        gs.IsTeamUp = data.Bool("is_teamup");
        gs.bootData.bootValue = data.Int("bv");
        gs.userinfo.Current_Table_ID = data.Str("_id");
        gs.gameinfo.tabelId = gs.userinfo.Current_Table_ID;
        gm.Player_ID = gs.userinfo.ID;

        // Emptied first, so that building a table again does not list a panel twice. The seat
        // index is set before the loop below asks for panels by seat.
        gm.ActivePlayerList.Clear();
        gm.SetPlayerSeatIndex(gs.userinfo.Player_Seat);
        // Only the exact text "normal" gives a normal table; any other value counts as private.
        gs.gameTableType = data.Str("gt") == "normal" ? GS.GameTableType.normal : GS.GameTableType.Private;

        foreach (var entry in PlayerEntries(data.Arr("pi")))
        {
            // Skipping an entry without a seat keeps the loop going; reading the missing field
            // would end the handler with the table half built.
            if (!entry.Has("si"))
            {
                continue;
            }

            var seat = entry.Int("si");
            var panel = gm.GetPlayerSetIndex(seat);
            panel.GeneRatePlayer();
            var ui = entry.Obj("ui");
            var name = ui.Str("un");
            if (panel.UserName != null)
            {
                panel.UserName.Content = name;
            }

            panel.Node.LocalScale = Vector3.One;
            var chatOption = panel.Node.Find("BG/ChatOption");
            if (chatOption != null)
            {
                chatOption.LocalScale = Vector3.One;
            }

            gm.ActivePlayerList.Add(panel);
            // The server's seat number serves as both index and id. Entries are only appended
            // here; the rejoin empties the list in ClearBoard beforehand.
            mc.match_detail.player_info.Add(new PlayerInfo
            {
                index = seat,
                id = seat,
                name = name,
                profile_pic = ui.Str("pp"),
                tokenName = ui.Str("token"),
            });
        }

        // Comes after the loop, when the panels and player_info are complete for all listed seats.
        mc.SETUP_Player();
    }

    /// <summary>"UTS": a seat's turn starts, with the dice value of the turn.</summary>
    public void UTS_Set_Data(JsonObject data)
    {
        var gs = GS.Inst;
        // Without a seat the turn cannot be shown, so the client asks for the table's state under
        // its user ID. While isCanRejoin is set no request goes out; RJT_GTI_SET clears that flag.
        if (gs.userinfo.Player_Seat == -1)
        {
            if (!gs.isCanRejoin)
            {
                SocketHandler.Inst.SendData(SocketEventManager.Inst.SEND_RJT_DATA(gs.userinfo.ID, ""));
            }

            return;
        }

        if (!MatchScreenReady("UTS"))
        {
            return;
        }

        var gm = GameManager.Inst;
        var mc = LudoMatchController.Inst;
        mc.Receive_tstResetTurn();
        var si = data.Int("si");
        mc.ActivePlayer = si;
        // While this is set, LudoPlayer.ClickOnPlayer ignores every tap on a token.
        gs.IsThirdSix = data.Bool("IsTtsix");

        // Every listed seat is put to rest first, including the one about to play, and only the
        // active seat is switched on afterwards. Done the other way round, this loop would stop
        // the new turn's timer and clear its myTurn.
        foreach (var p in gm.ActivePlayerList)
        {
            p.ShowDicePicture(false);
            var dice = p.DiceOf;
            if (dice != null)
            {
                dice.StopDiceAnimation();
                dice.StopTimer();
                dice.StopDiceEvent();
                dice.myTurn = false;
            }

            ShowDiceHighlight(p, false);
            p.ShowTimer(false);
            if (p.timerFill != null)
            {
                p.timerFill.FillAmount = 0;
            }
        }

        // A fresh turn starts its timer at 0 elapsed; the rejoin passes the time already used to
        // the same call.
        mc.timerstart = 0;
        mc.PlayerTurnStart(si);
        mc.WhenTimerStarted(0, si);
        var panel = gm.GetPlayerSetIndex(si);
        SetDicePicture(panel);

        var own = gm.GetPlayerSetIndex(gs.userinfo.Player_Seat);
        // LastTurn counts turns in a row that this player has to play: two own turns running give
        // 1 and then 2, and an opponent's turn sets it back to 0. The turn of a partner who has
        // left counts as well, since this player rolls for them.
        if (si == gs.userinfo.Player_Seat)
        {
            gs.UserTurn = true;
            gs.LastTurn++;
            mc.gamePlaystep = GamePlay.RollDice;
            panel.ShowArrow(true);
            SetMyTurn(panel);
            ShowDiceHighlight(panel, true);
            // The default of 1 makes the sound play for a player who has never touched the
            // setting.
            if (GamePrefs.GetInt("SOUND", 1) == 1)
            {
                PlayTurnSound(panel);
            }

            if (GamePrefs.GetInt("VIBRATE") == 1)
            {
                ClientServices.Platform?.Device.Vibrate();
            }
        }
        else if (gs.IsPartnerMatchMaking(si))
        {
            // UserTurn stays false even when this player stands in for the partner; what hands
            // over the dice is myTurn on the partner's panel together with the RollDice step.
            gs.UserTurn = false;
            gs.Partner_Left = data.Bool("partner_left");
            if (gs.Partner_Left)
            {
                GameLog.Log("<color=yellow> Partner's Turn </color> ");
                mc.gamePlaystep = GamePlay.RollDice;
                gs.LastTurn++;
                SetMyTurn(panel);
                ShowDiceHighlight(panel, true);
            }
            else
            {
                gs.LastTurn = 0;
            }

            own.ShowArrow(false);
        }
        else
        {
            gs.UserTurn = false;
            gs.LastTurn = 0;
            if (data.Str("uid") == gs.userinfo.ID)
            {
                gm.GetPlayerSetIndex(gs.PartnerIndex()).ShowArrow(false);
                own.ShowArrow(false);
            }
        }

        // These two are read last, so a message without them has already shown the turn by the
        // time the handler ends.
        mc.IsTokenKilled = data.Bool("is_kill");
        mc.dicenumber = data.Int("dv");
    }

    /// <summary>"RC": a seat's dice rolls.</summary>
    public void RC_Set_Data(JsonObject data)
    {
        if (!MatchScreenReady("RC"))
        {
            return;
        }

        var gs = GS.Inst;
        var gm = GameManager.Inst;
        // Two separate seats are read: "ak_si" becomes the active player, while "si" picks the
        // panel whose dice rolls.
        LudoMatchController.Inst.ActivePlayer = data.Int("ak_si");
        var si = data.Int("si");
        if (si != gs.userinfo.Player_Seat)
        {
            gm.GetPlayerSetIndex(gs.userinfo.Player_Seat).ShowArrow(false);
        }

        // No dice value is read from this message; the turn start has already stored it in
        // dicenumber.
        gm.GetPlayerSetIndex(si).DiceOf?.ReceiveRollDice(false);
    }

    /// <summary>"MUK": a token moves.</summary>
    public void MUK_SET_DATA(JsonObject data)
    {
        if (!MatchScreenReady("MUK"))
        {
            return;
        }

        var mc = LudoMatchController.Inst;
        // Pending move events, timers and dice events of all listed seats are stopped before the
        // walk begins, so none of them fires during it.
        mc.stopMoveEvent();
        foreach (var p in GameManager.Inst.ActivePlayerList)
        {
            p.DiceOf?.StopTimer();
            p.DiceOf?.StopDiceEvent();
        }

        var move = TokenMove.Parse(data);
        GameLog.Log("RECIEVE MUK AP " + move.Seat + "  tn" + move.Token);
        // Must be set before the move is passed on, because LudoPlayer.StartMoveAnim works out the
        // length of the walk from it.
        mc.LastDiceNumber = move.Dice;
        mc.REceiveMovePlayer(move.Seat, move.Token);
    }

    /// <summary>
    /// "KUK": the move being made captures a token, which goes home when the next walk to end ends. The server
    /// announces each captured token of a move; captures announced before that walk ends all go home with it.
    /// </summary>
    public void KUK_SET(JsonObject data)
    {
        if (!MatchScreenReady("KUK"))
        {
            return;
        }

        var mc = LudoMatchController.Inst;
        var captured = TokenCapture.Parse(data);
        // ClickOnPlayer reports this list with a capturing move; it is emptied once the server
        // announces the captures itself.
        GameManager.Inst.KillDataAll = [];
        // The flag tells a first capture from a further one. With it false, seat 2 token 1 starts
        // new lists; seat 3 token 4, announced before the walk ends, is added to give [2, 3] and
        // [1, 4]. Equal positions in the two lists describe one token, so always add to both.
        // EndOfMove clears the flag, and the next capture starts afresh.
        if (!mc.KillingToken)
        {
            mc.killplayerid = [];
            mc.killtokenindex = [];
        }

        mc.killplayerid.Add(captured.Seat);
        mc.killtokenindex.Add(captured.Token);
        mc.movement_property = MovementProperty.Kill;
        mc.KillingToken = true;
    }

    /// <summary>"TUT": the turn ends early.</summary>
    public static void OnReceiveTUT()
    {
        if (MatchScreenReady("TUT"))
        {
            LudoMatchController.Inst.RESET_turn();
        }
    }

    /// <summary>"LT": the seat "si" has left the table.</summary>
    public static void OnReceiveLT(JsonObject data)
    {
        var seat = data.Int("si");
        if (MatchScreenReady("LT"))
        {
            LudoMatchController.Inst.RemovePlayerWhenDisconnect(seat);
        }
    }

    /// <summary>"RJT_GTI": rebuilds the running table this player comes back to from its state, over two frames.</summary>
    public IEnumerator RJT_GTI_SET(JsonObject data)
    {
        var gs = GS.Inst;
        if (SoundManager.Inst != null)
        {
            SoundManager.Inst.OnMusic = true;
        }

        // A match that already has its winner is not rebuilt: one request goes out and the board
        // stays as it is.
        if (data.Bool("winner_declare"))
        {
            SocketHandler.Inst.SendData(SocketEventManager.Inst.SEND_GGML_DATA());
            yield break;
        }

        if (!MatchScreenReady("RJT_GTI"))
        {
            yield break;
        }

        // Cleared only after the screen check, so an ignored message leaves the flag untouched.
        gs.isCanRejoin = false;
        ClearBoard();

        gs.MaxPlayer = data.Int("ap");
        gs.IsTeamUp = data.Bool("is_teamup");
        // Seat and ID have to be in place before BuildTable, which arranges the panels by the seat
        // and copies the ID to Player_ID.
        gs.userinfo.Player_Seat = data.Int("si");
        gs.userinfo.ID = data.Str("uid");
        gs.bootData.bootValue = data.Int("bv");
        yield return null;

        // The screen may have closed during the frame that passed since the board was cleared, so
        // it is checked again before anything is built.
        if (!MatchScreenReady("RJT_GTI"))
        {
            yield break;
        }

        BuildTable(data);
        var gm = GameManager.Inst;
        var mc = LudoMatchController.Inst;
        var pi = data.Arr("pi");
        // The player's own seat is not among the table's players, so there is no turn to restore.
        // The loading screen is closed here because this exit skips the call at the end.
        if (!mc.checkPlayerInListOrNot(pi, gs.userinfo.Player_Seat))
        {
            LudoLoading.Inst?.CloseLoadingScreen();
            mc.RESET_turn();
            yield break;
        }

        // A value of -1 means no seat is on turn; the whole turn restoration below is then
        // skipped.
        mc.ActivePlayer = data.Int("tos");
        mc.dicenumber = data.Int("uldv");
        mc.SetBoardDataWhenTimeStart(pi, gs.userinfo.Player_Seat);

        // "tt" is the full length of a turn and "Timer" what is left of it. With 30 and 12,
        // elapsed is 18, and the timer display resumes from 18 instead of 0.
        var tt = data.Int("tt");
        LudoGS.Inst.totalSecond = tt;
        var timer = data.Int("Timer");
        var elapsed = tt - timer;
        mc.timerstart = elapsed;

        if (mc.ActivePlayer != -1)
        {
            GameLog.Log("Remaining Time " + elapsed);
            var panel = gm.GetPlayerSetIndex(mc.ActivePlayer);
            var own = gm.GetPlayerSetIndex(gs.userinfo.Player_Seat);
            // With one second or less left the turn is not started on screen; the automatic play
            // and the rolled dice below are still handled.
            if (timer > 1)
            {
                mc.PlayerTurnStart(mc.ActivePlayer);
                mc.WhenTimerStarted(mc.timerstart, mc.ActivePlayer);
                panel.GetComponent<Korvo.Platform.Scene.Animator>()?.Play("ProfileTurn");
                SetDicePicture(panel);
                if (mc.ActivePlayer == gs.userinfo.Player_Seat)
                {
                    gs.UserTurn = true;
                    mc.gamePlaystep = GamePlay.RollDice;
                    panel.ShowArrow(true);
                    SetMyTurn(panel);
                    SoundManager.Inst?.PlaySound(SoundManager.Inst.UserTurn);
                }
                else if (gs.IsPartnerMatchMaking(mc.ActivePlayer))
                {
                    gs.UserTurn = false;
                    gs.Partner_Left = data.Bool("partner_left");
                    // As in UTS_Set_Data, this player rolls for a partner who has left: the arrow
                    // and myTurn go to the partner's panel, and the own arrow is hidden. If the
                    // partner is still there, only the flags change.
                    if (gs.Partner_Left)
                    {
                        gs.LastTurn++;
                        GameLog.Log("<color=green>  Partner Turn from Rejoin </color>");
                        mc.gamePlaystep = GamePlay.RollDice;
                        panel.ShowArrow(true);
                        SetMyTurn(panel);
                        if (GamePrefs.GetInt("SOUND", 1) == 1)
                        {
                            PlayTurnSound(panel);
                        }

                        var auto = own.autobutton?.GetComponent<Button>();
                        if (auto != null)
                        {
                            auto.Interactable = true;
                        }

                        own.ShowArrow(false);
                    }
                }
            }

            // Runs the same method as the auto button, on the panel of the active seat.
            if (data.Bool("isAuto"))
            {
                panel.DiceOf?.OnClickAutoBtn();
            }

            // The roll of this turn is restored from dicenumber's message. For the own seat the
            // arrow shown above is taken away again, as no roll is awaited; another seat only gets
            // its final dice face.
            if (data.Str("r_status") == "RD")
            {
                if (mc.ActivePlayer == gs.userinfo.Player_Seat)
                {
                    panel.ShowArrow(false);
                    panel.DiceOf?.WhenRollDiceBackGround();
                    GameLog.Log("roll dice ");
                }
                else
                {
                    GameLog.Log("Only roll dice ");
                    panel.DiceOf?.SEtFinalDicecount();
                }
            }
        }

        // Reached only after a full rebuild, so the loading screen covers the board until the turn
        // is restored.
        LudoGS.Inst.APP_Pause = false;
        LudoLoading.Inst?.CloseLoadingScreen();
    }

    /// <summary>Takes every token off the board and destroys it before the table is built again.</summary>
    private static void ClearBoard()
    {
        var gm = GameManager.Inst;
        // Walks a copy, because changing a list while looping over it throws. Each token is
        // announced as removed while it still exists, so that listeners can let go of it before it
        // is destroyed.
        foreach (var token in gm.ALLKUKARIS.ToArray())
        {
            LudoMatchController.OnRemove_Player(token);
            token.Node.Destroy();
        }

        gm.ALLKUKARIS.Clear();
        // The homes get new lists as well; otherwise they would keep pointing at destroyed tokens.
        foreach (var home in LudoMatchController.Inst.bc.home_controller)
        {
            home.All_player = [];
        }

        // The seats are listed again by the rebuilt table.
        LudoMatchController.Inst.match_detail.player_info.Clear();
    }

    /// <summary>The non-empty entries of a player array (empty seats arrive as empty objects).</summary>
    internal static IEnumerable<JsonObject> PlayerEntries(JsonArray players)
    {
        // Null and non-object entries are dropped too. Seats 0, empty and 2 yield two entries, so
        // an entry's position is not its seat; callers must read "si".
        foreach (var node in players)
        {
            if (node is JsonObject entry && entry.Count > 0)
            {
                yield return entry;
            }
        }
    }

    /// <summary>Whether the match screen's components are there; match events that come elsewhere are logged.</summary>
    private static bool MatchScreenReady(string code)
    {
        // The pattern fails for null and for a destroyed component alike, so an instance left over
        // from a closed screen does not count as ready.
        var ready = GameManager.Inst is { IsDestroyed: false } && LudoMatchController.Inst is { IsDestroyed: false };
        if (!ready)
        {
            GameLog.Error("\"" + code + "\" ignored: the match screen is not open");
        }

        return ready;
    }

    private static void SetDicePicture(Players panel)
    {
        if (panel.DiceImage != null)
        {
            panel.DiceImage.Sprite = LudoGS.Inst.ReloadDice;
        }
    }

    private static void SetMyTurn(Players panel)
    {
        if (panel.DiceOf != null)
        {
            panel.DiceOf.myTurn = true;
        }
    }

    /// <summary>The highlight behind the dice (the first child of the dice background) of the seat that rolls now.</summary>
    private static void ShowDiceHighlight(Players panel, bool show)
    {
        // A panel without a dice background, or with an empty one, is left alone.
        var bg = panel.innerBg?.Node;
        if (bg != null && bg.ChildCount > 0)
        {
            bg.GetChild(0).SetActive(show);
        }
    }

    /// <summary>The seat panel's own turn sound.</summary>
    private static void PlayTurnSound(Players panel) => panel.GetComponent<AudioPlayer>()?.Source?.Play();
}
