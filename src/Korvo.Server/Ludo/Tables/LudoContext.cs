using Korvo.Server.Game;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Ludo.Tables;

/// <summary>
/// What every table shares: time, delivery, chips, prizes, dice, settings and logging; who played with whom is kept
/// in memory unless <paramref name="PlayedWith"/> keeps it elsewhere.
/// </summary>
public sealed record LudoContext(
    ILudoClock Clock,
    ILudoOutbound Outbound,
    ILudoLedger Ledger,
    PrizeTable Prizes,
    IDiceSource Dice,
    LudoSettings Settings,
    ILogger Logger,
    Random Random,
    ILudoPlayedWith? PlayedWith = null)
{
    /// <summary>Called as a player takes a Ludo seat: frees a seat the player holds in another game's waiting room.</summary>
    public Action<string> SeatingElsewhereGivenUp { get; init; } = _ => { };
}
