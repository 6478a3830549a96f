namespace Korvo.SocketIo;

/// <summary>
/// An event encoded once and sent as it is to any number of sockets of its namespace (a heartbeat reply, say);
/// made by <see cref="SocketIoNamespace.Prepare"/>.
/// </summary>
public sealed class PreparedEvent
{
    internal PreparedEvent(SocketIoNamespace nsp, byte[] frame, List<ReadOnlyMemory<byte>> attachments)
    {
        Namespace = nsp;
        Frame = frame;
        Attachments = attachments;
    }

    public SocketIoNamespace Namespace { get; }

    /// <summary>The Engine.IO message frame, UTF-8.</summary>
    internal byte[] Frame { get; }

    internal List<ReadOnlyMemory<byte>> Attachments { get; }
}
