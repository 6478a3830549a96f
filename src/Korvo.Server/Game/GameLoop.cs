using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Game;

/// <summary>
/// The game thread: every request handler, table timer and disconnect hook runs here, one at a time, so game
/// state needs no locks. Network callbacks post their work with <see cref="Post"/>; timers come from
/// <see cref="Schedule"/> and follow the <see cref="TimeProvider"/> (a fake one in tests, whose Advance
/// queues due timers in order before anything posted after it).
/// </summary>
public sealed class GameLoop : IDisposable
{
    private readonly BlockingCollection<Action> _queue = new(new ConcurrentQueue<Action>());
    private readonly ILogger _log;
    private readonly Thread _thread;
    private int _threadId;

    public GameLoop(TimeProvider time, ILogger log)
    {
        Time = time;
        _log = log;
        _thread = new Thread(Run) { IsBackground = true, Name = "Korvo game loop" };
        _thread.Start();
    }

    public TimeProvider Time { get; }

    /// <summary>True on the game thread.</summary>
    public bool IsLoopThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _threadId);

    /// <summary>Queues work for the game thread; a fault is logged and the loop goes on.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        try
        {
            _queue.Add(action);
        }
        catch (InvalidOperationException)
        {
            // Stopped: work posted after shutdown is dropped.
        }
    }

    /// <summary>Runs a function on the game thread and returns its result.</summary>
    public Task<T> InvokeAsync<T>(Func<T> func)
    {
        var tcs = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try
            {
                tcs.TrySetResult(func());
            }
            catch (Exception ex)
            {
                tcs.TrySetException(ex);
            }
        });
        return tcs.Task;
    }

    public Task InvokeAsync(Action action) => InvokeAsync(() =>
    {
        action();
        return true;
    });

    /// <summary>
    /// Runs <paramref name="action"/> on the game thread after <paramref name="delay"/> (and then every
    /// <paramref name="period"/> when given). Dispose the handle on the game thread to cancel: a cancelled
    /// timer never runs afterwards, even if it was already due.
    /// </summary>
    public IDisposable Schedule(TimeSpan delay, Action action, TimeSpan? period = null)
    {
        var handle = new LoopTimer(this, action);
        handle.Timer = Time.CreateTimer(_ => handle.Fire(), null, delay < TimeSpan.Zero ? TimeSpan.Zero : delay,
            period ?? Timeout.InfiniteTimeSpan);
        return handle;
    }

    private void Run()
    {
        Volatile.Write(ref _threadId, Environment.CurrentManagedThreadId);
        foreach (var action in _queue.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                _log.LogError(ex, "Game loop: work item failed");
            }
        }
    }

    /// <summary>Stops taking work; what is queued still runs, then the thread ends.</summary>
    public void Dispose()
    {
        _queue.CompleteAdding();
        if (!IsLoopThread)
        {
            _thread.Join(TimeSpan.FromSeconds(5));
        }
    }

    private sealed class LoopTimer(GameLoop loop, Action action) : IDisposable
    {
        private volatile bool _cancelled;

        public ITimer? Timer { get; set; }

        public void Fire()
        {
            if (!_cancelled)
            {
                loop.Post(() =>
                {
                    if (!_cancelled)
                    {
                        action();
                    }
                });
            }
        }

        public void Dispose()
        {
            _cancelled = true;
            Timer?.Dispose();
        }
    }
}
