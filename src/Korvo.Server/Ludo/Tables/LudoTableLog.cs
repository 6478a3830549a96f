/*
 * Defines the log lines of a Ludo table as source-generated methods: the logging generator writes
 * each partial body from its attribute, so the level and text live there. Placeholders are filled
 * from the parameters by name, so renaming a parameter means renaming its placeholder too. Callers
 * pass their own logger, and the class keeps no state. Each message opens with the table id, so
 * one table's lines can be filtered out of a shared log.
 */
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Ludo.Tables;

internal static partial class LudoTableLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Table {Table}: {Account} sits at seat {Seat} ({Color})")]
    public static partial void Joined(ILogger logger, string table, string account, int seat, string color);

    [LoggerMessage(Level = LogLevel.Information, Message = "Table {Table}: {Account} is short of the fee {Fee}")]
    public static partial void Short(ILogger logger, string table, string account, long fee);

    [LoggerMessage(Level = LogLevel.Information, Message = "Table {Table}: match of {Size} seats, fee {Fee}, {Humans} humans starts")]
    public static partial void Started(ILogger logger, string table, int size, long fee, int humans);

    [LoggerMessage(Level = LogLevel.Information, Message = "Table {Table}: turn of seat {Seat} timed out")]
    public static partial void TurnExpired(ILogger logger, string table, int seat);

    /// <summary>
    /// Account comes before event in the parameters but after it in the text; matching by name
    /// keeps both right. The @ only escapes the C# keyword.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Table {Table}: {Event} from {Account} refused: {Reason}")]
    public static partial void Refused(ILogger logger, string table, string account, string @event, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Table {Table}: {Account} left seat {Seat}")]
    public static partial void Left(ILogger logger, string table, string account, int seat);

    [LoggerMessage(Level = LogLevel.Information, Message = "Table {Table}: match decided {Standings}")]
    public static partial void Finished(ILogger logger, string table, string standings);

    /// <summary>
    /// The exception has no placeholder: the generator hands it to the logger as the entry's
    /// exception.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Table {Table}: chips store failed while {What}")]
    public static partial void LedgerFailed(ILogger logger, Exception ex, string table, string what);

    [LoggerMessage(Level = LogLevel.Information, Message = "Table {Table}: fees of {Count} players ({Fee} each) refunded")]
    public static partial void Refunded(ILogger logger, string table, int count, long fee);

    [LoggerMessage(Level = LogLevel.Information, Message = "Table {Table}: private room {Code} closed unstarted: {Why}")]
    public static partial void RoomClosed(ILogger logger, string table, string code, string why);
}
