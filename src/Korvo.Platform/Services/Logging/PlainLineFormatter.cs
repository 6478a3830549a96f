/*
 * Writes one Serilog event as a log line, converting its level back so that level names come from
 * the same LevelName call as on the console.
 */
using System.Globalization;
using Serilog.Events;
using Serilog.Formatting;

namespace Korvo.Platform.Services;

/// <summary>The file log's line: "yyyy-MM-dd HH:mm:ss.fff INFO category: message", rich-text tags stripped.</summary>
internal sealed class PlainLineFormatter : ITextFormatter
{
    public void Format(LogEvent logEvent, TextWriter output)
    {
        // A missing or non-string SourceContext gives an empty category, so the level is then
        // followed directly by " : ".
        var category = logEvent.Properties.TryGetValue("SourceContext", out var sc) && sc is ScalarValue { Value: string s } ? s : "";
        output.Write(logEvent.Timestamp.LocalDateTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
        output.Write(' ');
        output.Write(FileLoggerProvider.LevelName(FileLoggerProvider.FromSerilog(logEvent.Level)));
        output.Write(' ');
        output.Write(category);
        output.Write(": ");
        output.Write(LogText.Strip(logEvent.RenderMessage(CultureInfo.InvariantCulture)));
        if (logEvent.Exception != null)
        {
            output.Write('\n');
            output.Write(logEvent.Exception.ToString());
        }

        // The entry ends with '\n' whatever the platform, unlike console lines, which use
        // Environment.NewLine.
        output.Write('\n');
    }
}
