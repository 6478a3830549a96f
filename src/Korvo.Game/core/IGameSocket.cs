using System.Text.Json.Nodes;

namespace Korvo.Game.Core;

/// <summary>
/// A Socket.IO client as the connection uses it. Implementations raise every report and event on the main
/// thread, in arrival order.
/// </summary>
public interface IGameSocket
{
    /// <summary>The server URL of the next <see cref="Connect"/>.</summary>
    string Url { get; set; }

    /// <summary>The connection id the server gave, or "" when not connected.</summary>
    string Id { get; }

    bool Connected { get; }

    event Action Opened;

    event Action<string> Errored;

    event Action<string> Closed;

    /// <summary>Registers the handler of an event; it receives the event's first argument (null when none).</summary>
    void On(string eventName, Action<JsonNode?> handler);

    /// <summary>Starts connecting. A failed attempt reports an error and then a close.</summary>
    void Connect();

    /// <summary>Sends the disconnect and close packets; the close report follows.</summary>
    void Close();

    /// <summary>Emits an event with one JSON argument. Dropped when not connected.</summary>
    void Emit(string eventName, JsonNode argument);
}
