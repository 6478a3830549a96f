/*
 * Admits Engine.IO requests and routes them to sessions. HandleAsync answers CORS preflights, then
 * checks protocol version, transport and origin; a request with a sid goes to ServeSessionAsync,
 * one without opens a session. A new session takes a place in _count, enters _sessions and is
 * announced through Connected before its transport starts. A WebSocket session runs within its
 * request, while a polling session outlives the handshake and is found again by sid. Remove gives
 * the place back, and StopAsync closes the sessions and waits for _sessions to empty.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Korvo.SocketIo.EngineIo;

/// <summary>
/// An Engine.IO 4 server: sessions over HTTP long-polling (GET/POST, upgrade to WebSocket) or a WebSocket, mounted
/// in ASP.NET Core with <see cref="HandleAsync"/> (needs <c>app.UseWebSockets()</c>). Usage:
/// <code>
/// var engine = new EngineIoServer(new EngineIoOptions { MaxConnections = 500 }, loggerFactory);
/// engine.Connected += c => c.Message += (c, text) => c.Send("echo: " + text);
/// app.Map("/engine.io/", engine.HandleAsync);
/// </code>
/// </summary>
public sealed class EngineIoServer
{
    private readonly ConcurrentDictionary<string, EngineIoConnection> _sessions = new();
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Places taken, not the size of _sessions: a handshake raises it before its session is added,
    /// and only a refusal or Remove lowers it.
    /// </summary>
    private int _count;
    private long _refused;

    public EngineIoServer(EngineIoOptions? options = null, ILoggerFactory? loggers = null)
    {
        Options = options ?? new EngineIoOptions();
        _log = (loggers ?? NullLoggerFactory.Instance).CreateLogger("Korvo.SocketIo");
        // Resolved once, so changing Options.MaxConnections later has no effect here; null, zero
        // and negative settings all give the default.
        MaxConnections = Options.ResolvedMaxConnections;
        Timers = new TimerWheel(Options.Time);
        // TimerWheel catches what a handler throws and only raises Failed, so without this
        // subscription the exception would vanish unseen.
        Timers.Failed += ex => _log.LogError(ex, "Engine.IO: a timer handler failed");
    }

    /// <summary>The one timer of all the sessions (pings, deadlines).</summary>
    internal TimerWheel Timers { get; }

    public EngineIoOptions Options { get; }

    /// <summary>The connection ceiling in force (the setting, or the default read at start).</summary>
    public int MaxConnections { get; }

    /// <summary>Open sessions (closing ones included until they are gone).</summary>
    public int ConnectionCount => Volatile.Read(ref _count);

    /// <summary>Raised for each new session, before any of its messages; subscribe to its events there.</summary>
    public event Action<EngineIoConnection>? Connected;

    /// <summary>Serves one request to the Engine.IO endpoint.</summary>
    public async Task HandleAsync(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var request = context.Request;
        var query = request.Query;
        var origin = request.Headers.Origin.ToString();
        // Runs before the checks so that refusals carry the headers too and a browser client on an
        // allowed origin can read the JSON error.
        var cors = AddCorsHeaders(context, origin);
        if (HttpMethods.IsOptions(request.Method))
        {
            if (cors)
            {
                context.Response.Headers.AccessControlAllowMethods = "GET, POST";
                var asked = request.Headers.AccessControlRequestHeaders.ToString();
                // Echoes the headers the preflight asks for instead of keeping a list of permitted
                // ones.
                if (asked.Length > 0)
                {
                    context.Response.Headers.AccessControlAllowHeaders = asked;
                }

                context.Response.StatusCode = StatusCodes.Status204NoContent;
                return;
            }

            await RejectAsync(context, 400, EngineIoError.BadRequest).ConfigureAwait(false);
            return;
        }

        // A missing or repeated EIO fails as well: "EIO=4&EIO=4" holds two values and does not
        // equal "4".
        if (query["EIO"] != "4")
        {
            await RejectAsync(context, 400, EngineIoError.UnsupportedProtocolVersion).ConfigureAwait(false);
            return;
        }

        var transport = query["transport"].ToString();
        if (transport is not ("websocket" or "polling") || (transport == "polling" && !Options.AllowPolling))
        {
            await RejectAsync(context, 400, EngineIoError.UnknownTransport).ConfigureAwait(false);
            return;
        }

        if (origin.Length > 0 && Options.AllowedOrigins.Count > 0 && !Options.AllowedOrigins.Contains(origin, StringComparer.OrdinalIgnoreCase))
        {
            _log.LogWarning("Engine.IO request from {Remote} with origin {Origin} refused", Remote(context), origin);
            await RejectAsync(context, 403, EngineIoError.Forbidden).ConfigureAwait(false);
            return;
        }

        var isWebSocket = context.WebSockets.IsWebSocketRequest;
        // The query and the actual request must agree: transport=websocket without a WebSocket
        // handshake is refused, and so is transport=polling with one. An upgrade of a polling
        // session therefore arrives as transport=websocket plus its sid.
        if ((transport == "websocket") != isWebSocket)
        {
            await RejectAsync(context, 400, EngineIoError.BadRequest).ConfigureAwait(false);
            return;
        }

        var sid = query["sid"].ToString();
        if (sid.Length > 0)
        {
            await ServeSessionAsync(context, sid, isWebSocket).ConfigureAwait(false);
            return;
        }

        if (!isWebSocket && !HttpMethods.IsGet(request.Method))
        {
            await RejectAsync(context, 400, EngineIoError.BadHandshakeMethod).ConfigureAwait(false);
            return;
        }

        // Checked only for new sessions; requests with a sid were routed above, so existing
        // sessions can still drain during StopAsync.
        if (_stopping.IsCancellationRequested)
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }

        // Incrementing before comparing keeps two simultaneous handshakes from both taking the
        // last place. With a limit of 500 and 500 open, the count becomes 501, the request is
        // refused and the count returns to 500.
        if (Interlocked.Increment(ref _count) > MaxConnections)
        {
            Interlocked.Decrement(ref _count);
            var refused = Interlocked.Increment(ref _refused);
            // Logs refusals 1, 1000, 2000 and so on, so a flood of handshakes does not flood the
            // log.
            if (refused == 1 || refused % 1000 == 0)
            {
                _log.LogWarning("Engine.IO: {Max} connections open, refusing new ones ({Refused} refused so far)", MaxConnections, refused);
            }

            await RejectAsync(context, 503, EngineIoError.TooManyConnections).ConfigureAwait(false);
            return;
        }

        var connection = new EngineIoConnection(this, Options, _log, Remote(context));
        _sessions[connection.Id] = connection;
        try
        {
            // Subscribers run synchronously before the transport starts, so a slow one delays the
            // handshake. If one throws, those after it are skipped, but the session still goes on.
            Connected?.Invoke(connection);
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Engine.IO {Sid}: connection handler failed", connection.Id);
        }

        if (isWebSocket)
        {
            System.Net.WebSockets.WebSocket ws;
            try
            {
                ws = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
            }
            catch
            {
                // The session is already registered and counted by now, so it must be closed
                // before the failure leaves this method.
                connection.Close("transport error");
                throw;
            }

            await connection.RunWebSocketAsync(ws, offeredUpgrade: false).ConfigureAwait(false);
            return;
        }

        // The handshake request ends with the open packet, and the session lives on in _sessions
        // until later requests bring its sid.
        connection.StartTimers();
        context.Response.ContentType = "text/plain; charset=UTF-8";
        await context.Response.WriteAsync(connection.OpenPacket(offerUpgrade: true), context.RequestAborted).ConfigureAwait(false);
    }

    private async Task ServeSessionAsync(HttpContext context, string sid, bool isWebSocket)
    {
        // A finished session may still be in the dictionary, so finding the sid is not enough.
        if (!_sessions.TryGetValue(sid, out var connection) || connection.IsFinished)
        {
            await RejectAsync(context, 400, EngineIoError.UnknownSid).ConfigureAwait(false);
            return;
        }

        if (isWebSocket)
        {
            // Must precede the accept: once the socket is accepted, an HTTP status can no longer
            // be sent.
            if (!connection.CanUpgrade)
            {
                await RejectAsync(context, 400, EngineIoError.BadRequest).ConfigureAwait(false);
                return;
            }

            var ws = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
            await connection.UpgradeAsync(ws).ConfigureAwait(false);
        }
        else if (HttpMethods.IsGet(context.Request.Method))
        {
            await connection.PollAsync(context).ConfigureAwait(false);
        }
        else if (HttpMethods.IsPost(context.Request.Method))
        {
            await connection.PostAsync(context).ConfigureAwait(false);
        }
        else
        {
            await RejectAsync(context, 400, EngineIoError.BadRequest).ConfigureAwait(false);
        }
    }

    /// <summary>Closes every session (queued messages are sent first) and refuses new ones.</summary>
    public async Task StopAsync(TimeSpan wait)
    {
        // Comes before the closing loop so that handshakes reaching the check from here on get 503
        // instead of adding sessions.
        _stopping.Cancel();
        foreach (var c in _sessions.Values)
        {
            c.Close(EngineIoConnection.ServerStoppingReason, flush: true);
        }

        // One deadline covers all sessions, checked about every 20 ms on the system clock rather
        // than Options.Time. Sessions may remain when it passes, and a zero wait returns without
        // waiting.
        var deadline = DateTime.UtcNow + wait;
        while (!_sessions.IsEmpty && DateTime.UtcNow < deadline)
        {
            await Task.Delay(20).ConfigureAwait(false);
        }
    }

    internal void Remove(EngineIoConnection connection)
    {
        // Removes the entry only if it still maps this id to this very connection, so a repeated
        // call finds nothing and the count drops once per session.
        if (_sessions.TryRemove(new KeyValuePair<string, EngineIoConnection>(connection.Id, connection)))
        {
            Interlocked.Decrement(ref _count);
        }
    }

    private bool AddCorsHeaders(HttpContext context, string origin)
    {
        var allowed = Options.CorsOrigins;
        if (origin.Length == 0 || allowed.Count == 0)
        {
            return false;
        }

        var any = allowed.Contains("*");
        if (!any && !allowed.Contains(origin, StringComparer.OrdinalIgnoreCase))
        {
            return false;
        }

        var headers = context.Response.Headers;
        headers.AccessControlAllowOrigin = any && !Options.CorsCredentials ? "*" : origin;
        headers.Vary = "Origin";
        if (Options.CorsCredentials)
        {
            headers.AccessControlAllowCredentials = "true";
        }

        return true;
    }

    private static string Remote(HttpContext context) =>
        context.Connection.RemoteIpAddress + ":" + context.Connection.RemotePort;

    internal static async Task RejectAsync(HttpContext context, int status, EngineIoError error)
    {
        // Status and content type must be set before the write, which starts the response and
        // fixes its headers.
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(error.Json).ConfigureAwait(false);
    }
}
