using System.Threading.Tasks.Sources;

namespace Korvo.SocketIo.EngineIo;

/// <summary>
/// A connection's outgoing packets: any number of writers, one reader at a time (the WebSocket writer or a
/// polling GET), a reusable wait for the reader and nothing more, so that an idle connection holds little.
/// </summary>
internal sealed class SendQueue : IValueTaskSource<bool>
{
    private readonly Lock _lock = new();
    private readonly Queue<EnginePacket> _items = new();
    private ManualResetValueTaskSourceCore<bool> _waiter = new() { RunContinuationsAsynchronously = true };
    private bool _waiting;
    private CancellationToken _waitToken;
    private bool _completed;
    private bool _held;
    private bool _inline;

    /// <summary>Completed and empty.</summary>
    public bool IsFinished
    {
        get
        {
            lock (_lock)
            {
                return _completed && _items.Count == 0;
            }
        }
    }

    public bool TryWrite(in EnginePacket packet)
    {
        lock (_lock)
        {
            if (_completed)
            {
                return false;
            }

            _items.Enqueue(packet);
            if (!_held && !_inline)
            {
                Wake(true);
            }

            return true;
        }
    }

    public bool TryRead(out EnginePacket packet)
    {
        lock (_lock)
        {
            return _items.TryDequeue(out packet);
        }
    }

    public bool HasItems
    {
        get
        {
            lock (_lock)
            {
                return _items.Count > 0;
            }
        }
    }

    /// <summary>No more writes; the reader still gets what is queued.</summary>
    public void Complete()
    {
        lock (_lock)
        {
            if (_completed)
            {
                return;
            }

            _completed = true;
            if (!_held && !_inline)
            {
                Wake(_items.Count > 0);
            }
        }
    }

    /// <summary>
    /// While a message is handled on the receive side, its replies are queued without waking the reader: see
    /// <see cref="EndHold"/>.
    /// </summary>
    public void Hold()
    {
        lock (_lock)
        {
            _held = true;
        }
    }

    /// <summary>
    /// Ends <see cref="Hold"/>. True when the reader is parked and packets are queued: the caller then sends them
    /// itself, in the reader's place, and calls <see cref="EndInline"/> (saving a thread hop per reply).
    /// </summary>
    public bool EndHold()
    {
        lock (_lock)
        {
            _held = false;
            if (_waiting && _items.Count > 0)
            {
                _inline = true;
                return true;
            }

            if (_completed || _items.Count > 0)
            {
                Wake(_items.Count > 0);
            }

            return false;
        }
    }

    /// <summary>The caller stops sending in the reader's place; whatever came meanwhile goes to the reader.</summary>
    public void EndInline()
    {
        lock (_lock)
        {
            _inline = false;
            if (_completed || _items.Count > 0)
            {
                Wake(_items.Count > 0);
            }
        }
    }

    /// <summary>True once there is something to read, false once completed and empty; one reader at a time.</summary>
    public ValueTask<bool> WaitToReadAsync(CancellationToken token)
    {
        lock (_lock)
        {
            if (_items.Count > 0)
            {
                return new ValueTask<bool>(true);
            }

            if (_completed)
            {
                return new ValueTask<bool>(false);
            }

            if (token.IsCancellationRequested)
            {
                return ValueTask.FromCanceled<bool>(token);
            }

            if (_waiting)
            {
                throw new InvalidOperationException("A read is already waiting.");
            }

            _waiter.Reset();
            _waiting = true;
            _waitToken = token;
        }

        if (token.CanBeCanceled)
        {
            // Lives as long as the token's source: callers pass a per-request token (or none).
            token.UnsafeRegister(static (s, ct) => ((SendQueue)s!).CancelWait(ct), this);
        }

        return new ValueTask<bool>(this, _waiter.Version);
    }

    private void CancelWait(CancellationToken token)
    {
        lock (_lock)
        {
            if (_waiting && _waitToken == token)
            {
                _waiting = false;
                _waitToken = default;
                _waiter.SetException(new OperationCanceledException(token));
            }
        }
    }

    private void Wake(bool result)
    {
        if (_waiting)
        {
            _waiting = false;
            _waitToken = default;
            _waiter.SetResult(result);
        }
    }

    bool IValueTaskSource<bool>.GetResult(short token) => _waiter.GetResult(token);

    ValueTaskSourceStatus IValueTaskSource<bool>.GetStatus(short token) => _waiter.GetStatus(token);

    void IValueTaskSource<bool>.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        _waiter.OnCompleted(continuation, state, token, flags);
}
