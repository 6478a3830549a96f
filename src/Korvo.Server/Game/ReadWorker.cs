using System.Collections.Concurrent;

namespace Korvo.Server.Game;

/// <summary>
/// A thread of its own for the database reads of request handlers (see <see cref="GameContext.ReadThen{T}"/>),
/// so that neither the game thread nor a busy thread pool holds them up.
/// </summary>
public sealed class ReadWorker : IDisposable
{
    private readonly BlockingCollection<Action> _work = new(new ConcurrentQueue<Action>());
    private readonly Thread _thread;

    public ReadWorker()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Korvo database reads" };
        _thread.Start();
    }

    /// <summary>
    /// Runs <paramref name="read"/> on the worker; the task ends with its result or fault. Synchronous continuations
    /// run on the worker (keep them short: posting to the game loop).
    /// </summary>
    public Task<T> Run<T>(Func<T> read)
    {
        var tcs = new TaskCompletionSource<T>();
        try
        {
            _work.Add(() =>
            {
                try
                {
                    tcs.TrySetResult(read());
                }
                catch (Exception ex)
                {
                    tcs.TrySetException(ex);
                }
            });
        }
        catch (InvalidOperationException)
        {
            tcs.TrySetCanceled();
        }

        return tcs.Task;
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        if (Environment.CurrentManagedThreadId != _thread.ManagedThreadId)
        {
            _thread.Join(TimeSpan.FromSeconds(5));
        }
    }

    private void Run()
    {
        foreach (var item in _work.GetConsumingEnumerable())
        {
            item();
        }
    }
}
