namespace Korvo.Server.Ludo.Tables;

/// <summary>A clock that only moves when told (tests, simulations); due actions run in order of time, then of scheduling.</summary>
public sealed class VirtualLudoClock : ILudoClock
{
    private readonly PriorityQueue<Entry, (TimeSpan Due, long Seq)> queue = new();
    private long seq;

    public TimeSpan Now { get; private set; }

    public int Pending => queue.Count;

    public ILudoTimer Schedule(TimeSpan delay, Action action)
    {
        var entry = new Entry(action);
        queue.Enqueue(entry, (Now + (delay < TimeSpan.Zero ? TimeSpan.Zero : delay), seq++));
        return entry;
    }

    public void Advance(TimeSpan span) => RunUntil(() => false, span);

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>Runs due actions until <paramref name="done"/> holds or <paramref name="limit"/> of virtual time passed.</summary>
    public bool RunUntil(Func<bool> done, TimeSpan limit)
    {
        TimeSpan end = Now + limit;
        while (!done())
        {
            if (!queue.TryPeek(out Entry? entry, out var key) || key.Due > end)
            {
                Now = end;
                return done();
            }
            queue.Dequeue();
            if (entry.Cancelled)
            {
                continue;
            }
            Now = key.Due;
            entry.Action();
        }
        return true;
    }

    private sealed class Entry(Action action) : ILudoTimer
    {
        public Action Action { get; } = action;

        public bool Cancelled { get; private set; }

        public void Cancel() => Cancelled = true;
    }
}
