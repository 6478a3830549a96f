using System.Text.Json.Nodes;

namespace Korvo.SocketIo;

/// <summary>An event received on a socket: its name, its arguments and, when the sender asked for one, its acknowledgement.</summary>
public sealed class SocketIoEvent
{
    private readonly long? _ackId;
    private readonly IReadOnlyList<byte[]> _attachments;
    private int _acked;

    internal SocketIoEvent(SocketIoSocket socket, string name, IReadOnlyList<JsonNode?> args, IReadOnlyList<byte[]> attachments, long? ackId)
    {
        Socket = socket;
        Name = name;
        Args = args;
        _attachments = attachments;
        _ackId = ackId;
    }

    public SocketIoSocket Socket { get; }

    public string Name { get; }

    /// <summary>Arguments after the event name. Binary parts appear as placeholders; read them with <see cref="GetBinary"/>.</summary>
    public IReadOnlyList<JsonNode?> Args { get; }

    public bool WantsAck => _ackId != null;

    /// <summary>The bytes of a binary placeholder node, or null when the node is not one.</summary>
    public byte[]? GetBinary(JsonNode? node) =>
        SocketIoCodec.TryGetPlaceholder(node, out var num) && num < _attachments.Count ? _attachments[num] : null;

    /// <summary>Answers the sender's acknowledgement once; later calls and events without one do nothing.</summary>
    public void Ack(params object?[] args)
    {
        if (_ackId == null || Interlocked.Exchange(ref _acked, 1) == 1)
        {
            return;
        }

        Socket.SendPacket(SocketIoPacketType.Ack, _ackId, args);
    }
}
