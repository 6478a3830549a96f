namespace Korvo.SocketIo.EngineIo;

/// <summary>Engine.IO settings announced in the open packet and enforced on every connection.</summary>
public sealed class EngineIoOptions
{
    /// <summary>Default <see cref="MaxPayload"/>: far above the largest game request (a sign-up, a few kilobytes).</summary>
    public const int DefaultMaxPayload = 64 * 1024;

    /// <summary>Time between two pings sent by the server.</summary>
    public TimeSpan PingInterval { get; set; } = TimeSpan.FromMilliseconds(25000);

    /// <summary>Time the client has to answer a ping before the connection is dropped.</summary>
    public TimeSpan PingTimeout { get; set; } = TimeSpan.FromMilliseconds(20000);

    /// <summary>
    /// Largest message accepted, in bytes: a WebSocket message, an HTTP long-polling POST body. A larger one closes
    /// the connection (WebSocket status 1009, HTTP 413).
    /// </summary>
    public int MaxPayload { get; set; } = DefaultMaxPayload;

    /// <summary>Outgoing packets queued per connection before the connection counts as stuck and is closed.</summary>
    public int SendQueueLimit { get; set; } = 4096;

    /// <summary>Outgoing bytes queued per connection before the connection counts as stuck and is closed.</summary>
    public long SendQueueByteLimit { get; set; } = 16L * 1024 * 1024;

    /// <summary>
    /// Open connections at most; a new one beyond it is refused with HTTP 503 while the others are served.
    /// Null: <see cref="ConnectionLimits.DefaultMaxConnections"/>, below the process's file-descriptor limit.
    /// </summary>
    public int? MaxConnections { get; set; }

    /// <summary>
    /// Time a new connection has until <see cref="EngineIoConnection.MarkAuthenticated"/> is called before it is
    /// closed ("authentication timeout"); <see cref="Timeout.InfiniteTimeSpan"/> (the default) disables the deadline.
    /// </summary>
    public TimeSpan AuthenticationTimeout { get; set; } = Timeout.InfiniteTimeSpan;

    /// <summary>Time a WebSocket upgrade of a polling session has to finish its probe exchange.</summary>
    public TimeSpan UpgradeTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Origins (scheme://host[:port]) a browser may connect from. Empty (the default): any. Requests without an
    /// Origin header (desktop and server clients) are always accepted; a refused one gets HTTP 403.
    /// </summary>
    public IList<string> AllowedOrigins { get; } = [];

    /// <summary>
    /// Origins answered with CORS headers on the long-polling requests ("*" for any); empty (the default): no CORS
    /// headers, so browsers on other origins cannot read the responses.
    /// </summary>
    public IList<string> CorsOrigins { get; } = [];

    /// <summary>Whether CORS answers allow credentials (cookies); the origin is then echoed instead of "*".</summary>
    public bool CorsCredentials { get; set; }

    /// <summary>Offer and accept the HTTP long-polling transport (with upgrade to WebSocket).</summary>
    public bool AllowPolling { get; set; } = true;

    /// <summary>Clock for pings and time-outs (a fake one in tests).</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    internal int ResolvedMaxConnections => MaxConnections is > 0 and var n ? n : ConnectionLimits.DefaultMaxConnections;
}
