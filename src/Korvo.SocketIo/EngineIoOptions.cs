namespace Korvo.SocketIo;

/// <summary>Engine.IO settings announced in the open packet and enforced on every connection.</summary>
public sealed class EngineIoOptions
{
    /// <summary>Time between two pings sent by the server.</summary>
    public TimeSpan PingInterval { get; set; } = TimeSpan.FromMilliseconds(25000);

    /// <summary>Time the client has to answer a ping before the connection is dropped.</summary>
    public TimeSpan PingTimeout { get; set; } = TimeSpan.FromMilliseconds(20000);

    /// <summary>Largest WebSocket message accepted, in bytes; a larger one closes the connection.</summary>
    public int MaxPayload { get; set; } = 1_000_000;

    /// <summary>Time a new connection has to join a namespace before it is closed.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(45);

    /// <summary>Outgoing frames queued per connection before the connection counts as stuck and is closed.</summary>
    public int SendQueueLimit { get; set; } = 4096;

    /// <summary>Time for acknowledgements of server emits.</summary>
    public TimeSpan AckTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Clock for pings and time-outs (a fake one in tests).</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;
}
