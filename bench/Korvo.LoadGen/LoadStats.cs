using System.Collections.Concurrent;

namespace Korvo.LoadGen;

internal sealed class Counter
{
    private long _value;

    public long Value => Interlocked.Read(ref _value);

    public void Increment() => Interlocked.Increment(ref _value);
}

internal sealed class LoadStats
{
    public LatencyRecorder SignUp { get; } = new();

    public LatencyRecorder Heartbeat { get; } = new();

    /// <summary>"GMDS" sent with each heartbeat until its "res": the way through the game thread.</summary>
    public LatencyRecorder GameRequest { get; } = new();

    /// <summary>A table client's own "RC" until the table's "RC" for its seat comes back.</summary>
    public LatencyRecorder Roll { get; } = new();

    public Counter Seated { get; } = new();

    public Counter MatchesStarted { get; } = new();

    public Counter MatchesDecided { get; } = new();

    public Counter Turns { get; } = new();

    public Counter Moves { get; } = new();

    public Counter FloodSent { get; } = new();

    public Counter FloodAnswered { get; } = new();

    public Counter Pings { get; } = new();

    public Counter Dropped { get; } = new();

    public Counter MissedHeartbeats { get; } = new();

    public ConcurrentQueue<string> Errors { get; } = new();
}

internal static class ConcurrentQueueExtensions
{
    public static void Add(this ConcurrentQueue<string> q, string s)
    {
        if (q.Count < 1000)
        {
            q.Enqueue(s);
        }
    }
}
