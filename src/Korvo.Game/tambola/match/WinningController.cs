/*
 * Judges claims made on a ticket's buttons and marks patterns that can no longer be claimed. A
 * click is parsed into a pattern and a ticket number, and that ticket's controller decides whether
 * the claim holds. A valid claim plays its sound and picture, marks the pattern used and is sent
 * with its prize, while a failed one covers the ticket. Announced claims come in through
 * OnReceiveClaimEvent and use the same marking. Marking works by scaling an overlay node to one,
 * so the node fields must be assigned before a mark can show.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvo.Game.Tambola.Tickets;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;
using Korvo.Tambola;

namespace Korvo.Game.Tambola.Match;

/// <summary>
/// A ticket's claim panel with the 18 claim buttons ("EarlyFive1" … "FullHouse3"). A claim the ticket satisfies
/// is celebrated at once and sent as "CLAIM"; a false one covers the ticket for the rest of the match. A claim
/// announced by the server puts that pattern out of use on every ticket.
/// </summary>
public sealed class WinningController : Behaviour
{
    /// <summary>
    /// Held in the current client context, not in a plain static field. Each Awake overwrites it,
    /// so with several panels it refers to the one that woke last.
    /// </summary>
    public static WinningController? Inst { get => ClientContext.Current.Get<WinningController>(); set => ClientContext.Current.Set(value); }

    /// <summary>
    /// Despite their names, these eighteen nodes are the out-of-use objects, not the buttons that
    /// are clicked. The digit is the ticket number, and a node left null is skipped when its
    /// pattern is marked.
    /// </summary>
    public Node? EarlyBtn1;
    public Node? EarlyBtn2;
    public Node? EarlyBtn3;
    public Node? TopLineBtn1;
    public Node? TopLineBtn2;
    public Node? TopLineBtn3;
    public Node? BottomLineBtn1;
    public Node? BottomLineBtn2;
    public Node? BottomLineBtn3;
    public Node? MiddleLineBtn1;
    public Node? MiddleLineBtn2;
    public Node? MiddleLineBtn3;
    public Node? FourCornerBtn1;
    public Node? FourCornerBtn2;
    public Node? FourCornerBtn3;
    public Node? FullHouseBtn1;
    public Node? FullHouseBtn2;
    public Node? FullHouseBtn3;
    /// <summary>
    /// Seconds a celebration stays up before disableAnimation runs.
    /// </summary>
    public float sec = 3.0f;
    /// <summary>
    /// Celebration nodes for tickets 1 to 3; the first child's Image, if there is one, receives the
    /// pattern's picture.
    /// </summary>
    public Node? animate1;
    public Node? animate2;
    public Node? animate3;

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so destroying an older panel does not
        // unregister a newer one.
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>Every claim button of the panel.</summary>
    public void OnClickTicktesButtons(string btnName)
    {
        SoundManager.PlayClick();
        var gs = GS.Inst;
        // A name that does not parse, or a ticket the player does not hold, ends here with only
        // the click sound. With ticketNumber 2, for example, "FullHouse3" gives n = 3 and is
        // ignored instead of counting as a false claim.
        if (!ClaimPattern.TryParseButton(btnName, out var pattern, out var n) || n > gs.ticketNumber)
        {
            return;
        }

        // The ticket controller judges the pattern locally, before anything is sent.
        var ticket = TicketOf(n);
        if (ticket != null && ticket.Claimable(pattern))
        {
            if (SoundManager.Inst is { } sm)
            {
                sm.PlaySound(pattern.Sound(sm));
            }

            var animate = AnimateOf(n);
            if (animate != null)
            {
                animate.SetActive(true);
                if (animate.ChildCount > 0 && animate.GetChild(0).GetComponent<Image>() is { } picture)
                {
                    picture.SpritePath = pattern.Picture();
                }
            }

            // Marked at once, without waiting for the announcement. Marking again when that
            // arrives is harmless, because it only sets the same scale.
            InActive(pattern);
            StartCoroutine(After(sec, disableAnimation));
            var prize = pattern.Prize(gs);
            // TryParse leaves chips at 0 when it fails, so a malformed prize is logged but does
            // not stop the claim from going out.
            if (!int.TryParse(prize, NumberStyles.Integer, CultureInfo.InvariantCulture, out var chips))
            {
                GameLog.Error("the prize of " + pattern.ClaimName() + " is \"" + prize + "\", not a number; the claim is sent with 0 chips");
            }

            SocketHandler.Inst?.SendData(SocketEventManager.Inst.SEND_CLAIM_DATA(chips, pattern.ClaimName()));
            return;
        }

        // Reached when the claim does not hold or the ticket has no controller; in the latter case
        // nothing happens. Otherwise the cover is scaled to full size and nothing is sent.
        if (ticket?.TranparentLayer != null)
        {
            ticket.TranparentLayer.LocalScale = Vector3.One;
        }

        ticket?.ticketWinPrefab?.SetActive(false);
    }

    /// <summary>A claim of the seat <paramref name="id"/> was announced; another player's claim is celebrated.</summary>
    public void OnReceiveClaimEvent(string claim, int id)
    {
        // An unknown claim name marks nothing, yet it is still passed to the animations below if
        // it came from another seat.
        if (TambolaPatterns.TryParseClaim(claim, out var pattern))
        {
            InActive(pattern);
        }

        // The player's own claim was already celebrated on the click, so only other seats trigger
        // the table animation here.
        if (id != GS.Inst.userinfo.Player_Seat)
        {
            TambolaAnimationsController.Inst?.setAnimations(claim);
        }
    }

    /// <summary>
    /// Like its five siblings, this shows the overlays of one pattern for all three tickets,
    /// whether or not they are held. TambolaTableEvents calls these methods directly when a match
    /// is resumed.
    /// </summary>
    public void InActiveEarlyButtons() => Show(EarlyBtn1, EarlyBtn2, EarlyBtn3);

    public void InActiveTopLineButtons() => Show(TopLineBtn1, TopLineBtn2, TopLineBtn3);

    public void InActiveMiddleLineButtons() => Show(MiddleLineBtn1, MiddleLineBtn2, MiddleLineBtn3);

    public void InActiveBottomLineButtons() => Show(BottomLineBtn1, BottomLineBtn2, BottomLineBtn3);

    public void InActiveFourCornersButtons() => Show(FourCornerBtn1, FourCornerBtn2, FourCornerBtn3);

    public void InActiveFullHouseButtons() => Show(FullHouseBtn1, FullHouseBtn2, FullHouseBtn3);

    /// <summary>Puts one pattern out of use on all three tickets.</summary>
    public void InActive(TambolaPattern pattern)
    {
        // There is no default case, so a pattern outside these six leaves the panel unchanged.
        switch (pattern)
        {
            case TambolaPattern.EarlyFive:
                InActiveEarlyButtons();
                break;
            case TambolaPattern.TopLine:
                InActiveTopLineButtons();
                break;
            case TambolaPattern.MiddleLine:
                InActiveMiddleLineButtons();
                break;
            case TambolaPattern.BottomLine:
                InActiveBottomLineButtons();
                break;
            case TambolaPattern.FourCorners:
                InActiveFourCornersButtons();
                break;
            case TambolaPattern.FullHouse:
                InActiveFullHouseButtons();
                break;
        }
    }

    /// <summary>The out-of-use object of a pattern on ticket <paramref name="n"/>.</summary>
    public Node? OutOfUse(TambolaPattern pattern, int n) => (pattern, n) switch
    {
        (TambolaPattern.EarlyFive, 1) => EarlyBtn1,
        (TambolaPattern.EarlyFive, 2) => EarlyBtn2,
        (TambolaPattern.EarlyFive, _) => EarlyBtn3,
        (TambolaPattern.TopLine, 1) => TopLineBtn1,
        (TambolaPattern.TopLine, 2) => TopLineBtn2,
        (TambolaPattern.TopLine, _) => TopLineBtn3,
        (TambolaPattern.MiddleLine, 1) => MiddleLineBtn1,
        (TambolaPattern.MiddleLine, 2) => MiddleLineBtn2,
        (TambolaPattern.MiddleLine, _) => MiddleLineBtn3,
        (TambolaPattern.BottomLine, 1) => BottomLineBtn1,
        (TambolaPattern.BottomLine, 2) => BottomLineBtn2,
        (TambolaPattern.BottomLine, _) => BottomLineBtn3,
        (TambolaPattern.FourCorners, 1) => FourCornerBtn1,
        (TambolaPattern.FourCorners, 2) => FourCornerBtn2,
        (TambolaPattern.FourCorners, _) => FourCornerBtn3,
        (_, 1) => FullHouseBtn1,
        (_, 2) => FullHouseBtn2,
        _ => FullHouseBtn3,
    };

    /// <summary>Sets the out-of-use object of a pattern on ticket <paramref name="n"/> (the screen design).</summary>
    public void SetOutOfUse(TambolaPattern pattern, int n, Node node)
    {
        // Must mirror the mapping in OutOfUse, or a node stored for one slot would be read back
        // from another. In both, any n other than 1 or 2 means the third ticket, and a pattern not
        // listed falls through to full house.
        switch ((pattern, n))
        {
            case (TambolaPattern.EarlyFive, 1): EarlyBtn1 = node; break;
            case (TambolaPattern.EarlyFive, 2): EarlyBtn2 = node; break;
            case (TambolaPattern.EarlyFive, _): EarlyBtn3 = node; break;
            case (TambolaPattern.TopLine, 1): TopLineBtn1 = node; break;
            case (TambolaPattern.TopLine, 2): TopLineBtn2 = node; break;
            case (TambolaPattern.TopLine, _): TopLineBtn3 = node; break;
            case (TambolaPattern.MiddleLine, 1): MiddleLineBtn1 = node; break;
            case (TambolaPattern.MiddleLine, 2): MiddleLineBtn2 = node; break;
            case (TambolaPattern.MiddleLine, _): MiddleLineBtn3 = node; break;
            case (TambolaPattern.BottomLine, 1): BottomLineBtn1 = node; break;
            case (TambolaPattern.BottomLine, 2): BottomLineBtn2 = node; break;
            case (TambolaPattern.BottomLine, _): BottomLineBtn3 = node; break;
            case (TambolaPattern.FourCorners, 1): FourCornerBtn1 = node; break;
            case (TambolaPattern.FourCorners, 2): FourCornerBtn2 = node; break;
            case (TambolaPattern.FourCorners, _): FourCornerBtn3 = node; break;
            case (_, 1): FullHouseBtn1 = node; break;
            case (_, 2): FullHouseBtn2 = node; break;
            default: FullHouseBtn3 = node; break;
        }
    }

    /// <summary>Hides the three tickets' celebrations.</summary>
    public void disableAnimation()
    {
        // Hides all three nodes, since the delayed callback does not carry the number of the
        // ticket that was celebrated.
        animate1?.SetActive(false);
        animate2?.SetActive(false);
        animate3?.SetActive(false);
    }

    public Node? AnimateOf(int n) => n switch
    {
        1 => animate1,
        2 => animate2,
        _ => animate3,
    };

    /// <summary>
    /// The three tickets are separate controller types, each with its own Inst; the result is null
    /// while that controller is absent.
    /// </summary>
    private static TicketControllerBase? TicketOf(int n) => n switch
    {
        1 => TicketController.Inst,
        2 => TicketController1.Inst,
        _ => TicketController2.Inst,
    };

    private static void Show(params Node?[] nodes)
    {
        foreach (var node in nodes)
        {
            if (node != null)
            {
                // Scale is the visibility switch for these overlays, and nothing in this class
                // scales them back down, so a mark stays.
                node.LocalScale = Vector3.One;
            }
        }
    }

    private static IEnumerator After(float seconds, Action action)
    {
        // Must be run through StartCoroutine; the action is called only when the iterator resumes
        // after the wait.
        yield return new WaitForSeconds(seconds);
        action();
    }
}
