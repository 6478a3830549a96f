using System.Text.Json.Nodes;
using Korvo.SocketIo.Buffers;
using Korvo.SocketIo.EngineIo;
using Microsoft.Extensions.Logging;

namespace Korvo.SocketIo;

/// <summary>A client's membership of one namespace: register event handlers, emit, acknowledge, disconnect.</summary>
public sealed class SocketIoSocket
{
    private readonly SocketIoConnection _connection;
    private readonly Dictionary<string, Action<SocketIoEvent>> _handlers = []; // guarded by locking it
    private Dictionary<long, TaskCompletionSource<IReadOnlyList<JsonNode?>>>? _pendingAcks; // made on first use, guarded by _handlers
    private readonly ILogger _log;
    private long _nextAckId;
    private int _disconnected;

    internal SocketIoSocket(SocketIoConnection connection, SocketIoNamespace nsp, JsonObject auth, ILogger log)
    {
        _connection = connection;
        Namespace = nsp;
        Auth = auth;
        _log = log;
        Id = EngineIoConnection.NewId();
    }

    /// <summary>The socket id sent in the CONNECT reply.</summary>
    public string Id { get; }

    public SocketIoNamespace Namespace { get; }

    /// <summary>The CONNECT payload (an empty object when the client sent none).</summary>
    public JsonObject Auth { get; }

    /// <summary>The underlying Engine.IO connection.</summary>
    public EngineIoConnection Connection => _connection.Engine;

    public bool Connected => Volatile.Read(ref _disconnected) == 0 && _connection.Engine.IsOpen;

    /// <summary>Lifts the connection's authentication deadline (see <see cref="EngineIoOptions.AuthenticationTimeout"/>).</summary>
    public void MarkAuthenticated() => _connection.Engine.MarkAuthenticated();

    /// <summary>Raised once when the socket leaves, with the reason ("client namespace disconnect", "transport close", ...).</summary>
    public event Action<SocketIoSocket, string>? Disconnected;

    /// <summary>
    /// Registers the handler of an event (replacing an earlier one). Handlers of one connection run one at a
    /// time on its receive loop, so they should be quick; a handler that throws is logged and the connection
    /// stays up. A handler that starts asynchronous work owns that work's faults (an async lambda here would be
    /// async void).
    /// </summary>
    public SocketIoSocket On(string eventName, Action<SocketIoEvent> handler)
    {
        lock (_handlers)
        {
            _handlers[eventName] = handler;
        }

        return this;
    }

    /// <summary>Emits an event. Arguments may be JSON nodes, strings, numbers, booleans, lists, dictionaries or byte arrays.</summary>
    public bool Emit(string eventName, params object?[] args)
    {
        if (!Connected)
        {
            return false;
        }

        var payload = new object?[args.Length + 1];
        payload[0] = eventName;
        args.CopyTo(payload, 1);
        return SendPacket(SocketIoPacketType.Event, null, payload);
    }

    /// <summary>Emits an event encoded beforehand by this socket's namespace.</summary>
    public bool Emit(PreparedEvent prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        if (prepared.Namespace != Namespace)
        {
            throw new ArgumentException("The event was prepared for another namespace.", nameof(prepared));
        }

        return Connected && _connection.Engine.SendFrame(prepared.Frame, prepared.Attachments);
    }

    /// <summary>Emits an event and waits for the client's acknowledgement.</summary>
    public async Task<IReadOnlyList<JsonNode?>> EmitWithAckAsync(string eventName, TimeSpan timeout, params object?[] args)
    {
        var id = Interlocked.Increment(ref _nextAckId);
        var tcs = new TaskCompletionSource<IReadOnlyList<JsonNode?>>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_handlers)
        {
            (_pendingAcks ??= [])[id] = tcs;
        }

        var payload = new object?[args.Length + 1];
        payload[0] = eventName;
        args.CopyTo(payload, 1);
        if (!Connected || !SendPacket(SocketIoPacketType.Event, id, payload))
        {
            TakePendingAck(id);
            throw new InvalidOperationException("The socket is not connected.");
        }

