/*
 * Plays a Socket.IO connection in memory, with the test as the server. Client calls are counted or
 * stored, and Open, Drop, Fail, Raise and Res run the client's handlers directly in the caller.
 * Connect, Close and the heartbeat answer go through post instead, so the client sees their
 * effects when the posted action runs.
 */
using System.Text.Json.Nodes;

namespace Korvo.Client.Tests.Support;

/// <summary>A Socket.IO client stand-in: records what is emitted; the test plays the server's side.</summary>
public sealed class RecordingSocket(Action<Action> post) : IGameSocket
{
    private readonly Dictionary<string, Action<JsonNode?>> _handlers = [];

    public string Url { get; set; } = "";

    public string Id { get; private set; } = "";

    public bool Connected { get; private set; }

    public int ConnectCalls { get; private set; }

    public int CloseCalls { get; private set; }

    /// <summary>Answer every "hb" (on the next frame) like a game server.</summary>
    public bool AnswerHeartbeats { get; set; } = true;

    /// <summary>Open at once when asked to connect.</summary>
    public bool OpenOnConnect { get; set; } = true;

    public List<(string Event, JsonNode Argument)> Emitted { get; } = [];

    public IEnumerable<JsonObject> Sent(string code) =>
        Emitted.Where(e => e.Event == "req" && e.Argument["en"]?.GetValue<string>() == code).Select(e => e.Argument.AsObject());

    public event Action? Opened;

    public event Action<string>? Errored;

    public event Action<string>? Closed;

    /// <summary>
    /// Holds one handler per event name: registering again replaces the earlier one.
    /// </summary>
    public void On(string eventName, Action<JsonNode?> handler) => _handlers[eventName] = handler;

    public void Connect()
    {
        ConnectCalls++;
        if (OpenOnConnect)
        {
            post(Open);
        }
    }

    public void Close()
    {
        CloseCalls++;
        // Connected falls at once while Closed waits for post; Id keeps its value here, unlike in
        // Drop.
        Connected = false;
        post(() => Closed?.Invoke("io client disconnect"));
    }

    public void Emit(string eventName, JsonNode argument)
    {
        // The clone keeps the record as it was when sent, even if the caller changes the node
        // later.
        Emitted.Add((eventName, argument.DeepClone()));
        if (eventName == "hb" && AnswerHeartbeats && Connected)
        {
            post(() => Raise("hb", new JsonObject()));
        }
    }

    public void Open()
    {
        Connected = true;
        // Follows ConnectCalls, so opening after a second Connect gives "sid-2".
        Id = "sid-" + ConnectCalls;
        Opened?.Invoke();
    }

    /// <summary>The server ends the connection.</summary>
    public void Drop()
    {
        Connected = false;
        Id = "";
        Closed?.Invoke("transport close");
    }

    public void Fail(string error) => Errored?.Invoke(error);

    public void Raise(string eventName, JsonNode? argument)
    {
        // An event without a handler is ignored.
        if (_handlers.TryGetValue(eventName, out var h))
        {
            h(argument);
        }
    }

    public void Res(string json) => Raise("res", JsonNode.Parse(json));
}
