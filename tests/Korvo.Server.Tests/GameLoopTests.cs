/*
 * Checks that GameLoop runs timers in order of due time on the clock it is given, and that work
 * which throws does not end it. Awaiting InvokeAsync doubles as a barrier: once it returns, timers
 * already due have run.
 */
using Korvo.Server.Game;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;

namespace Korvo.Server.Tests;

public class GameLoopTests
{
    [Fact]
    public async Task TimersFollowTheClockInOrderAndCancelledOnesNeverRun()
    {
        var time = new FakeTimeProvider();
        using var loop = new GameLoop(time, NullLogger.Instance);
        var log = new List<string>();
        // Scheduled out of order on purpose. Advancing 10 s reaches only the 1 s timer, since the
        // 5 s one is cancelled first; 20 s more brings the clock to 30 s, past 26.
        var cancelled = await loop.InvokeAsync(() =>
        {
            loop.Schedule(TimeSpan.FromSeconds(26), () => log.Add("turn"));
            loop.Schedule(TimeSpan.FromSeconds(1), () => log.Add("pass"));
            return loop.Schedule(TimeSpan.FromSeconds(5), () => log.Add("cancelled"));
        });
        await loop.InvokeAsync(() => cancelled.Dispose());
        time.Advance(TimeSpan.FromSeconds(10));
        await loop.InvokeAsync(() => log.Add("after 10 s"));
        time.Advance(TimeSpan.FromSeconds(20));
        await loop.InvokeAsync(() => log.Add("after 30 s"));
        Assert.Equal(["pass", "after 10 s", "turn", "after 30 s"], log);
    }

    [Fact]
    public async Task AFaultingWorkItemDoesNotStopTheLoop()
    {
        using var loop = new GameLoop(TimeProvider.System, NullLogger.Instance);
        // Post has no caller waiting for the exception, whereas InvokeAsync hands it to the one
        // who awaits.
        loop.Post(() => throw new InvalidOperationException("boom"));
        Assert.True(await loop.InvokeAsync(() => loop.IsLoopThread));
        await Assert.ThrowsAsync<InvalidOperationException>(() => loop.InvokeAsync(() => throw new InvalidOperationException("x")));
        Assert.Equal(7, await loop.InvokeAsync(() => 7));
    }
}
