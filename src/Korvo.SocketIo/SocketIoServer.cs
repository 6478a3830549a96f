using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Korvo.SocketIo;

/// <summary>
/// A Socket.IO 5 server over Engine.IO 4 WebSocket connections, mounted in ASP.NET Core with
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
    private readonly ConcurrentDictionary<SocketIoConnection, byte> _connections = new();
    private readonly ILoggerFactory _loggers;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stopping = new();

    public SocketIoServer(EngineIoOptions? options = null, ILoggerFactory? loggers = null)
    {
        Options = options ?? new EngineIoOptions();
        _loggers = loggers ?? NullLoggerFactory.Instance;
        _log = _loggers.CreateLogger("Korvo.SocketIo");
        Of("/");
    }

    public EngineIoOptions Options { get; }

    /// <summary>Open Engine.IO connections.</summary>
    public int ConnectionCount => _connections.Count;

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

    /// <summary>Serves one request to the Engine.IO endpoint: checks the query, accepts the WebSocket and runs the connection.</summary>
    public async Task HandleAsync(HttpContext context)
    {
        var query = context.Request.Query;
        if (query["EIO"] != "4")
        {
            await RejectAsync(context, 5, "Unsupported protocol version").ConfigureAwait(false);
            return;
        }

        if (query["transport"] != "websocket" || !context.WebSockets.IsWebSocketRequest)
        {
            await RejectAsync(context, 0, "Transport unknown").ConfigureAwait(false);
            return;
        }

        if (!string.IsNullOrEmpty(query["sid"]))
        {
            await RejectAsync(context, 1, "Session ID unknown").ConfigureAwait(false);
            return;
        }

        if (_stopping.IsCancellationRequested)
        {
            context.Response.StatusCode = (int)HttpStatusCode.ServiceUnavailable;
            return;
        }

        var ws = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        var remote = context.Connection.RemoteIpAddress + ":" + context.Connection.RemotePort;
        var engine = new EngineIoConnection(ws, Options, _log, remote);
        var connection = new SocketIoConnection(this, engine, _log);
        _connections[connection] = 0;
        connection.StartConnectTimer();
        await engine.RunAsync(_stopping.Token).ConfigureAwait(false);
    }

    /// <summary>Closes every connection (queued frames are sent first) and refuses new ones.</summary>
    public async Task StopAsync(TimeSpan wait)
    {
        _stopping.Cancel();
        var deadline = DateTime.UtcNow + wait;
        while (!_connections.IsEmpty && DateTime.UtcNow < deadline)
        {
            await Task.Delay(20).ConfigureAwait(false);
        }
    }

    internal void Remove(SocketIoConnection connection) => _connections.TryRemove(connection, out _);

    private static async Task RejectAsync(HttpContext context, int code, string message)
    {
        context.Response.StatusCode = StatusCodes.Status400BadRequest;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync("{\"code\":" + code + ",\"message\":\"" + message + "\"}").ConfigureAwait(false);
    }
}
