using System.Collections.Concurrent;

namespace Korvo.Platform.Timing;

/// <summary>Work posted from any thread, run by the host on the main thread at the start of a frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    public int Count => _queue.Count;

    /// <summary>Runs everything queued so far (work posted while draining waits for the next call).</summary>
    public int Drain(Action<Exception>? onError = null)
    {
        var n = _queue.Count;
        var ran = 0;
        while (ran < n && _queue.TryDequeue(out var a))
        {
            ran++;
            try
            {
                a();
            }
            catch (Exception ex) when (onError != null)
            {
                onError(ex);
            }
        }

        return ran;
    }
}
