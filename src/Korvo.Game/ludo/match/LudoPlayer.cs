/*
 * Moves one token and keeps MovementStep, its place on the path: 0 is the yard, and step n stands
 * on way_Point[n - 1]. A tap that passes ClickOnPlayer's checks reports the move to the server or
 * the offline engine; StartMoveAnim starts the walk itself. MoveAnim advances square by square and
 * ends in EndOfMove, which applies a pending capture or passes the offline turn. GoHomeAnim
 * returns a captured token to its yard spot. Each change of place is broadcast as a removal from
 * the old square and then an addition to the new one.
 */
using System.Collections;
using System.Numerics;
using Korvo.Game.Core;
using Korvo.Ludo.Board;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Match;

/// <summary>
/// One of a seat's four tokens: its place on the colour's path, its walk square by square, its way home when
/// captured, direct placement on a rejoin, its selection ring and its tap.
/// </summary>
public sealed class LudoPlayer : Behaviour
{
    /// <summary>Draw order of a token while it walks, above every standing token.</summary>
    public const int WalkingOrder = 1000;

    public LudoHomeController playerHome = null!;
    public LudoMatchController mc = null!;
    public Image? Player_image;
    public Image? Ring;
    /// <summary>
    /// Counts from 1; the token's yard spot is home_point[playerno - 1].
    /// </summary>
    public int playerno;
    public int MovementStep;
    /// <summary>
    /// Gates both the tap and the selection ring.
    /// </summary>
    public bool movement_able;
    public int movestepNo;
    public bool roundCompleted;

    private int _sortOrder;

    /// <summary>True while the token walks a move (until the walk's end has applied a pending capture).</summary>
    public bool IsWalking { get; private set; }

    /// <summary>Draw order on the tokens' layer (higher on top).</summary>
    public int SortOrder
    {
        get => _sortOrder;
        // The layer is told about each change so that it can apply the new order; without a
        // TokenLayer on the parent only the number is kept.
        set
        {
            _sortOrder = value;
            Node.Parent?.GetComponent<TokenLayer>()?.MarkDirty();
        }
    }

    private static GS Gs => GS.Inst;

    private static bool Offline => GS.Inst.gameType == GS.GameType.OFFLINELOCAL;

    protected override void Awake()
    {
        // Keeps the controller assigned from outside when the lookup finds none.
        mc = Host?.Find("MC")?.GetComponent<LudoMatchController>() ?? mc;
        Node.GetComponent<Button>()?.OnClick.AddListener(() => ClickOnPlayer(""));
    }

    protected override void OnEnable()
    {
        LudoMatchController.Bus.SetPlayerRing += SetPlayerRingAnimation;
        LudoMatchController.Bus.stopAllCroutine += StopAllRoutines;
    }

    protected override void OnDisable()
    {
        // Must mirror OnEnable: a handler left on the bus would keep the token referenced and
        // called after it is disabled.
        LudoMatchController.Bus.SetPlayerRing -= SetPlayerRingAnimation;
        LudoMatchController.Bus.stopAllCroutine -= StopAllRoutines;
    }

    protected override void Update()
    {
        if (Ring != null && Ring.Node.ActiveSelf)
        {
            Ring.Node.LocalRotation -= 5f;
        }
    }

    /// <summary>The token keeps no handle of its walks: a walk or a way home always runs to its end.</summary>
    private void StopAllRoutines()
    {
    }

    /// <summary>The tap on the token (also the automatic move, with "off").</summary>
    public void ClickOnPlayer(string str)
    {
        // The step test also stops a double tap: the first accepted tap changes gamePlaystep to
        // PassTurn, so a second one on any token returns here.
        if (playerHome.movemnt_type != MovementType.Move || !movement_able || mc.gamePlaystep != GamePlay.PlayerMovement
            || Gs.IsThirdSix)
        {
            return;
        }

        mc.gamePlaystep = GamePlay.PassTurn;
        var gm = GameManager.Inst;
        var canKill = gm.CanKill(this);
        if (Offline)
        {
            var engine = OfflineEngine.Current;
            if (engine == null)
            {
                GameLog.Error("No offline engine for the move");
            }
            else
            {
                engine.MUK(playerHome.player, playerno, canKill);
            }
        }
        else if (!canKill)
        {
            SocketHandler.Inst.SendData(SocketEventManager.Inst.SEND_MUK(playerHome.player, playerno, canKill, MovementStep));
        }
        else
        {
            SocketHandler.Inst.SendData(SocketEventManager.Inst.SEND_MUK_WITH_KILL(playerHome.player, playerno, canKill,
                gm.KILL_Player_Index, gm.KILL_Kukari_Index, gm.KillDataAll));
        }

        mc.StartMoveInvoke();
    }

