using System.Text.Json.Nodes;
using Korvo.Server.Accounts;
using Korvo.Server.Ludo.Tables;
using Korvo.Server.Tambola.Tables;

namespace Korvo.Server.TambolaBench;

/// <summary>
/// Serializes every event as the transport would and counts them; for "CN" it records how long after its call
/// started the event reached each player, and hands the call to <see cref="OnCall"/> (the players' claims).
/// </summary>
internal sealed class CountingOutbound(MeasuringClock clock, Func<TimeSpan> wallNow) : ITambolaOutbound
{
    public long Events { get; private set; }

    public long Bytes { get; private set; }

    public long Calls { get; private set; }

    public List<double> FanOutMs { get; } = [];

    public Action<string>? OnCall { get; set; }

    public void Send(string accountId, string en, JsonObject data)
    {
        Events++;
        Bytes += data.ToJsonString().Length + en.Length;
        if (en == "CN")
        {
            Calls++;
            FanOutMs.Add((wallNow() - clock.ActionStart).TotalMilliseconds);
            OnCall?.Invoke(accountId);
        }
    }
}

/// <summary>Chips are not the measured part: every fee is taken, results are only counted.</summary>
internal sealed class NullLedger : ITambolaLedger
{
    public int Settled { get; private set; }

    public long Balance(string accountId) => long.MaxValue / 2;

    public IReadOnlyList<string> TakeFees(string tableId, IReadOnlyList<ChipStake> stakes, long houseStake) => [];

    public void Refund(string tableId)
    {
    }

    public void Settle(string tableId, IReadOnlyList<ChipPayout> payouts, IReadOnlyList<string> winners, IReadOnlyList<string> losers) => Settled++;
}

/// <summary>Wraps a clock and records how long each scheduled action took; <see cref="ActionStart"/> is the running one's start.</summary>
internal sealed class MeasuringClock(ILudoClock inner, Func<TimeSpan> wallNow) : ILudoClock
{
    public List<double> WorkMs { get; } = [];

    public TimeSpan ActionStart { get; private set; }

    public TimeSpan Now => inner.Now;

    public ILudoTimer Schedule(TimeSpan delay, Action action) => inner.Schedule(delay, () =>
    {
        ActionStart = wallNow();
        action();
        WorkMs.Add((wallNow() - ActionStart).TotalMilliseconds);
    });
}
