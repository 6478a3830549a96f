/*
 * Turns log entries into console text: the logging framework calls Write for an entry, which gets
 * the message from the entry's own formatter and passes it to FormatLine. Log's fallback logger
 * calls FormatLine too, so lines have the same layout before and after the log is configured.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;

namespace Korvo.Platform.Services;

/// <summary>One line per entry ("HH:mm:ss.fff INFO category: message") with rich-text tags stripped.</summary>
public sealed class PlainConsoleFormatter : ConsoleFormatter
{
    public const string FormatterName = "korvo-plain";

    public PlainConsoleFormatter()
        : base(FormatterName)
    {
    }

    public override void Write<TState>(in LogEntry<TState> logEntry, IExternalScopeProvider? scopeProvider, TextWriter textWriter)
    {
        var message = logEntry.Formatter?.Invoke(logEntry.State, logEntry.Exception) ?? logEntry.State?.ToString() ?? string.Empty;
        textWriter.Write(FormatLine(logEntry.LogLevel, logEntry.Category, message, logEntry.Exception));
    }

    internal static string FormatLine(LogLevel level, string category, string message, Exception? exception)
    {
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"{DateTime.Now:HH:mm:ss.fff} {FileLoggerProvider.LevelName(level)} {category}: {LogText.Strip(message)}");
        // The exception's text follows on lines of its own, and tags in it are not stripped.
        return exception == null ? line + Environment.NewLine : line + Environment.NewLine + exception + Environment.NewLine;
    }
}
