namespace Korvo.Server.Ludo.Tables;

/// <summary>The five timers of a table and the start of the running turn.</summary>
internal sealed class LudoTableTimers(ILudoClock clock)
{
    /// <summary>The next step of the match: the start pauses, an automatic roll or move, a pass, the pause after a move.</summary>
    public LudoTimerSlot Step { get; } = new(clock);

    /// <summary>The time limit of the running turn.</summary>
    public LudoTimerSlot Turn { get; } = new(clock);

    /// <summary>Filling a waiting table with bots.</summary>
    public LudoTimerSlot Fill { get; } = new(clock);

    /// <summary>The countdown of a private room before its match starts.</summary>
    public LudoTimerSlot Room { get; } = new(clock);

    /// <summary>How long a decided table is kept.</summary>
    public LudoTimerSlot Close { get; } = new(clock);

    public TimeSpan TurnStartedAt { get; private set; }

    /// <summary>A new turn starts now.</summary>
    public void MarkTurnStarted() => TurnStartedAt = clock.Now;

    /// <summary>Seconds left of a turn of <paramref name="turnSeconds"/>.</summary>
    public double TurnSecondsLeft(double turnSeconds) => Math.Max(0, turnSeconds - (clock.Now - TurnStartedAt).TotalSeconds);

    public void CancelAll()
    {
        Step.Cancel();
        Turn.Cancel();
        Fill.Cancel();
        Room.Cancel();
        Close.Cancel();
    }
}
