/*
 * Supplies the second ticket's rows to the shared ticket logic and registers itself for taps on
 * its cells and for prize updates passed on by TicketController.
 */
using System.Text.Json.Nodes;

namespace Korvo.Game.Tambola.Tickets;

/// <summary>Ticket 2: rows <c>topLine1</c>, <c>middleLine1</c>, <c>threeLine1</c>.</summary>
public sealed class TicketController1 : TicketControllerBase
{
    public const string ObjectName = "Ticket2Object";

    public static TicketController1? Inst { get => ClientContext.Current.Get<TicketController1>(); set => ClientContext.Current.Set(value); }

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        // Leaves the slot alone if another instance has since registered.
        if (Inst == this)
        {
            Inst = null;
        }
    }

    protected override (JsonNode Top, JsonNode Middle, JsonNode Bottom) StoredRows(SocketEventReceiver store) =>
        (store.topLine1, store.middleLine1, store.threeLine1);
}
