/*
 * Supplies the third ticket's rows to the shared ticket logic; TicketController passes prizes on
 * to it only when three tickets are held.
 */
using System.Text.Json.Nodes;

namespace Korvo.Game.Tambola.Tickets;

/// <summary>Ticket 3: rows <c>topLine2</c>, <c>middleLine2</c>, <c>threeLine2</c>.</summary>
public sealed class TicketController2 : TicketControllerBase
{
    public const string ObjectName = "Ticket3Object";

    public static TicketController2? Inst { get => ClientContext.Current.Get<TicketController2>(); set => ClientContext.Current.Set(value); }

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>
    /// StoreTickets fills these rows only when exactly three tickets arrive; otherwise they keep
    /// their earlier values.
    /// </summary>
    protected override (JsonNode Top, JsonNode Middle, JsonNode Bottom) StoredRows(SocketEventReceiver store) =>
        (store.topLine2, store.middleLine2, store.threeLine2);
}