    /// <summary>Starts the walk of a move: the dice value, or one square out of the yard.</summary>
    public void StartMoveAnim()
    {
        // LastDiceNumber has to hold this move's dice already. A six from step 0 walks 1 square,
        // while a 4 from step 10 walks 4.
        movestepNo = LudoBoard.SquaresWalked(MovementStep, mc.LastDiceNumber);
        StartCoroutine(MoveAnim());
    }

    private IEnumerator MoveAnim()
    {
        IsWalking = true;
        LudoMatchController.OnRemove_Player(this);
        MatchLinks.Sounds.MoveToken();
        // The hops change the scale, so the standing size is kept for the last square.
        var keptScale = Node.LocalScale;
        SortOrder = WalkingOrder;
        var steps = 0;
        var soundDue = true;
        var finished = false;
        var path = playerHome.way_Point;
        // MovementStep is the index of the next square. From step 10 with 3 to walk, the targets
        // are path[10], path[11] and path[12], ending at step 13. The finish or the end of the
        // path stops the walk early.
        while (steps < movestepNo && !finished && MovementStep < path.Count)
        {
            var dt = Time.DeltaTime;
            var target = MatchWorld.GetPosition(path[MovementStep].Node);
            var rate = MovementStep == 0 ? 8f : 18f;
            // The clamp keeps a long frame from carrying the token past its target.
            var pos = Vector2.Lerp(MatchWorld.GetPosition(Node), target, Math.Clamp(dt * rate, 0f, 1f));
            MatchWorld.SetPosition(Node, pos);
            var distance = Vector2.Distance(pos, target);
            // The Lerp only closes part of the gap each frame, so a square counts as reached
            // within 0.02 units. At most one square is completed per frame.
            if (distance < 0.02f)
            {
                steps++;
                MovementStep++;
                var reached = path[MovementStep - 1];
                reached.StartCoroutine(reached.FootPrintAnim(HomeColour(), 0.4f));
                // Only the last square takes the token in; those passed on the way just show a
                // footprint. The scale is restored before the addition, so any size the square
                // then sets is kept.
                if (steps == movestepNo)
                {
                    Node.LocalScale = keptScale;
                    LudoMatchController.OnAdd_Player(reached.Node.Name, this);
                }
                else
                {
                    soundDue = true;
                }

                if (MovementStep == LudoBoard.FinishStep)
                {
                    Finish();
                    finished = true;
                }
            }
            else if (distance < 0.6f)
            {
                Node.LocalScale = Vector3.Lerp(Node.LocalScale, new Vector3(0.8f, 0.8f, 1f), Math.Clamp(dt * 9f, 0f, 1f));
            }
            else
            {
                // A cell is two units wide, so the token grows for most of a hop and shrinks over
                // the last 0.6 units. Several frames can fall below 1.0, and soundDue limits them
                // to one step sound per hop.
                if (distance < 1.0f && soundDue)
                {
                    soundDue = false;
                    MatchLinks.Sounds.MoveToken();
                }

                if (MovementStep != 0)
                {
                    Node.LocalScale = Vector3.Lerp(Node.LocalScale, new Vector3(2.1f, 2.1f, 1f), Math.Clamp(dt * 5f, 0f, 1f));
                }
            }

            yield return null;
        }

        if (MovementStep > 0 && MovementStep <= path.Count && path[MovementStep - 1].box_type == BoxType.Star)
        {
            MatchLinks.Sounds.TokenSafe();
        }

        // Cleared before EndOfMove, so whatever that calls already sees the token as standing.
        IsWalking = false;
        EndOfMove();
    }

    private void Finish()
    {
        // MovementStep has been advanced by now, so this token counts among the finished ones.
        if (Offline && playerHome.All_player.All(t => t.MovementStep == LudoBoard.FinishStep))
        {
            OfflineEngine.Current?.GetWinnerInLine(playerHome);
        }

        var state = playerHome.tokeColor switch
        {
            LudoColors.Red => "RedHome",
            LudoColors.Green => "GreenHome",
            LudoColors.Yellow => "YellowHome",
            LudoColors.Blue => "BlueHome",
            _ => "",
        };
        mc.bc.DestinationBlast?.Play(state);
        MatchLinks.Sounds.ReachHome();
    }

