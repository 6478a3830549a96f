using Korvo.Game.Core;
using Korvo.Game.Tambola.Match;
using Korvo.Game.Tambola.Tickets;
using Korvo.Platform.Scene;
using Korvo.Tambola;
using Ticket = Korvo.Game.Tambola.Tickets.Ticket;

namespace Korvo.DevTools;

/// <summary>
/// What a Tambola player taps next on the match screen: a cell of a called number not marked yet, else the claim
/// button of an open pattern one of the held tickets now holds (read in the client's context, between frames).
/// </summary>
public static class TambolaTaps
{
    /// <summary>The held tickets of the match screen, first to last.</summary>
    public static IReadOnlyList<TicketControllerBase> Held()
    {
        TicketControllerBase?[] all = [TicketController.Inst, TicketController1.Inst, TicketController2.Inst];
        return [.. all.Take(GS.Inst.ticketNumber).OfType<TicketControllerBase>()];
    }

    /// <summary>The numbered cells of a ticket, row by row.</summary>
    public static IEnumerable<Ticket> Cells(TicketControllerBase ticket) =>
        ticket.ticket1TopLine.Concat(ticket.ticket1MiddleLine).Concat(ticket.ticket1BottomLine);

    /// <summary>The marked numbers of the held tickets, in order.</summary>
    public static int[] Marks() => [.. Held().SelectMany(Cells).Where(c => c.ticketState == TicketState.Selected).Select(c => c.Number).Order()];

    /// <summary>A false claim covered the ticket.</summary>
    public static bool Covered(TicketControllerBase ticket) => ticket.TranparentLayer is { LocalScale.X: > 0 };

    /// <summary>The claim button of a pattern on held ticket <paramref name="n"/> (1 to 3), while its panel is open.</summary>
    public static Node? ClaimButton(TicketControllerBase ticket, int n, TambolaPattern pattern) =>
        ticket.ticketWinPrefab is { ActiveSelf: true } panel ? panel.Find(pattern.ButtonPrefix() + n) : null;

    /// <summary>The pattern's button shows it out of use.</summary>
    public static bool OutOfUse(Node button) => button.Find("Used") is { LocalScale.X: > 0 };

    /// <summary>The next cell or claim button to tap; null when every call is marked and nothing is claimable.</summary>
    public static Node? Next()
    {
        if (TambolaMatchController.Inst is not { isWinner: false } mc || mc.dealingNumers.Count == 0)
        {
            return null;
        }

        var called = mc.dealingNumers.Select(n => n.Number).ToHashSet();
        var held = Held();
        foreach (var ticket in held.Where(t => t.Started && !Covered(t)))
        {
            if (Cells(ticket).FirstOrDefault(c => c.ticketState == TicketState.None && called.Contains(c.Number)) is { } cell)
            {
                return cell.Node;
            }
        }

        for (var i = 0; i < held.Count; i++)
        {
            if (Covered(held[i]))
            {
                continue;
            }

            foreach (var pattern in TambolaPatterns.All)
            {
                if (ClaimButton(held[i], i + 1, pattern) is { } button && !OutOfUse(button) && held[i].Claimable(pattern))
                {
                    return button;
                }
            }
        }

        return null;
    }
}