        try
        {
            return await tcs.Task.WaitAsync(timeout, _connection.Time).ConfigureAwait(false);
        }
        finally
        {
            TakePendingAck(id);
        }
    }

    /// <summary>Leaves the namespace (the client is told); with <paramref name="close"/> the whole connection is closed too.</summary>
    public void Disconnect(bool close = false)
    {
        if (Connected)
        {
            SendPacket(SocketIoPacketType.Disconnect, null, null, hasData: false);
        }

        OnDisconnect("server namespace disconnect");
        if (close)
        {
            _connection.Engine.Close("forced close", flush: true);
        }
    }

    /// <summary>
    /// Emits an event whose arguments are handed over: they are encoded on the connection's send side, when the
    /// event's turn comes, so the caller must neither change them nor hand them to anyone else afterwards. For a
    /// single thread (a game loop) that should not spend its time encoding.
    /// </summary>
    public bool EmitHandedOver(string eventName, params object?[] args)
    {
        if (!Connected)
        {
            return false;
        }

        var payload = new object?[args.Length + 1];
        payload[0] = eventName;
        args.CopyTo(payload, 1);
        return _connection.Engine.SendLater(new DeferredPacket(SocketIoPacketType.Event, Namespace.Name, payload));
    }

    internal bool SendPacket(SocketIoPacketType type, long? id, object? data, bool hasData = true) =>
        _connection.SendPacket(type, Namespace.Name, id, data, hasData);

    /// <summary>An event encoded when it is sent.</summary>
    private sealed class DeferredPacket(SocketIoPacketType type, string nsp, object? data) : IDeferredMessage
    {
        public void Encode(PooledBufferWriter text, List<ReadOnlyMemory<byte>> binaries) =>
            SocketIoCodec.Encode(text, type, nsp, null, data, true, binaries);
    }

    internal void OnEvent(SocketIoPacket packet)
    {
        var arr = (JsonArray)packet.Data!;
        string name;
        try
        {
            name = arr[0]!.GetValue<string>();
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate escaped in the name: not text, so no handler can match it.
            _log.LogWarning("Socket {Id}: event name is not valid text, event ignored", Id);
            return;
        }

        var args = new JsonNode?[arr.Count - 1];
        for (var i = 1; i < arr.Count; i++)
        {
            args[i - 1] = arr[i];
        }

        var ev = new SocketIoEvent(this, name, args, packet.Attachments, packet.Id);
        Action<SocketIoEvent>? handler;
        lock (_handlers)
        {
            _handlers.TryGetValue(name, out handler);
        }

        if (handler == null)
        {
            _log.LogDebug("Socket {Id}: no handler for event {Event}", Id, name);
            return;
        }

        try
        {
            handler(ev);
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Socket {Id}: handler of {Event} failed", Id, name);
        }
    }

    private TaskCompletionSource<IReadOnlyList<JsonNode?>>? TakePendingAck(long id)
    {
        lock (_handlers)
        {
            return _pendingAcks != null && _pendingAcks.Remove(id, out var tcs) ? tcs : null;
        }
    }

    internal void OnAck(SocketIoPacket packet)
    {
        if (packet.Id is { } id && TakePendingAck(id) is { } tcs)
        {
            tcs.TrySetResult([.. (JsonArray)packet.Data!]);
        }
    }

    internal void OnDisconnect(string reason)
    {
        if (Interlocked.Exchange(ref _disconnected, 1) == 1)
        {
            return;
        }

        Namespace.Remove(this);
        _connection.Forget(this);
        TaskCompletionSource<IReadOnlyList<JsonNode?>>[] pendings;
        lock (_handlers)
        {
            pendings = _pendingAcks == null ? [] : [.. _pendingAcks.Values];
        }

        foreach (var pending in pendings)
        {
            pending.TrySetCanceled();
        }

        try
        {
            Disconnected?.Invoke(this, reason);
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Socket {Id}: disconnect handler failed", Id);
        }
    }
}
