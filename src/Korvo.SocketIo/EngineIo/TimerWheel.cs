namespace Korvo.SocketIo.EngineIo;

/// <summary>
/// One timer for all the connections of a server: ping intervals, pong time-outs and one-off deadlines are kept in
/// a queue by due time and the timer is set to the earliest. Entries go through a <see cref="Slot"/>: a cancelled
/// slot lets go of its owner at once (a closed connection is not kept until its next deadline), and an owner
/// that moved its deadline tells its stale entries by their due time.
/// </summary>
internal sealed class TimerWheel : IDisposable
{
    private readonly TimeProvider _time;
    private readonly PriorityQueue<Slot, long> _queue = new();
    private readonly Lock _lock = new();
    private readonly ITimer _timer;
    private readonly List<(Slot Slot, long Due)> _due = [];
    private long _armedFor = long.MaxValue;
    private int _firing;

    public TimerWheel(TimeProvider time)
    {
        _time = time;
        _timer = time.CreateTimer(_ => Fire(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Something with deadlines; told when one of its entries comes due.</summary>
    public interface ITimed
    {
        /// <summary>Called (on the thread pool) for an entry that came due; <paramref name="due"/> tells it which.</summary>
        void OnDue(long due);
    }

    /// <summary>Where an owner's entries point; cancelling it drops them all.</summary>
    public sealed class Slot(ITimed target)
    {
        private ITimed? _target = target;

        internal ITimed? Target => Volatile.Read(ref _target);

        public void Cancel() => Volatile.Write(ref _target, null);
    }

    /// <summary>Raised when an entry's handler throws (the other entries still run).</summary>
    public event Action<Exception>? Failed;

    /// <summary>Now, in the ticks used for due times.</summary>
    public long Now => _time.GetUtcNow().UtcTicks;

    /// <summary>Queues an entry due after <paramref name="delay"/>; returns its due time (the owner keeps it to tell stale entries).</summary>
    public long Schedule(Slot slot, TimeSpan delay)
    {
        var due = Now + delay.Ticks;
        lock (_lock)
        {
            _queue.Enqueue(slot, due);
            if (due < _armedFor)
            {
                Arm(due);
            }
        }

        return due;
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/>, unless the returned slot is cancelled first.</summary>
    public Slot Once(TimeSpan delay, Action action)
    {
        var slot = new Slot(new OneOff(action));
        Schedule(slot, delay);
        return slot;
    }

    private void Arm(long due)
    {
        _armedFor = due;
        _timer.Change(TimeSpan.FromTicks(Math.Max(0, due - Now)), Timeout.InfiniteTimeSpan);
    }

    private void Fire()
    {
        if (Interlocked.Exchange(ref _firing, 1) == 1)
        {
            return; // the running round re-arms for what is left
        }

        try
        {
            while (true)
            {
                var now = Now;
                lock (_lock)
                {
                    _due.Clear();
                    while (_queue.TryPeek(out var item, out var due) && due <= now)
                    {
                        _queue.Dequeue();
                        _due.Add((item, due));
                    }

                    if (_due.Count == 0)
                    {
                        _armedFor = long.MaxValue;
                        if (_queue.TryPeek(out _, out var next))
                        {
                            Arm(next);
                        }

                        return;
                    }
                }

                foreach (var (slot, due) in _due)
                {
                    try
                    {
                        slot.Target?.OnDue(due);
                    }
                    catch (Exception ex)
                    {
                        Failed?.Invoke(ex);
                    }
                }
            }
        }
        finally
        {
            Volatile.Write(ref _firing, 0);
        }
    }

    public void Dispose() => _timer.Dispose();

    private sealed class OneOff(Action action) : ITimed
    {
        public void OnDue(long due) => action();
    }
}
