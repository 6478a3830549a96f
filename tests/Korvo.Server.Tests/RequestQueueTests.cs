/*
 * Checks how the request queue shares the one game thread between sessions: in turn, within a
 * limit per session and one in total, and with a slow read holding back only the session that
 * asked for it. Both tests wire a real loop, router and queue, fill the queue while an event keeps
 * the loop or a read blocked, then set the event and compare what the handlers recorded. The
 * records are concurrent queues because handlers write them on the loop thread while the test runs
 * on another.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Korvo.Server.Game;
using Korvo.Server.Hosting;
using Korvo.Server.Tests.Support;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;

namespace Korvo.Server.Tests;

public sealed class RequestQueueTests
{
    private static JsonObject Req(string en, int n = 0) => new() { ["en"] = en, ["data"] = new JsonObject { ["n"] = n } };

    private static Session NewSession(string id) => new(id, (_, _) => { }) { AccountId = "acc-" + id };

    /// <summary>
    /// Polls every 5 ms for at most 1000 rounds. The loop is asked only once the count is zero, and
    /// its answer of true ends the polling. The last call lets work already posted to the loop
    /// finish before the caller reads results.
    /// </summary>
    private static async Task UntilEmptyAsync(GameLoop loop, RequestQueue queue)
    {
        for (var i = 0; i < 1000 && (queue.Count > 0 || !await loop.InvokeAsync(() => true)); i++)
        {
            await Task.Delay(5);
        }

        await loop.InvokeAsync(() => { });
    }

    [Fact]
    public async Task Sessions_are_served_in_turn_and_the_queue_is_bounded_per_session_and_in_total()
    {
        using var loop = new GameLoop(TimeProvider.System, NullLogger.Instance);
        var router = new RequestRouter(NullLogger.Instance);
        var order = new ConcurrentQueue<string>();
        router.On("R", (s, d) => order.Enqueue(s.Id));
        // Of 300 sends each, f1 and f2 have 200 dropped and stay under the closing limit of 250,
        // while f3 has 300 - 49 = 251 dropped and passes it.
        var queue = new RequestQueue(loop, router, perSession: 100, total: 250, NullLogger.Instance, closeAfterDropped: 250);
        using var gate = new ManualResetEventSlim();
        loop.Post(gate.Wait); // the game thread is busy while the flood arrives

        Session f1 = NewSession("f1"), f2 = NewSession("f2"), f3 = NewSession("f3"), victim = NewSession("v");
        int Send(Session s, int count) => Enumerable.Range(0, count).Count(i => queue.Enqueue(s, Req("R", i)));
        Assert.Equal(100, Send(f1, 300));   // its own share, the rest dropped
        Assert.Equal(100, Send(f2, 300));
        Assert.Equal(1, Send(victim, 1));
        Assert.Equal(49, Send(f3, 300));    // what is left of the total
        Assert.Equal(0, Send(victim, 1));   // the total is full: even a quiet session waits for room
        Assert.Equal(250, queue.Count);

        gate.Set();
        await UntilEmptyAsync(loop, queue);
        var served = order.ToList();
        Assert.Equal(250, served.Count);
        // With a single request, v leaves the rotation after the first round, so the second round
        // is f1, f2, f3.
        Assert.Equal(["f1", "f2", "v", "f3", "f1", "f2", "f3"], served.Take(7));   // one each in turn, not 200 ahead
        Assert.True(queue.Enqueue(victim, Req("R")));                               // room again
        Assert.Equal((true, true, false), (f1.IsConnected, f2.IsConnected, f3.IsConnected)); // f3 kept sending into a full queue
    }

    [Fact]
    public async Task A_read_off_the_game_thread_holds_back_only_its_own_session()
    {
        using var loop = new GameLoop(TimeProvider.System, NullLogger.Instance);
        var router = new RequestRouter(NullLogger.Instance);
        var queue = new RequestQueue(loop, router, 100, 1000, NullLogger.Instance);
        var ctx = new GameContext(router, new SessionRegistry(), null!, loop, ServerSettings.From(null),
            new ConfigurationBuilder().Build(), NullLoggerFactory.Instance, queue);
        var log = new ConcurrentQueue<string>();
        using var reading = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        router.On("R", (s, d) => log.Enqueue(s.Id + " R" + d.GetInt("n")));
        // The read blocks until the test releases it and returns whether it ran on the loop
        // thread. The callback receives that value as onLoop and logs its own thread beside it.
        router.On("READ", (s, _) => ctx.ReadThen(s, "READ", () =>
        {
            reading.Set();
            release.Wait(Timeouts.Default);
            return loop.IsLoopThread;
        }, onLoop => log.Enqueue(s.Id + " read done, read on the game thread: " + onLoop + ", reply on it: " + loop.IsLoopThread)));

        Session a = NewSession("a"), b = NewSession("b");
        queue.Enqueue(a, Req("READ"));
        queue.Enqueue(a, Req("R", 1));
        Assert.True(reading.Wait(Timeouts.Default));
        queue.Enqueue(b, Req("R", 2));
        for (var i = 0; i < 200 && log.IsEmpty; i++)
        {
            await Task.Delay(5);
        }

        // One more trip through the loop gives a's R 1 the chance to run too early, so the next
        // check would catch it.
        await loop.InvokeAsync(() => { });
        Assert.Equal(["b R2"], log);      // the game thread went on while a's read ran; a's next request waits
        release.Set();
        for (var i = 0; i < 200 && log.Count < 3; i++)
        {
            await Task.Delay(5);
        }

        Assert.Equal(["b R2", "a read done, read on the game thread: False, reply on it: True", "a R1"], log);
    }
}
