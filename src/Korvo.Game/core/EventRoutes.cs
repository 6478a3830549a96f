using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Nodes;
using Korvo.Platform.Scene;

namespace Korvo.Game.Core;

/// <summary>
/// The handlers the screens' components register for the server's event codes; <see cref="SocketEventReceiver"/>
/// routes to them.
/// <code>
/// private IDisposable? _events;
///
/// protected override void Awake() =>
///     _events = SocketEventReceiver.Inst?.Routes.On(this, ("GMDS", OnRecieve_GMDS_Data), ("GWA", OnRecieve_GWA_Data));
///
/// protected override void OnDestroy() => _events?.Dispose();
/// </code>
/// One handler per code. A registration while another live component holds the code is logged as an error and
/// replaces it (the component that woke last is the one the screen talks to, as with <c>Inst</c>); disposing the
/// older registration then leaves the newer one in place. A destroyed owner's handler is dropped when its code
/// next arrives. Main thread only.
/// </summary>
public sealed class EventRoutes
{
    private readonly Dictionary<string, Registration> _routes = new(StringComparer.Ordinal);

    /// <summary>Registers the handler of an event whose data is an object.</summary>
    public IDisposable On(string code, Component owner, Action<JsonObject> handler) => Add(code, owner, handler);

    /// <summary>Registers the handler of an event whose data is an array ("GACM").</summary>
    public IDisposable OnList(string code, Component owner, Action<JsonArray> handler) => Add(code, owner, handler);

    /// <summary>Registers several codes of one owner; disposing the result removes them all.</summary>
    public IDisposable On(Component owner, params ReadOnlySpan<(string Code, Action<JsonObject> Handler)> routes)
    {
        var all = new List<IDisposable>(routes.Length);
        foreach (var (code, handler) in routes)
        {
            all.Add(On(code, owner, handler));
        }

        return new Group(all);
    }

    /// <summary>Removes the owner's handler of the code; a code held by another owner stays.</summary>
    public void Off(string code, Component owner)
    {
        if (_routes.TryGetValue(code, out var held) && held.Owner == owner)
        {
            _routes.Remove(code);
        }
    }

    /// <summary>Whether a live component handles the code.</summary>
    public bool IsRegistered(string code) => TryGet(code, out _);

    /// <summary>The codes live components handle now.</summary>
    public IReadOnlyCollection<string> Registered => [.. _routes.Where(r => !r.Value.Owner.IsDestroyed).Select(r => r.Key)];

    /// <summary>The live handler of the code (an <see cref="Action{JsonObject}"/> or <see cref="Action{JsonArray}"/>).</summary>
    internal bool TryGet(string code, [NotNullWhen(true)] out Registration? route)
    {
        if (_routes.TryGetValue(code, out route))
        {
            if (!route.Owner.IsDestroyed)
            {
                return true;
            }

            _routes.Remove(code);
            route = null;
        }

        return false;
    }

    private Registration Add(string code, Component owner, Delegate handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(code);
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(handler);
        if (_routes.TryGetValue(code, out var held) && held.Owner != owner && !held.Owner.IsDestroyed)
        {
            GameLog.Error("\"" + code + "\" registered by " + Describe(owner) + " while " + Describe(held.Owner) +
                " holds it; the newer handler replaces it");
        }

        var route = new Registration(this, code, owner, handler);
        _routes[code] = route;
        return route;
    }

    private void Remove(Registration route)
    {
        if (_routes.TryGetValue(route.Code, out var held) && held == route)
        {
            _routes.Remove(route.Code);
        }
    }

    private static string Describe(Component owner) =>
        owner.GetType().Name + (owner.Host == null ? "" : " on " + owner.Node.Path);

    /// <summary>One code's handler; disposing it unregisters it unless a newer registration has replaced it.</summary>
    internal sealed class Registration(EventRoutes routes, string code, Component owner, Delegate handler) : IDisposable
    {
        public string Code { get; } = code;

        public Component Owner { get; } = owner;

        public Delegate Handler { get; } = handler;

        public void Dispose() => routes.Remove(this);
    }

    private sealed class Group(List<IDisposable> all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in all)
            {
                r.Dispose();
            }

            all.Clear();
        }
    }
}