    private void EndOfMove()
    {
        // A capture takes priority: offline, the turn is then passed by the captured token's
        // GoHomeAnim rather than here. The flag is cleared after SetkillLogic, which lets the next
        // "KUK" start new lists.
        if (mc.KillingToken)
        {
            mc.SetkillLogic();
            mc.KillingToken = false;
            playerHome.killtoken = true;
        }
        else if (Offline)
        {
            mc.StartOfflinePassTurn(false, MovementStep == LudoBoard.FinishStep);
        }
    }

    /// <summary>Starts the way home of a captured token.</summary>
    public void StarGoAnim()
    {
        MatchLinks.Sounds.TokenKill();
        StartCoroutine(GoHomeAnim());
    }

    private IEnumerator GoHomeAnim()
    {
        LudoMatchController.OnRemove_Player(this);
        SortOrder = WalkingOrder;
        var path = playerHome.way_Point;
        // The step serves as an index from here on, so it is held to the last square. From step 5
        // the token heads for path[5] and on down to path[0]; -1 ends the loop.
        MovementStep = Math.Min(MovementStep, path.Count - 1);
        while (MovementStep >= 0)
        {
            var target = MatchWorld.GetPosition(path[MovementStep].Node);
            var pos = MoveTowards(MatchWorld.GetPosition(Node), target, Time.DeltaTime * 60f);
            MatchWorld.SetPosition(Node, pos);
            if (Vector2.Distance(pos, target) < 0.2f)
            {
                MovementStep--;
            }

            if (MovementStep < 0)
            {
                break;
            }

            yield return null;
        }

        // The loop leaves -1 behind; the yard is step 0.
        MovementStep = 0;
        var spot = playerHome.home_point[playerno - 1];
        var spotPos = MatchWorld.GetPosition(spot.Node);
        var here = MatchWorld.GetPosition(Node);
        var stride = Time.DeltaTime * 15f;
        // There is no yield in this loop, so the last stretch is covered within one frame. A zero
        // frame time would give a stride of 0 and never arrive, hence the direct jump.
        while (Vector2.Distance(here, spotPos) >= 0.02f)
        {
            here = stride > 0 ? MoveTowards(here, spotPos, stride) : spotPos;
        }

        MatchWorld.SetPosition(Node, here);
        LudoMatchController.OnAdd_Player(spot.Node.Name, this);
        yield return null;
        if (Offline)
        {
            mc.StartOfflinePassTurn(true, false);
        }
    }

    /// <summary>Puts the token on the square of <paramref name="step"/> at once (rejoin).</summary>
    public void SetPlayerPosition(int step)
    {
        // Refused before anything is changed, so the token stays on its present square.
        if (step < 0 || step > LudoBoard.FinishStep)
        {
            GameLog.Error("Token " + Node.Name + " cannot stand on step " + step);
            return;
        }

        LudoMatchController.OnRemove_Player(this);
        MovementStep = step;
        // Step 0 is the token's own yard spot; step 5 is way_Point[4].
        var square = step == 0 ? playerHome.home_point[playerno - 1] : playerHome.way_Point[step - 1];
        MatchWorld.SetPosition(Node, MatchWorld.GetPosition(square.Node));
        LudoMatchController.OnAdd_Player(square.Node.Name, this);
    }

    /// <summary>Shows the selection ring of a movable token, or hides it.</summary>
    public void SetPlayerRingAnimation(bool show)
    {
        // Hiding does not look at movable_able, so a ring also goes away after the flag has
        // changed.
        if (!show)
        {
            Ring?.Node.SetActive(false);
            return;
        }

        if (!movement_able)
        {
            return;
        }

        Ring?.Node.SetActive(true);
        // A token in the yard stands on no path square, and the index would be -1.
        if (MovementStep > 0)
        {
            playerHome.way_Point[MovementStep - 1].SetLayer(this);
        }

        Node.LocalScale = new Vector3(1.25f, 1.25f, 1.25f);
    }

    private Color HomeColour() => playerHome.GetComponent<Image>()?.Color ?? Color.White;

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        // Lands exactly on the target once it is within reach: from 0 to 10 with a step of 4 gives
        // 4, 8, 10.
        return len <= maxStep || len == 0 ? to : from + (d / len * maxStep);
    }
}
