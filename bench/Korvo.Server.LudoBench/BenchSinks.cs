using System.Text.Json.Nodes;
using Korvo.Server.Ludo.Tables;

namespace Korvo.Server.LudoBench;

/// <summary>Serializes every event as the transport would, and counts them.</summary>
internal sealed class CountingOutbound : ILudoOutbound
{
    public long Events { get; private set; }

    public long Bytes { get; private set; }

    /// <summary>"MUK" events: each table has one person, so this is the number of moves.</summary>
    public long Moves { get; private set; }

    public void Send(string accountId, string en, JsonObject data)
    {
        Events++;
        if (en == "MUK")
        {
            Moves++;
        }
        Bytes += data.ToJsonString().Length + en.Length;
    }
}

/// <summary>Fee-0 tables move no chips; results are only counted.</summary>
internal sealed class NullLedger : ILudoLedger
{
    public int Settled { get; private set; }

    public long Balance(string accountId) => 0;

    public IReadOnlyList<string> TakeFees(string tableId, long fee, IReadOnlyList<string> accountIds, long houseStake) => [];

    public void Refund(string tableId)
    {
    }

    public void Settle(string tableId, LudoSettlement settlement) => Settled++;
}

/// <summary>Wraps a clock and records, for every scheduled action, how late it ran and how long it took.</summary>
internal sealed class MeasuringClock(ILudoClock inner, Func<TimeSpan> wallNow) : ILudoClock
{
    public List<double> LatenessMs { get; } = [];

    public List<double> WorkMs { get; } = [];

    public TimeSpan Now => inner.Now;

    public ILudoTimer Schedule(TimeSpan delay, Action action)
    {
        TimeSpan due = wallNow() + delay;
        return inner.Schedule(delay, () =>
        {
            TimeSpan start = wallNow();
            action();
            TimeSpan end = wallNow();
            LatenessMs.Add(Math.Max(0, (start - due).TotalMilliseconds));
            WorkMs.Add((end - start).TotalMilliseconds);
        });
    }
}
