namespace Korvo.Server.Ludo.Tables;

/// <summary>Time source and scheduler of the Ludo tables. Scheduled actions run on the game loop, one at a time.</summary>
public interface ILudoClock
{
    TimeSpan Now { get; }

    ILudoTimer Schedule(TimeSpan delay, Action action);
}

public interface ILudoTimer
{
    void Cancel();
}
