namespace Korvo.SocketIo;

/// <summary>Socket.IO settings, on top of the Engine.IO ones.</summary>
public sealed class SocketIoOptions
{
    /// <summary>Time a new connection has to join a namespace before it is closed.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(45);

    /// <summary>
    /// Bytes one binary packet may hold while its attachments arrive (the JSON part and every attachment); a
    /// packet over it closes the connection. Null: the Engine.IO maxPayload.
    /// </summary>
    public long? MaxBinaryPacketBytes { get; set; }
}
