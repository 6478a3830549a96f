using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Korvo.Platform.Services;

/// <summary>
/// The log used from everywhere in the game. <see cref="Configure"/> is called once at start-up; before that (and in
/// tests that never configure it) lines go to the console. Messages are plain text, never templates, so JSON with
/// braces is logged as it is.
/// Process-wide on purpose: a process writes one log file, shared by every host in it and the embedded server;
/// what belongs to one host goes through its <see cref="GameHost.Logger"/> and the game's per-client log listeners.
/// </summary>
public static class Log
{
    public const string DefaultCategory = "Korvo";

    private static readonly Lock Gate = new();
    private static ILoggerFactory? _factory;
    private static int _version;
    private static ILogger _default = new FallbackLogger(DefaultCategory);

    /// <summary>Routes the log through <paramref name="factory"/> (the previous one, if any, is not disposed).</summary>
    public static void Configure(ILoggerFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        lock (Gate)
        {
            _factory = factory;
            _default = factory.CreateLogger(DefaultCategory);
            _version++;
        }
    }

    /// <summary>Goes back to the console if <paramref name="factory"/> is the one in use (it is being disposed).</summary>
    public static void Unconfigure(ILoggerFactory factory)
    {
        lock (Gate)
        {
            if (!ReferenceEquals(_factory, factory))
            {
                return;
            }

            _factory = null;
            _default = new FallbackLogger(DefaultCategory);
            _version++;
        }
    }

    public static bool IsConfigured => Volatile.Read(ref _factory) != null;

    /// <summary>
    /// A factory with the plain console and (when <paramref name="logFilePath"/> is given) the rolling file.
    /// </summary>
    public static ILoggerFactory CreateFactory(string? logFilePath, LogLevel minLevel = LogLevel.Information, bool console = true) =>
        LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(minLevel);
            if (console)
            {
                builder.AddConsole(o => o.FormatterName = PlainConsoleFormatter.FormatterName)
                    .AddConsoleFormatter<PlainConsoleFormatter, ConsoleFormatterOptions>();
            }

            if (logFilePath != null)
            {
                builder.AddProvider(new FileLoggerProvider(logFilePath, minLevel: minLevel));
            }
        });

    /// <summary>A logger for a category that follows later calls of <see cref="Configure"/>.</summary>
    public static ILogger For(string category) => new DeferredLogger(category);

    public static void Debug(string message) => Write(LogLevel.Debug, message, null);

    public static void Info(string message) => Write(LogLevel.Information, message, null);

    public static void Warn(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);

    private static void Write(LogLevel level, string message, Exception? exception) =>
        Volatile.Read(ref _default).Write(level, message, exception);

    /// <summary>Logs a plain message (no template parsing).</summary>
    public static void Write(this ILogger logger, LogLevel level, string message, Exception? exception = null) =>
        logger.Log(level, default, message ?? string.Empty, exception, static (s, _) => s);

    private sealed class DeferredLogger(string category) : ILogger
    {
        private ILogger? _inner;
        private int _innerVersion = -1;

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => Inner.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => Inner.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Inner.Log(logLevel, eventId, state, exception, formatter);

        private ILogger Inner
        {
            get
            {
                var v = Volatile.Read(ref _version);
                var inner = _inner;
                if (inner == null || _innerVersion != v)
                {
                    lock (Gate)
                    {
                        inner = _factory?.CreateLogger(category) ?? new FallbackLogger(category);
                        _inner = inner;
                        _innerVersion = _version;
                    }
                }

                return inner;
            }
        }
    }

    private sealed class FallbackLogger(string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            var line = PlainConsoleFormatter.FormatLine(logLevel, category, formatter(state, exception), exception);
            lock (Gate)
            {
                Console.Out.Write(line);
            }
        }
    }
}
