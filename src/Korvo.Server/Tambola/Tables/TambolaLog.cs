/*
 * Holds the log messages of the Tambola service and its tables. The methods have no bodies here:
 * the .NET logging source generator supplies them from the LoggerMessage attributes. It matches
 * each placeholder in a message to the parameter of the same name, ignoring case, so renaming one
 * means renaming the other.
 */
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Tambola.Tables;

internal static partial class TambolaLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Tambola table {Table}: {Account} sits at seat {Seat} with {Tickets} tickets")]
    public static partial void Joined(ILogger logger, string table, string account, int seat, int tickets);

    [LoggerMessage(Level = LogLevel.Information, Message = "Tambola table {Table}: {Account} is short of the fee {Fee}")]
    public static partial void Short(ILogger logger, string table, string account, long fee);

    [LoggerMessage(Level = LogLevel.Information, Message = "Tambola table {Table}: {Mode} match of {Players} players ({Humans} persons), pot {Pot}, starts")]
    public static partial void Started(ILogger logger, string table, string mode, int players, int humans, long pot);

    /// <summary>
    /// Pattern is the claim name sent by clients, and Calls is how many numbers had been called
    /// when the claim won.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Tambola table {Table}: {Account} wins {Pattern} after {Calls} calls")]
    public static partial void Claimed(ILogger logger, string table, string account, string pattern, int calls);

    [LoggerMessage(Level = LogLevel.Information, Message = "Tambola table {Table}: claim {Pattern} from {Account} refused: {Reason}")]
    public static partial void ClaimRefused(ILogger logger, string table, string account, string pattern, string reason);

    /// <summary>
    /// The @ only lets a C# keyword serve as a parameter name; it still fills {Event}.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Tambola table {Table}: {Event} from {Account} refused: {Reason}")]
    public static partial void Refused(ILogger logger, string table, string account, string @event, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Tambola table {Table}: {Account} left seat {Seat}")]
    public static partial void Left(ILogger logger, string table, string account, int seat);

    /// <summary>
    /// Winners is one string of "pattern: account" pairs joined by commas, and is empty when nobody
    /// won a pattern.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Tambola table {Table}: ended after {Calls} calls; {Winners}")]
    public static partial void Ended(ILogger logger, string table, int calls, string winners);

    /// <summary>
    /// The exception has no placeholder because the logger takes it as the entry's exception, not
    /// as message text.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Tambola table {Table}: chips store failed while {What}")]
    public static partial void LedgerFailed(ILogger logger, Exception ex, string table, string what);

    [LoggerMessage(Level = LogLevel.Information, Message = "Tambola table {Table}: fees of the unfinished match ({Count} persons) refunded")]
    public static partial void Refunded(ILogger logger, string table, int count);

    /// <summary>
    /// Names no table, since the service also logs requests from accounts that sit at none.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Tambola {Event} from {Account} ignored: {Reason}")]
    public static partial void Ignored(ILogger logger, string account, string @event, string reason);
}
