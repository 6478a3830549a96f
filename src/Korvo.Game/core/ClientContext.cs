using System.Collections.Immutable;
using System.Text.Json.Nodes;
using Korvo.Game.Ludo.Match;
using Korvo.Platform;
using Korvo.Platform.Services;

namespace Korvo.Game.Core;

/// <summary>
/// Everything one running game client owns: its host and platform services, settings, preferences, reachability,
/// the connection's factory and subscribers, the match bus, the log listeners and the registered component
/// instances behind every <c>X.Inst</c>. One per host; <see cref="Current"/> is the context of the host whose
/// frame, screen load, callback or test scope is running.
/// </summary>
/// <remarks>
/// The current context flows with the logical call (an <see cref="AsyncLocal{T}"/>), so a test scope survives the
/// awaits of an async test and two clients driven from one thread never see each other's state: each host enters
/// its own context around everything it runs.
/// </remarks>
public sealed class ClientContext : IHostContext
{
    private static readonly AsyncLocal<ClientContext?> Ambient = new();

    private readonly Dictionary<Type, object> _instances = [];
    private readonly Dictionary<object, object?> _values = new(ReferenceEqualityComparer.Instance);
    private readonly GameHost? _host;
    private readonly PlatformServices? _platform;

    /// <summary>Subscribers of every "res" object, in subscription order.</summary>
    internal ImmutableArray<Action<JsonObject>> SocketResponse = [];

    /// <summary>Subscribers called when a connection opens.</summary>
    internal ImmutableArray<Action> SocketOpenCustomCall = [];

    /// <summary>
    /// A context for <paramref name="host"/> (which takes it as its <see cref="GameHost.Context"/>); without a host or
    /// services (unit tests of single components) preferences live in memory and the internet is reachable.
    /// </summary>
    public ClientContext(GameHost? host = null, PlatformServices? platform = null, ClientSettings? settings = null)
    {
        if (host != null)
        {
            if (host.Context != null)
            {
                throw new InvalidOperationException("this host already has a client context");
            }

            host.Context = this;
        }

        _host = host;
        _platform = platform;
        Settings = settings ?? new ClientSettings();
        Prefs = platform != null ? new PlatformPrefsStore(platform.Prefs) : new MemoryPrefsStore();
        Reachability = platform != null ? () => platform.Device.IsInternetReachable : () => true;
    }

    /// <summary>The context of the host running now, or of the enclosing scope.</summary>
    /// <exception cref="InvalidOperationException">No host is running and no scope was entered.</exception>
    public static ClientContext Current => Ambient.Value ?? throw new InvalidOperationException(
        "No client context is current: game state was used outside its host's frame. "
        + "Enter the client's context first (using (context.Enter()) { ... }).");

    /// <summary>The current context, or null outside every host and scope.</summary>
    public static ClientContext? CurrentOrNull => Ambient.Value;

    public GameHost Host => _host ?? throw new InvalidOperationException("this client context has no host");

    /// <summary>The host, when there is one.</summary>
    public GameHost? HostOrNull => _host;

    public PlatformServices Platform => _platform ?? throw new InvalidOperationException("this client context has no platform services");

    /// <summary>The platform services, when there are any.</summary>
    public PlatformServices? PlatformOrNull => _platform;

    /// <summary>The deployment settings new instances take.</summary>
    public ClientSettings Settings { get; set; }

    /// <summary>Where <see cref="GamePrefs"/> reads and writes.</summary>
    public IGamePrefsStore Prefs { get; set; }

    /// <summary>Answers <see cref="NetworkCheck.IsInternetConnection"/>.</summary>
    public Func<bool> Reachability { get; set; }

    /// <summary>Makes the connection's Socket.IO client from the main-thread poster (tests put a recording one here).</summary>
    public Func<Action<Action>, IGameSocket> SocketFactory { get; set; } = post => new SocketIoGameSocket(post);

    /// <summary>The match broadcasts: squares and tokens are told to lay out, show rings, enter and leave.</summary>
    public MatchBus Match { get; } = new();

    /// <summary>Raised for every line the game logs (tests read what was logged).</summary>
    public event Action<string>? LogWritten;

    public GS GS => Get<GS>() ?? throw Missing<GS>();

    public SocketHandler SocketHandler => Get<SocketHandler>() ?? throw Missing<SocketHandler>();

    public SocketEventManager SocketEventManager => Get<SocketEventManager>() ?? throw Missing<SocketEventManager>();

    public SocketEventReceiver SocketEventReceiver => Get<SocketEventReceiver>() ?? throw Missing<SocketEventReceiver>();

    /// <summary>Makes this the current context until the result is disposed; then the previous one is current again.</summary>
    public IDisposable Enter()
    {
        var previous = Ambient.Value;
        if (ReferenceEquals(previous, this))
        {
            return Scope.None;
        }

        Ambient.Value = this;
        return new Scope(this, previous);
    }

    /// <summary>Runs <paramref name="read"/> in this context (a test reading one of several clients).</summary>
    public T Read<T>(Func<T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        using var scope = Enter();
        return read();
    }

    /// <summary>The registered instance of <typeparamref name="T"/> (what <c>T.Inst</c> reads), or null.</summary>
    public T? Get<T>()
        where T : class => _instances.TryGetValue(typeof(T), out var v) ? (T)v : null;

    /// <summary>Registers (or with null removes) the instance of <typeparamref name="T"/>.</summary>
    public void Set<T>(T? value)
        where T : class
    {
        if (value == null)
        {
            _instances.Remove(typeof(T));
        }
        else
        {
            _instances[typeof(T)] = value;
        }
    }

    internal T GetValue<T>(ContextValue<T> key)
    {
        if (_values.TryGetValue(key, out var v))
        {
            return (T)v!;
        }

        var initial = key.Initial();
        _values[key] = initial;
        return initial;
    }

    internal void SetValue<T>(ContextValue<T> key, T value) => _values[key] = value;

    internal void OnLogWritten(string line) => LogWritten?.Invoke(line);

    private static InvalidOperationException Missing<T>() => new($"no {typeof(T).Name} in this client context");

    private sealed class Scope(ClientContext? entered, ClientContext? previous) : IDisposable
    {
        public static readonly Scope None = new(null, null);

        private bool _disposed;

        public void Dispose()
        {
            if (entered == null || _disposed)
            {
                return;
            }

            _disposed = true;
            if (ReferenceEquals(Ambient.Value, entered))
            {
                Ambient.Value = previous;
            }
        }
    }
}
