using Korvo.DevTools;
using Korvo.Game.Tambola.Tickets;
using Korvo.Platform.Scene;
using Ticket = Korvo.Game.Tambola.Tickets.Ticket;

namespace Korvo.EndToEnd.Tests.Support;

/// <summary>
/// Plays the own tickets of a Tambola match like a player, one tap at a time (<see cref="TambolaTaps"/> picks it).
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

    public static IReadOnlyList<TicketControllerBase> Held() => TambolaTaps.Held();

    public static IEnumerable<Ticket> Cells(TicketControllerBase ticket) => TambolaTaps.Cells(ticket);

    public static int[] Marks() => TambolaTaps.Marks();

    public static Node? NextTap() => TambolaTaps.Next();

    /// <summary>Taps the next cell or claim button, if there is one.</summary>
    public static void Play(MatchTable c)
    {
        if (c.Read(NextTap) is { } node)
        {
            c.Client.Host.Click(node);
        }
    }

    public static bool Covered(TicketControllerBase ticket) => TambolaTaps.Covered(ticket);
}
