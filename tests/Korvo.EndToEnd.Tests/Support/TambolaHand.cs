using Korvo.Game.Tambola.Match;
using Korvo.Game.Tambola.Tickets;
using Korvo.Platform.Scene;
using Korvo.Tambola;
using Ticket = Korvo.Game.Tambola.Tickets.Ticket;

namespace Korvo.EndToEnd.Tests.Support;

/// <summary>
/// Plays the own tickets of a Tambola match like a player, one tap at a time: a cell of a called number that is not
/// marked yet, else the claim button of an open pattern that one of the tickets now holds.
/// </summary>
public static class TambolaHand
{
    /// <summary>Server settings of a quick Tambola table: short waits and calls, slow bots, seeded tickets and calls.</summary>
    public static Dictionary<string, string?> Settings(int seed, double callSeconds = 0.12) => new()
    {
        ["Tambola:Seed"] = seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Tambola:WaitSeconds"] = "0.3",
        ["Tambola:StartPauseSeconds"] = "0.2",
        ["Tambola:CallSeconds"] = callSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Tambola:BlitzCallSeconds"] = callSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Tambola:MinPlayers"] = "3",
        ["Tambola:BotClaimMinSeconds"] = "2",
        ["Tambola:BotClaimMaxSeconds"] = "3",
    };

    /// <summary>The held tickets of the match screen, first to last.</summary>
    public static IReadOnlyList<TicketControllerBase> Held()
    {
        TicketControllerBase?[] all = [TicketController.Inst, TicketController1.Inst, TicketController2.Inst];
        return [.. all.Take(GS.Inst.ticketNumber).OfType<TicketControllerBase>()];
    }

    /// <summary>The numbered cells of a ticket, row by row.</summary>
    public static IEnumerable<Ticket> Cells(TicketControllerBase ticket) =>
        ticket.ticket1TopLine.Concat(ticket.ticket1MiddleLine).Concat(ticket.ticket1BottomLine);

    /// <summary>The marked numbers of the held tickets.</summary>
    public static int[] Marks() => [.. Held().SelectMany(Cells).Where(c => c.ticketState == TicketState.Selected).Select(c => c.Number).Order()];

    /// <summary>The node the player would tap next, or null when every called number is marked and nothing is claimable.</summary>
    public static Node? NextTap()
    {
        if (TambolaMatchController.Inst is not { isWinner: false } mc || !mc.dealingNumers.Any())
        {
            return null;
        }

        var called = mc.dealingNumers.Select(n => n.Number).ToHashSet();
        foreach (var ticket in Held().Where(t => t.Started && !Covered(t)))
        {
            if (Cells(ticket).FirstOrDefault(c => c.ticketState == TicketState.None && called.Contains(c.Number)) is { } cell)
            {
                return cell.Node;
            }
        }

        foreach (var (ticket, n) in Held().Select((t, i) => (t, i + 1)))
        {
            if (Covered(ticket) || ticket.ticketWinPrefab is not { ActiveSelf: true } panel)
            {
                continue;
            }

            foreach (var pattern in TambolaPatterns.All)
            {
                var button = panel.Find(pattern.ButtonPrefix() + n);
                if (button?.Find("Used") is { LocalScale.X: 0 } && ticket.Claimable(pattern))
                {
                    return button;
                }
            }
        }

        return null;
    }

    /// <summary>Taps the next cell or claim button, if there is one.</summary>
    public static void Play(MatchTable c)
    {
        if (c.Read(NextTap) is { } node)
        {
            c.Client.Host.Click(node);
        }
    }

    public static bool Covered(TicketControllerBase ticket) => ticket.TranparentLayer is { LocalScale.X: > 0 };
}
