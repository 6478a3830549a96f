using Korvo.Server.Ludo.Tables;
using Korvo.Tambola;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Tambola.Tables;

/// <summary>
/// What the Tambola tables work with: the clock of the game loop, where events go, the chips, the random source
/// (tickets, calls, bot delays), the settings and the commission. <see cref="BusyElsewhere"/> tells whether an
/// account plays a match of another game.
/// </summary>
public sealed record TambolaContext(
    ILudoClock Clock,
    ITambolaOutbound Outbound,
    ITambolaLedger Ledger,
    IRandomSource Random,
    TambolaSettings Settings,
    decimal CommissionPercent,
    ILogger Logger)
{
    public Func<string, bool> BusyElsewhere { get; init; } = _ => false;

    /// <summary>Called as a player takes a Tambola seat: frees a seat the player holds in another game's waiting room.</summary>
    public Action<string> SeatingElsewhereGivenUp { get; init; } = _ => { };
}
