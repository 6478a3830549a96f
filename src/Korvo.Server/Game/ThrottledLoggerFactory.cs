using Microsoft.Extensions.Logging;

namespace Korvo.Server.Game;

/// <summary>
/// The loggers given to game modules. A warning or error logged while a request is handled is a bad request's line:
/// it is cut short, throttled by <see cref="BadRequestThrottle"/>, and carries a stack trace only the first time a
/// fault of its kind is seen. Everything else passes through unchanged.
/// </summary>
public sealed class ThrottledLoggerFactory(ILoggerFactory inner, BadRequestThrottle throttle) : ILoggerFactory
{
    public const int MaxLineLength = 300;

    public BadRequestThrottle Throttle => throttle;

    public ILogger CreateLogger(string categoryName) => new ThrottledLogger(inner.CreateLogger(categoryName), throttle);

    public void AddProvider(ILoggerProvider provider) => inner.AddProvider(provider);

    public void Dispose()
    {
        // The inner factory belongs to the host.
    }

    internal sealed class ThrottledLogger(ILogger inner, BadRequestThrottle throttle) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => inner.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => inner.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (logLevel < LogLevel.Warning || throttle.Current is not { } session)
            {
                inner.Log(logLevel, eventId, state, exception, formatter);
                return;
            }

            if (!inner.IsEnabled(logLevel) || !throttle.Allow(session, out var suppressed))
            {
                return;
            }

            if (suppressed > 0)
            {
                inner.Log(LogLevel.Warning, default, $"{suppressed} more bad-request lines were not logged", null, static (s, _) => s);
            }

            var text = formatter(state, exception);
            Exception? trace = null;
            if (exception != null)
            {
                if (throttle.FirstOfItsKind(exception))
                {
                    trace = exception;
                }
                else
                {
                    text += $" ({exception.GetType().Name}: {exception.Message})";
                }
            }

            if (text.Length > MaxLineLength)
            {
                var cut = char.IsHighSurrogate(text[MaxLineLength - 1]) ? MaxLineLength - 1 : MaxLineLength;
                text = text[..cut] + "…";
            }

            inner.Log(logLevel, eventId, text, trace, static (s, _) => s);
        }
    }
}
