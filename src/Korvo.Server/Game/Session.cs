using System.Collections.Specialized;
using System.Text.Json.Nodes;
using Korvo.SocketIo;

namespace Korvo.Server.Game;

/// <summary>
/// One connected game client. Read and change it on the game thread; <see cref="Send"/> may be called from any thread.
/// </summary>
public sealed class Session
{
    private readonly SocketIoSocket? _socket;
    private readonly Action<string, JsonNode?>? _sink;
    private string? _accountId;

    internal Session(SocketIoSocket socket)
    {
        _socket = socket;
        Id = socket.Id;
        RemoteAddress = socket.Connection.RemoteAddress;
    }

    /// <summary>A session that is not backed by a socket: everything sent goes to <paramref name="sink"/> (tests, tools).</summary>
    public Session(string id, Action<string, JsonNode?> sink)
    {
        Id = id;
        RemoteAddress = "local";
        _sink = sink;
    }

    /// <summary>The Socket.IO socket id.</summary>
    public string Id { get; }

    public string RemoteAddress { get; }

    /// <summary>The signed-in account, or null before a successful sign-up ("SP").</summary>
    public string? AccountId
    {
        get => _accountId;
        internal set
        {
            _accountId = value;
            if (value != null)
            {
                _socket?.MarkAuthenticated(); // lifts the transport's sign-in deadline
            }
        }
    }

    public bool IsSignedIn => AccountId != null;

    /// <summary>The account as it was when this session signed in (name and picture change only at a sign-up).</summary>
    public Accounts.Account? SignedInAs { get; internal set; }

    /// <summary>The "DeviceId" of the last sign-up request.</summary>
    public string DeviceId { get; internal set; } = "";

    /// <summary>True once another connection signed in as the same account and this one was dropped for it.</summary>
    public bool Superseded { get; internal set; }

    public bool IsConnected => _socket?.Connected ?? !Closed;

    internal bool Closed { get; set; }

    /// <summary>Start of the minute in which this session's bad-request lines are counted (see <see cref="BadRequestThrottle"/>).</summary>
    internal DateTimeOffset LogWindowStart { get; set; } = DateTimeOffset.MinValue;

    internal int LogsInWindow { get; set; }

    /// <summary>Accounts made by sign-ups on this connection (see <see cref="Accounts.NewAccountLimiter"/>).</summary>
    internal int AccountsCreated { get; set; }

    internal SessionInbox Inbox { get; } = new();

    /// <summary>Per-session state for the game modules (game thread only).</summary>
    public Dictionary<string, object?> Items { get; } = [];

    /// <summary>
    /// Sends a server event {"en": <paramref name="en"/>, "data": <paramref name="data"/>} as "res". The event is
    /// encoded on the connection's send side, off the game thread: <paramref name="data"/> is handed over and must
    /// not be changed or sent again afterwards (build each reply afresh, or clone it for each receiver).
    /// </summary>
    public void Send(string en, JsonNode? data)
    {
        if (_sink != null)
        {
            _sink(en, data);
            return;
        }

        var envelope = new OrderedDictionary { ["en"] = en, ["data"] = data ?? new JsonObject() };
        _socket!.EmitHandedOver("res", envelope);
    }

    /// <summary>Closes the connection (queued events are sent first).</summary>
    public void Close()
    {
        Closed = true;
        _socket?.Disconnect(close: true);
    }

    public override string ToString() => AccountId == null ? $"session {Id}" : $"session {Id} ({AccountId})";
}
