/*
 * Collects log lines in memory so that a test can examine them, acting as factory and provider at
 * once. The loggers it creates write to one shared concurrent queue, so lines may come from
 * several threads while a test reads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Tests.Support;

/// <summary>A logger factory that keeps every line (all levels), for checks on what is logged.</summary>
internal sealed class LogCapture : ILoggerFactory, ILoggerProvider
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _lines = new();

    /// <summary>
    /// Copies the queue on each call, so a list already taken does not grow with later lines.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines => [.. _lines];

    public string AllText => string.Join("\n", _lines.Select(l => l.Text));

    public bool Has(LogLevel level, string fragment) => _lines.Any(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal));

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The message of an exception is added after a space, without type or stack trace, so text
        /// searches find it too.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._lines.Enqueue((logLevel, formatter(state, exception) + (exception != null ? " " + exception.Message : "")));
    }
}
