/*
 * Supplies the first ticket's rows to the shared ticket logic and registers itself as the instance
 * that its cells report to. It also starts the prize update for the other tickets in play.
 */
using System.Text.Json.Nodes;

namespace Korvo.Game.Tambola.Tickets;

/// <summary>Ticket 1: rows <c>topLine</c>, <c>middleLine</c>, <c>threeLine</c>; its prizes also fill the other held tickets'.</summary>
public sealed class TicketController : TicketControllerBase
{
    public const string ObjectName = "Ticket1Object";

    public static TicketController? Inst { get => ClientContext.Current.Get<TicketController>(); set => ClientContext.Current.Set(value); }

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    protected override (JsonNode Top, JsonNode Middle, JsonNode Bottom) StoredRows(SocketEventReceiver store) =>
        (store.topLine, store.middleLine, store.threeLine);

    public override void setWinningChips()
    {
        base.setWinningChips();
        var count = GS.Inst.ticketNumber;
        // The tests build on each other: a count of 3 passes both and updates tickets 2 and 3, a
        // count of 2 updates ticket 2, and 1 stops here.
        if (count is 2 or 3)
        {
            TicketController1.Inst?.setWinningChips();
        }

        if (count == 3)
        {
            TicketController2.Inst?.setWinningChips();
        }
    }
}
