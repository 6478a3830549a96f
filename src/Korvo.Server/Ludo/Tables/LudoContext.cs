using Microsoft.Extensions.Logging;

namespace Korvo.Server.Ludo.Tables;

/// <summary>What every table shares: time, delivery, chips, dice, settings and logging.</summary>
public sealed record LudoContext(
    ILudoClock Clock,
    ILudoOutbound Outbound,
    ILudoLedger Ledger,
    IDiceSource Dice,
    LudoSettings Settings,
    ILogger Logger,
    Random Random);
