/*
 * Pairs each refusal reason with the number and text a client receives, as shared instances that
 * EngineIoServer.RejectAsync writes under a separately chosen HTTP status.
 */
namespace Korvo.SocketIo.EngineIo;

/// <summary>The error bodies of refused Engine.IO requests: <c>{"code":n,"message":"..."}</c>.</summary>
internal sealed record EngineIoError(int Code, string Message)
{
    public static readonly EngineIoError UnknownTransport = new(0, "Transport unknown");
    public static readonly EngineIoError UnknownSid = new(1, "Session ID unknown");
    public static readonly EngineIoError BadHandshakeMethod = new(2, "Bad handshake method");
    public static readonly EngineIoError BadRequest = new(3, "Bad request");
    public static readonly EngineIoError Forbidden = new(4, "Forbidden");
    public static readonly EngineIoError UnsupportedProtocolVersion = new(5, "Unsupported protocol version");
    public static readonly EngineIoError TooManyConnections = new(3, "Too many connections");

    /// <summary>
    /// Message is inserted unescaped, so it must hold no quotes, backslashes or control characters;
    /// UnknownSid gives {"code":1,"message":"Session ID unknown"}.
    /// </summary>
    public string Json => "{\"code\":" + Code + ",\"message\":\"" + Message + "\"}";
}
