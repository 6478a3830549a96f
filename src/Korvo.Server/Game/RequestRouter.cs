using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Game;

/// <summary>Handles one client request: the session that sent it and its "data" object.</summary>
public delegate void RequestHandler(Session session, JsonObject data);

/// <summary>
/// Dispatches the "req" events ({"en": code, "data": {...}}) to the handler registered for the code.
/// <code>
/// router.On("FTAJ", (session, data) =>
/// {
///     var seats = data.GetInt("ms");          // missing/mistyped: BadRequestException, logged and ignored
///     session.Send("JT", new JsonObject { ... });
/// });
/// router.On("SP", SignUp, requiresSignIn: false);
/// </code>
/// Handlers run on the game thread (<see cref="GameLoop"/>), one at a time. A later registration of a code
/// replaces the earlier one. Requests of a session that has not signed in are ignored unless the handler
/// was registered with requiresSignIn false. Unknown codes, malformed envelopes and handler faults are
/// logged as one short line, throttled per connection and in total (<see cref="BadRequestThrottle"/>); the
/// connection stays up.
/// </summary>
public sealed class RequestRouter
{
    private readonly BadRequestThrottle _throttle;
    private readonly ILogger log;

    public RequestRouter(ILogger log, BadRequestThrottle? throttle = null)
    {
        _throttle = throttle ?? new BadRequestThrottle(TimeProvider.System,
            BadRequestThrottle.DefaultPerConnectionPerMinute, BadRequestThrottle.DefaultTotalPerMinute);
        this.log = new ThrottledLoggerFactory.ThrottledLogger(log, _throttle);
    }

    public BadRequestThrottle Throttle => _throttle;

    private readonly Dictionary<string, (RequestHandler Handler, bool RequiresSignIn)> _handlers = new(StringComparer.Ordinal);

    public void On(string code, RequestHandler handler, bool requiresSignIn = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(code);
        ArgumentNullException.ThrowIfNull(handler);
        lock (_handlers)
        {
            _handlers[code] = (handler, requiresSignIn);
        }
    }

    /// <summary>The handler registered for the code, or null (a module that takes a code over can pass requests on).</summary>
    public RequestHandler? Find(string code)
    {
        lock (_handlers)
        {
            return _handlers.TryGetValue(code, out var entry) ? entry.Handler : null;
        }
    }

    public bool IsRegistered(string code)
    {
        lock (_handlers)
        {
            return _handlers.ContainsKey(code);
        }
    }

    /// <summary>Handles the argument of one "req" event (a JSON object, or a string holding one). Game thread.</summary>
    public void Dispatch(Session session, JsonNode? payload)
    {
        _throttle.SetCurrent(session);
        try
        {
            DispatchCore(session, payload);
        }
        finally
        {
            _throttle.SetCurrent(null);
        }
    }

    /// <summary>
    /// Runs the rest of <paramref name="code"/>'s handling for <paramref name="session"/> (the reply after an
    /// off-loop read) as a handler runs: faults are logged the same way. Game thread.
    /// </summary>
    public void Continue(Session session, string code, Action action)
    {
        _throttle.SetCurrent(session);
        try
        {
            Run(session, code, action);
        }
        finally
        {
            _throttle.SetCurrent(null);
        }
    }

    private void Run(Session session, string code, Action action)
    {
        try
        {
            action();
        }
        catch (BadRequestException ex)
        {
            Warn("Request {Code} from {Session}: {Reason}, ignored", code, session, ex.Message);
        }
        catch (Exception ex)
        {
            log.LogError(ex, "Request {Code} from {Session}: handler failed", code, session);
        }
    }

    private void DispatchCore(Session session, JsonNode? payload)
    {
        if (payload is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            try
            {
                payload = JsonNode.Parse(RequestData.Text(v, "req"));
            }
            catch (Exception ex) when (ex is JsonException or BadRequestException)
            {
                Warn("Request from {Session}: malformed JSON, ignored", session);
                return;
            }
        }

        if (payload is not JsonObject envelope
            || !envelope.TryGetPropertyValue("en", out var enNode) || enNode is not JsonValue enValue
            || enValue.GetValueKind() != JsonValueKind.String)
        {
            Warn("Request from {Session}: no event code, ignored: {Payload}", session, Truncate(RequestData.ForLog(payload)));
            return;
        }

        string code;
        try
        {
            code = RequestData.Text(enValue, "en");
        }
        catch (BadRequestException ex)
        {
            Warn("Request from {Session}: {Reason}, ignored", session, ex.Message);
            return;
        }

        JsonObject data;
        if (!envelope.TryGetPropertyValue("data", out var dataNode) || dataNode == null)
        {
            data = [];
        }
        else if (dataNode is JsonObject obj)
        {
            data = obj;
        }
        else
        {
            Warn("Request {Code} from {Session}: \"data\" is not an object, ignored", code, session);
            return;
        }

        (RequestHandler Handler, bool RequiresSignIn) entry;
        lock (_handlers)
        {
            if (!_handlers.TryGetValue(code, out entry))
            {
                Warn("Request from {Session}: unknown event code {Code}, ignored", session, Truncate(code));
                return;
            }
        }

        if (entry.RequiresSignIn && !session.IsSignedIn)
        {
            Warn("Request {Code} from {Session} before sign-in, ignored", code, session);
            return;
        }

        if (log.IsEnabled(LogLevel.Debug))
        {
            log.LogDebug("RECEIVE {Code} from {Session}: {Data}", code, session, Truncate(RequestData.ForLog(data)));
        }

        Run(session, code, () => entry.Handler(session, data));
    }

    /// <summary>Logs a bad request (the logger throttles and shortens it).</summary>
    private void Warn(string message, params object?[] args)
    {
#pragma warning disable CA2254 // The templates are the constant strings above.
        log.LogWarning(message, args);
#pragma warning restore CA2254
    }

    private static string Truncate(string s) => s.Length <= 300 ? s : s[..300] + "…";
}
