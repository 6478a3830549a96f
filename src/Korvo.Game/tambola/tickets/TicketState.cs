namespace Korvo.Game.Tambola.Tickets;

/// <summary>Whether a ticket cell is marked.</summary>
public enum TicketState
{
    None = 0,
    Selected = 1,
}
