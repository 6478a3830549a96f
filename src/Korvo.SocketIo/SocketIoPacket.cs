/*
 * Holds one decoded packet: the header values are fixed at initialisation, while the attachment
 * list can grow until it reaches the announced count.
 */
using System.Text.Json.Nodes;

namespace Korvo.SocketIo;

public enum SocketIoPacketType
{
    Connect = 0,
    Disconnect = 1,
    Event = 2,
    Ack = 3,
    ConnectError = 4,
    BinaryEvent = 5,
    BinaryAck = 6,
}

/// <summary>One decoded Socket.IO packet; binary attachments stay as placeholders in <see cref="Data"/>.</summary>
internal sealed class SocketIoPacket
{
    public SocketIoPacketType Type { get; init; }

    public string Namespace { get; init; } = "/";

    public long? Id { get; init; }

    public JsonNode? Data { get; init; }

    public int AttachmentCount { get; init; }

    public List<byte[]> Attachments { get; } = [];

    /// <summary>
    /// True at once for a packet announcing no attachments; with two announced, one stored is not
    /// enough.
    /// </summary>
    public bool IsComplete => Attachments.Count >= AttachmentCount;
}
