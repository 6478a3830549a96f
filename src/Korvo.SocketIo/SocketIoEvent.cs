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

    /// <summary>
    /// Arguments after the event name. Binary parts, at any depth, are values holding the bytes:
    /// <c>node.GetValue&lt;byte[]&gt;()</c> (or <see cref="GetBinary"/>) reads them, and sending the nodes back sends them as binary.
    /// </summary>
    public IReadOnlyList<JsonNode?> Args { get; }

    public bool WantsAck => _ackId != null;

    /// <summary>The bytes of a binary argument node, or null when the node is not one.</summary>
    public byte[]? GetBinary(JsonNode? node) => SocketIoCodec.TryGetBinary(node, out var bytes) ? bytes
        : SocketIoCodec.TryGetPlaceholder(node, out var num) && num < _attachments.Count ? _attachments[num] : null;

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
