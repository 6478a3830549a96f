/*
 * Connects to the game server and hands its events to the game's main thread. Handlers are
 * registered by event name first; Connect then builds a client, puts the handlers on it and starts
 * the connection without waiting for it. Client callbacks go through Post, which carries the
 * generation number of their Connect call and runs the action only if that number is still
 * current. Failed attempts, disconnects and Close all arrive at ReportClose, which raises Closed
 * at most once per Connect.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using SocketIOClient;
using SocketIOClient.Common;

namespace Korvo.Game.Core;

/// <summary>
/// <see cref="IGameSocket"/> over SocketIOClient: WebSocket transport only, its own reconnection off. Each
/// <see cref="Connect"/> uses a fresh client; reports of an older client are dropped. Everything the library
/// reports on its own threads is posted to the main thread.
/// </summary>
public sealed class SocketIoGameSocket : IGameSocket, IDisposable
{
    private readonly Action<Action> _post;
    /// <summary>
    /// Read only while Connect wires a new client: a handler added later takes effect at the next
    /// Connect, and a second one for the same name replaces the first.
    /// </summary>
    private readonly Dictionary<string, Action<JsonNode?>> _handlers = [];
    /// <summary>
    /// Held while _client is swapped and _generation is raised, so that both change together.
    /// </summary>
    private readonly Lock _gate = new();
    private SocketIO? _client;
    private int _generation;
    /// <summary>
    /// Starts true so that no Closed is raised before the first Connect, which resets it.
    /// </summary>
    private bool _closeReported = true;

    /// <param name="post">Queues an action to run on the main thread.</param>
    public SocketIoGameSocket(Action<Action> post)
    {
        _post = post;
    }

    public string Url { get; set; } = "";

    public string Id { get; private set; } = "";

    public bool Connected { get; private set; }

    public TimeSpan ConnectionTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public event Action? Opened;

    public event Action<string>? Errored;

    public event Action<string>? Closed;

    public void On(string eventName, Action<JsonNode?> handler) => _handlers[eventName] = handler;

    public void Connect()
    {
        SocketIO client;
        int gen;
        lock (_gate)
        {
            DropClient();
            gen = ++_generation;
            _closeReported = false;
            Uri uri;
            string path;
            try
            {
                uri = ToSocketIoUri(Url, out path);
            }
            catch (UriFormatException ex)
            {
                // A bad URL is posted, not thrown, so the caller sees the same Errored and then
                // Closed as after a failed attempt. _client stays null, so Emit drops its events
                // until a later Connect succeeds.
                Post(gen, () =>
                {
                    Errored?.Invoke("server URL '" + Url + "' is not usable: " + ex.Message);
                    ReportClose("connect failed");
                });
                return;
            }

            client = new SocketIO(uri, new SocketIOOptions
            {
                Path = path,
                EIO = EngineIO.V4,
                Transport = TransportProtocol.WebSocket,
                AutoUpgrade = false,
                Reconnection = false,
                ConnectionTimeout = ConnectionTimeout,
            });
            _client = client;
        }

        // The generation is captured here but compared when the main thread runs the action, so a
        // report already queued is still dropped if Connect or Dispose comes in between.
        client.OnConnected += (_, _) => Post(gen, () =>
        {
            Id = client.Id ?? "";
            Connected = true;
            Opened?.Invoke();
        });
        client.OnDisconnected += (_, reason) => Post(gen, () => ReportClose(reason));
        client.OnError += (_, error) => Post(gen, () => Errored?.Invoke(error));
        foreach (var (name, handler) in _handlers)
        {
            client.On(name, ctx =>
            {
                var arg = ReadFirstArgument(ctx);
                Post(gen, () => handler(arg));
                return Task.CompletedTask;
            });
        }

        _ = ConnectAsync(client, gen);
    }

    /// <summary>
    /// Clears the visible state at once, before the disconnect has finished. The generation is left
    /// alone so that this client's Closed report still gets through.
    /// </summary>
    public void Close()
    {
        SocketIO? client;
        int gen;
        lock (_gate)
        {
            client = _client;
            gen = _generation;
        }

        Id = "";
        Connected = false;
        if (client == null)
        {
            return;
        }

        _ = DisconnectAsync(client, gen);
    }

    public void Emit(string eventName, JsonNode argument)
    {
        SocketIO? client;
        lock (_gate)
        {
            client = _client;
        }

        // Asks the client itself, because the Connected property changes only once the main thread
        // has run the posted action.
        if (client == null || !client.Connected)
        {
            GameLog.Error("socket not connected; \"" + eventName + "\" dropped");
            return;
        }

        _ = EmitAsync(client, eventName, argument);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            DropClient();
            // Raising the number silences reports still in the queue, so disposing raises no
            // Closed.
            _generation++;
        }
    }

    /// <summary>
    /// The Socket.IO server address and path of a game-server URL ("ws://host:port/socket.io/?EIO=4&amp;..."):
    /// the library adds its own query.
    /// </summary>
    internal static Uri ToSocketIoUri(string url, out string path)
    {
        var u = new Uri(url);
        var scheme = u.Scheme switch
        {
            "ws" => "http",
            "wss" => "https",
            _ => u.Scheme,
        };
        path = u.AbsolutePath.TrimEnd('/');
        if (path.Length == 0)
        {
            path = "/socket.io";
        }

        return new UriBuilder(scheme, u.Host, u.Port).Uri;
    }

    /// <summary>
    /// An event without a usable first argument gives null, and so does a JSON null; handlers can't
    /// tell them apart.
    /// </summary>
    private static JsonNode? ReadFirstArgument(IEventContext ctx)
    {
        try
        {
            var element = ctx.GetValue<JsonElement>(0);
            return element.ValueKind == JsonValueKind.Undefined ? null : JsonNode.Parse(element.GetRawText());
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private async Task ConnectAsync(SocketIO client, int gen)
    {
        try
        {
            await client.ConnectAsync().ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            Post(gen, () =>
            {
                Errored?.Invoke(ex.Message);
                ReportClose("connect failed");
            });
        }
    }

    private async Task DisconnectAsync(SocketIO client, int gen)
    {
        try
        {
            await client.DisconnectAsync().ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            GameLog.Error("socket disconnect failed: " + ex.Message);
        }

        // Reached after a failed disconnect too, so Close ends in a report either way. If
        // OnDisconnected came first, its reason stands and this one is ignored.
        Post(gen, () => ReportClose("io client disconnect"));
    }

    private static async Task EmitAsync(SocketIO client, string eventName, JsonNode argument)
    {
        try
        {
            await client.EmitAsync(eventName, [argument]).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            GameLog.Error("emit \"" + eventName + "\" failed: " + ex.Message);
        }
    }

    private void ReportClose(string reason)
    {
        Id = "";
        Connected = false;
        if (_closeReported)
        {
            return;
        }

        // Set before the event is raised: a Closed handler that calls Connect resets the flag, and
        // setting it afterwards would swallow the new connection's close.
        _closeReported = true;
        Closed?.Invoke(reason);
    }

    private void Post(int gen, Action action) => _post(() =>
    {
        if (gen == Volatile.Read(ref _generation))
        {
            action();
        }
    });

    /// <summary>
    /// Callers hold _gate. The disconnect runs in the background so that the lock isn't held
    /// meanwhile, and the old client is disposed only after that attempt has ended.
    /// </summary>
    private void DropClient()
    {
        var old = _client;
        _client = null;
        if (old != null)
        {
            _ = Task.Run(async () =>
            {
                try
                {
                    await old.DisconnectAsync().ConfigureAwait(false);
                }
                catch (Exception)
                {
                    // the old connection is being replaced; nothing depends on its goodbye
                }

                old.Dispose();
            });
        }
    }
}
