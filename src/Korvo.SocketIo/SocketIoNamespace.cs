using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Korvo.SocketIo.Buffers;

namespace Korvo.SocketIo;

/// <summary>
/// A Socket.IO namespace: connection checks, the connection handler that registers the socket's event
/// handlers, and the sockets currently connected to it.
/// </summary>
public sealed class SocketIoNamespace
{
    private readonly ConcurrentDictionary<string, SocketIoSocket> _sockets = new();
    private readonly List<Func<SocketIoSocket, string?>> _checks = [];
    private Action<SocketIoSocket>? _onConnection;

    internal SocketIoNamespace(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyCollection<SocketIoSocket> Sockets => (IReadOnlyCollection<SocketIoSocket>)_sockets.Values;

    public int Count => _sockets.Count;

    /// <summary>
    /// Adds a check run before a socket joins (it can read <see cref="SocketIoSocket.Auth"/>). Returning a
    /// message refuses the socket with CONNECT_ERROR carrying that message; null lets it in.
    /// </summary>
    public SocketIoNamespace Use(Func<SocketIoSocket, string?> check)
    {
        lock (_checks)
        {
            _checks.Add(check);
        }

        return this;
    }

    /// <summary>Sets the handler called for each socket that joins; register its events there with <see cref="SocketIoSocket.On"/>.</summary>
    public SocketIoNamespace OnConnection(Action<SocketIoSocket> handler)
    {
        _onConnection = handler;
        return this;
    }

    /// <summary>Emits to every socket of the namespace.</summary>
    public void Emit(string eventName, params object?[] args)
    {
        foreach (var s in _sockets.Values)
        {
            s.Emit(eventName, args);
        }
    }

    /// <summary>Encodes an event once, to be sent with <see cref="SocketIoSocket.Emit(PreparedEvent)"/> as often as needed.</summary>
    public PreparedEvent Prepare(string eventName, params object?[] args)
    {
        var payload = new object?[args.Length + 1];
        payload[0] = eventName;
        args.CopyTo(payload, 1);
        var w = new PooledBufferWriter();
        var attachments = new List<ReadOnlyMemory<byte>>();
        try
        {
            w.Write((byte)EngineIo.EnginePacket.Message);
            SocketIoCodec.Encode(w, SocketIoPacketType.Event, Name, null, payload, true, attachments);
            return new PreparedEvent(this, w.WrittenSpan.ToArray(), attachments);
        }
        finally
        {
            w.Release();
        }
    }

    internal string? RunChecks(SocketIoSocket socket)
    {
        Func<SocketIoSocket, string?>[] checks;
        lock (_checks)
        {
            checks = [.. _checks];
        }

        foreach (var check in checks)
        {
            var error = check(socket);
            if (error != null)
            {
                return error;
            }
        }

        return null;
    }

    internal void Add(SocketIoSocket socket)
    {
        _sockets[socket.Id] = socket;
        _onConnection?.Invoke(socket);
    }

    internal void Remove(SocketIoSocket socket) => _sockets.TryRemove(socket.Id, out _);

    internal static JsonObject ErrorPayload(string message) => new() { ["message"] = message };
}
