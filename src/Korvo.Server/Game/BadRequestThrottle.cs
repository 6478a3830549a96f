namespace Korvo.Server.Game;

/// <summary>
/// Bounds what bad requests write to the log: per connection and in total, at most so many lines a minute; the
/// rest are counted and summed up in the next line let through. While the router handles a request,
/// <see cref="Current"/> names its session, so warnings logged by any handler count against that connection.
/// Thread-safe.
/// </summary>
public sealed class BadRequestThrottle(TimeProvider time, int perConnectionPerMinute, int totalPerMinute)
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);
    private readonly Lock _lock = new();
    private readonly HashSet<string> _tracedFaults = [];
    private DateTimeOffset _windowStart = DateTimeOffset.MinValue;
    private int _inWindow;
    private long _suppressed;

    public int PerConnectionPerMinute { get; } = perConnectionPerMinute;

    public int TotalPerMinute { get; } = totalPerMinute;

    private Session? _current;
    private int _currentThread;

    /// <summary>The session whose request is being handled on the calling thread, or null.</summary>
    public Session? Current => Volatile.Read(ref _currentThread) == Environment.CurrentManagedThreadId ? _current : null;

    /// <summary>Marks the calling thread as handling <paramref name="session"/>'s request (null when done).</summary>
    internal void SetCurrent(Session? session)
    {
        _current = session;
        Volatile.Write(ref _currentThread, session == null ? 0 : Environment.CurrentManagedThreadId);
    }

    public const int DefaultPerConnectionPerMinute = 10;

    public const int DefaultTotalPerMinute = 100;

    /// <summary>
    /// Whether one more line about <paramref name="session"/>'s bad request may be logged; when it may,
    /// <paramref name="suppressed"/> tells how many were dropped since the last one let through.
    /// </summary>
    public bool Allow(Session session, out long suppressed)
    {
        var now = time.GetUtcNow();
        lock (_lock)
        {
            suppressed = 0;
            if (now - _windowStart >= Window)
            {
                _windowStart = now;
                _inWindow = 0;
            }

            if (now - session.LogWindowStart >= Window)
            {
                session.LogWindowStart = now;
                session.LogsInWindow = 0;
            }

            if (_inWindow >= TotalPerMinute || session.LogsInWindow >= PerConnectionPerMinute)
            {
                _suppressed++;
                return false;
            }

            _inWindow++;
            session.LogsInWindow++;
            suppressed = _suppressed;
            _suppressed = 0;
            return true;
        }
    }

    /// <summary>True the first time a fault of this kind is seen (its stack trace is worth one log line).</summary>
    public bool FirstOfItsKind(Exception ex)
    {
        var key = ex.GetType().FullName + "@" + ex.TargetSite;
        lock (_lock)
        {
            return _tracedFaults.Count < 1000 && _tracedFaults.Add(key);
        }
    }
}
