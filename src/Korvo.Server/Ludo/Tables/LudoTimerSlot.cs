namespace Korvo.Server.Ludo.Tables;

/// <summary>One pending action of a table at a time: scheduling again replaces it; the slot is empty once it ran.</summary>
internal sealed class LudoTimerSlot(ILudoClock clock)
{
    private ILudoTimer? timer;

    public bool IsArmed => timer is not null;

    public void Start(TimeSpan delay, Action action)
    {
        Cancel();
        timer = clock.Schedule(delay, () =>
        {
            timer = null;
            action();
        });
    }

    public void Cancel()
    {
        timer?.Cancel();
        timer = null;
    }
}
