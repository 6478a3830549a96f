/*
 * Gives tables time and timers from the game loop; Now is the time elapsed since this clock was
 * created, not a date, and cancelling disposes the loop's handle.
 */
using Korvo.Server.Game;
using Korvo.Server.Ludo.Tables;

namespace Korvo.Server.Ludo;

/// <summary>The tables' clock on the server's game loop.</summary>
public sealed class LoopClock(GameLoop loop) : ILudoClock
{
    private readonly long origin = loop.Time.GetTimestamp();

    public TimeSpan Now => loop.Time.GetElapsedTime(origin);

    public ILudoTimer Schedule(TimeSpan delay, Action action) => new Timer(loop.Schedule(delay, action));

    private sealed class Timer(IDisposable handle) : ILudoTimer
    {
        public void Cancel() => handle.Dispose();
    }
}
