using System.Collections;
using System.Numerics;
using Korvo.Game.Core;
using Korvo.Ludo.Rules;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.Game.Ludo.Match;

/// <summary>
/// A seat's dice: the tap sends the roll request, the roll animation runs when the roll comes back, and the face
/// of the turn's value is shown; also rolls by itself one second after a turn starts when automatic play is on.
/// </summary>
public sealed class LudoDice : Behaviour
{
    public static LudoDice Inst { get => ClientContext.Current.Get<LudoDice>()!; set => ClientContext.Current.Set(value); }

    public LudoMatchController mc = null!;
    public Image? Home;
    public Coroutine? diceAnim;
    public bool myTurn;
    public int animaval;

    private static GS Gs => GS.Inst;

    private static bool Offline => GS.Inst.gameType == GS.GameType.OFFLINELOCAL;

    private Image? Picture => GetComponent<Image>();

    protected override void Awake()
    {
        Inst = this;
        mc = Host?.Find("MC")?.GetComponent<LudoMatchController>() ?? mc;
        GetComponent<Button>()?.OnClick.AddListener(RollDice);
    }

    /// <summary>The dice's tap.</summary>
    public void RollDice()
    {
        if (mc.gamePlaystep != GamePlay.RollDice || !myTurn)
        {
            return;
        }

        var gm = GameManager.Inst;
        if (mc.ActivePlayer == Gs.userinfo.Player_Seat)
        {
            gm.GetPlayerSetIndex(Gs.userinfo.Player_Seat).ShowArrow(false);
        }
        else if (Gs.Partner_Left && mc.ActivePlayer == Gs.PartnerIndex())
        {
            gm.GetPlayerSetIndex(Gs.PartnerIndex()).ShowArrow(false);
        }

        mc.gamePlaystep = GamePlay.PlayerMovement;
        Invoke(nameof(DiceEventNOtReceive), 2f);
        if (!Offline)
        {
            SocketHandler.Inst.SendData(SocketEventManager.Inst.Send_RC());
            return;
        }

        var engine = OfflineEngine.Current;
        if (engine == null)
        {
            GameLog.Error("No offline engine for the roll");
        }
        else
        {
            engine.SetRC(mc.ActivePlayer);
        }

        foreach (var p in gm.ActivePlayerList)
        {
            p.ShowArrow(false);
        }
    }

    /// <summary>The watch for a roll the server never answered; it does nothing.</summary>
    public void DiceEventNOtReceive()
    {
    }

    /// <summary>Plays the roll animation of this seat, then shows the turn's value.</summary>
    public void ReceiveRollDice(bool move)
    {
        StopDiceEvent();
        diceAnim = StartCoroutine(Roll());
    }

    private IEnumerator Roll()
    {
        MatchLinks.Sounds.DiceRoll();
        Node.LocalScale = new Vector3(1.7f, 1.7f, 1.5f);
        animaval = 0;
        ShowRollFrame();
        InvokeRepeating(nameof(ShowRollFrame), 0.025f, 0.025f);
        yield return new WaitForSeconds(0.3f);
        CancelInvoke(nameof(ShowRollFrame));
        animaval = 0;
        Node.LocalRotation = 0;
        Node.LocalScale = Vector3.One;
        diceAnim = null;
        EndOfRoll();
    }

    /// <summary>Shows the next rolling frame.</summary>
    public void ShowRollFrame()
    {
        var frames = LudoGS.Inst.dice_anim;
        if (frames.Count == 0 || Picture == null)
        {
            return;
        }

        if (animaval >= frames.Count)
        {
            animaval = 0;
        }

        Picture.Sprite = frames[animaval];
        animaval = (animaval + 1) % frames.Count;
    }

    private void EndOfRoll()
    {
        SEtFinalDicecount();
        if (Offline)
        {
            foreach (var h in mc.bc.home_controller)
            {
                if (GameManager.Inst.getSeatIndexFromHomePlayerTokenColor(h.tokeColor) == mc.ActivePlayer && LudoTurns.IsThirdSix(h.numberofturn))
                {
                    h.numberofturn = 0;
                    mc.LastDiceNumber = 5;
                    mc.StartOfflinePassTurn(false, false);
                    return;
                }
            }
        }

        if (mc.ActivePlayer == Gs.userinfo.Player_Seat)
        {
            mc.gamePlaystep = GamePlay.PlayerMovement;
            mc.ActivePlayerMovement();
        }
        else if ((Gs.Partner_Left && mc.ActivePlayer == Gs.PartnerIndex()) || Offline)
        {
            mc.ActivePlayerMovement();
        }
    }

    /// <summary>Shows the face of the turn's dice value.</summary>
    public void SEtFinalDicecount()
    {
        var faces = LudoGS.Inst.dice_image;
        var d = mc.dicenumber;
        if (d < 1 || d > faces.Count)
        {
            GameLog.Error("No dice face for value " + d);
            return;
        }

        if (Picture != null)
        {
            Picture.Sprite = faces[d - 1];
        }

        LudoGS.Inst.lastdicenumber = d;
    }

    /// <summary>Rejoin after the turn's dice was rolled: shows the face and, on the own turn, offers the tokens.</summary>
    public void WhenRollDiceBackGround()
    {
        SEtFinalDicecount();
        if (mc.ActivePlayer == Gs.userinfo.Player_Seat)
        {
            mc.gamePlaystep = GamePlay.PlayerMovement;
            mc.ActivePlayerMovement();
        }
    }

    /// <summary>Cuts a running roll off; its end step never runs.</summary>
    public void StopDiceAnimation()
    {
        if (diceAnim != null)
        {
            StopCoroutine(diceAnim);
            diceAnim = null;
        }

        CancelInvoke(nameof(ShowRollFrame));
        Node.LocalScale = Vector3.One;
        Node.LocalRotation = 0;
    }

    public void StopTimer()
    {
        LudoGS.Inst.runningSecond = 0;
        if (Home != null)
        {
            Home.Color = Home.Color.WithAlpha(1f);
        }
    }

    public void StopDiceEvent() => CancelInvoke(nameof(DiceEventNOtReceive));

    /// <summary>A turn starts: the automatic roll is due one second later.</summary>
    public void StarTimeSetColor(string colour) => Invoke(nameof(SetAutomaticDice), 1f);

    /// <summary>Rolls by itself when automatic play is on and this player rolls now.</summary>
    public void SetAutomaticDice()
    {
        if (!mc.AutoTurn || mc.gamePlaystep != GamePlay.RollDice)
        {
            return;
        }

        mc.gamePlaystep = GamePlay.PlayerMovement;
        var gm = GameManager.Inst;
        if (mc.ActivePlayer == Gs.userinfo.Player_Seat)
        {
            gm.GetPlayerSetIndex(Gs.userinfo.Player_Seat).ShowArrow(false);
        }

        var partner = gm.GetPlayerSetIndex(Gs.PartnerIndex());
        if (partner.Arrow != null && partner.Arrow.ActiveSelf)
        {
            partner.ShowArrow(false);
        }

        Invoke(nameof(DiceEventNOtReceive), 2f);
        SocketHandler.Inst.SendData(SocketEventManager.Inst.Send_RC());
    }

    public void OnClickAutoBtn() => LudoBoardController.Inst.SetAutoBtn();
}
