using System.Diagnostics;

namespace Korvo.Platform.Timing;

/// <summary>Monotonic time since the clock started. The host reads it once per frame.</summary>
public interface IClock
{
    TimeSpan Elapsed { get; }
}

/// <summary>Wall-clock time from a <see cref="Stopwatch"/>.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public TimeSpan Elapsed => _watch.Elapsed;
}

/// <summary>A clock that only moves when told to; used by tests and the headless host.</summary>
public sealed class VirtualClock : IClock
{
    public TimeSpan Elapsed { get; private set; }

    public void Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        Elapsed += by;
    }

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));
}
