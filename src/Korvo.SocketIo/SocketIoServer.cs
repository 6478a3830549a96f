using System.Collections.Concurrent;
using Korvo.SocketIo.EngineIo;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Korvo.SocketIo;

/// <summary>
/// A Socket.IO 5 server on top of an <see cref="EngineIoServer"/>, mounted in ASP.NET Core with
/// <see cref="HandleAsync"/>. Usage:
/// <code>
/// var io = new SocketIoServer(new EngineIoOptions { PingInterval = ... }, loggerFactory);
/// io.Of("/").OnConnection(socket => socket.On("chat", e => e.Ack("ok")));
/// app.Map("/socket.io/", io.HandleAsync);   // needs app.UseWebSockets()
/// </code>
/// The default namespace "/" always exists; others exist once <see cref="Of"/> has created them, and
/// a client asking for any other one gets CONNECT_ERROR "Invalid namespace".
/// </summary>
public sealed class SocketIoServer
{
    private readonly ConcurrentDictionary<string, SocketIoNamespace> _namespaces = new();
    private readonly ILogger _log;

    public SocketIoServer(EngineIoOptions? options = null, ILoggerFactory? loggers = null)
        : this(new EngineIoServer(options, loggers), null, loggers)
    {
    }

    /// <summary>Socket.IO over an existing Engine.IO server (every one of its connections speaks Socket.IO).</summary>
    public SocketIoServer(EngineIoServer engine, SocketIoOptions? options, ILoggerFactory? loggers = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine = engine;
        SocketOptions = options ?? new SocketIoOptions();
        _log = (loggers ?? NullLoggerFactory.Instance).CreateLogger("Korvo.SocketIo");
        engine.Connected += OnEngineConnection;
        Of("/");
    }

    /// <summary>The Engine.IO server underneath.</summary>
    public EngineIoServer Engine { get; }

    public EngineIoOptions Options => Engine.Options;

    public SocketIoOptions SocketOptions { get; }

    /// <summary>Open Engine.IO connections.</summary>
    public int ConnectionCount => Engine.ConnectionCount;

    internal long MaxBinaryPacketBytes => SocketOptions.MaxBinaryPacketBytes ?? Options.MaxPayload;

    /// <summary>The namespace of that name, created on first use.</summary>
    public SocketIoNamespace Of(string name)
    {
        if (string.IsNullOrEmpty(name) || name[0] != '/')
        {
            throw new ArgumentException("A namespace name starts with '/'.", nameof(name));
        }

        return _namespaces.GetOrAdd(name, n => new SocketIoNamespace(n));
    }

    internal SocketIoNamespace? Find(string name) => _namespaces.GetValueOrDefault(name);

    /// <summary>Serves one request to the Engine.IO endpoint (polling, WebSocket, upgrade).</summary>
    public Task HandleAsync(HttpContext context) => Engine.HandleAsync(context);

    /// <summary>Closes every connection (queued frames are sent first) and refuses new ones.</summary>
    public Task StopAsync(TimeSpan wait) => Engine.StopAsync(wait);

    private void OnEngineConnection(EngineIoConnection engine)
    {
        var connection = new SocketIoConnection(this, engine, _log);
        connection.StartConnectTimer();
    }
}
