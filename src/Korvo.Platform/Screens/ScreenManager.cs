using Korvo.Platform.Scene;

namespace Korvo.Platform.Screens;

/// <summary>
/// The registry of screen designs and the loader. <see cref="LoadScreen"/> takes effect at the end of the frame:
/// every top-level object that is not persistent is destroyed, then the design builds the new screen; components
/// created by the design wake (Awake, OnEnable) only after the whole screen exists, and start the next frame.
/// </summary>
public sealed class ScreenManager
{
    private readonly GameHost _host;
    private readonly Dictionary<string, Action<Node, GameHost>> _designs = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Behaviours.Behaviour> _keepers = [];
    private string? _pending;

    internal ScreenManager(GameHost host) => _host = host;

    /// <summary>Name of the screen shown now (null before the first load).</summary>
    public string? ActiveScreen { get; private set; }

    /// <summary>Name of the screen that will load at the end of this frame, if any.</summary>
    public string? PendingScreen => _pending;

    /// <summary>Raised after a screen has loaded, with the old and the new name (Unity's activeSceneChanged).</summary>
    public event Action<string?, string>? ActiveScreenChanged;

    public IReadOnlyCollection<string> Names => _designs.Keys;

    public void Register(string name, Action<Node, GameHost> design)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(design);
        _designs[name] = design;
    }

    public void Register(IScreenDesign design)
    {
        ArgumentNullException.ThrowIfNull(design);
        Register(design.Name, design.Build);
    }

    public bool IsRegistered(string name) => _designs.ContainsKey(name);

    /// <summary>Asks for a screen; it loads at the end of the current frame (a later request in the frame wins).</summary>
    public void LoadScreen(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_designs.ContainsKey(name))
        {
            _host.LogError($"Screen '{name}' is not registered");
            return;
        }

        _pending = name;
    }

    /// <summary>Loads a screen right now (start-up and tests).</summary>
    public void LoadScreenImmediate(string name)
    {
        LoadScreen(name);
        RunPendingLoad();
    }

    /// <summary>Marks the top-level ancestor of <paramref name="node"/> as surviving screen loads.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.TopLevel.Persistent = true;
    }

    internal bool TryGetKeeper(Type type, out Behaviours.Behaviour keeper) => _keepers.TryGetValue(type, out keeper!);

    internal void SetKeeper(Type type, Behaviours.Behaviour keeper) => _keepers[type] = keeper;

    internal void RunPendingLoad()
    {
        if (_pending == null)
        {
            return;
        }

        using var context = _host.EnterContext();
        var name = _pending;
        _pending = null;
        foreach (var top in _host.Root.Children.ToArray())
        {
            if (!top.Persistent)
            {
                top.DestroyImmediate();
            }
        }

        _host.SetFocus(null);
        var old = ActiveScreen;
        ActiveScreen = name;
        _host.Lifecycle.Suspend();
        try
        {
            _designs[name](_host.Root, _host);
        }
        catch (Exception ex)
        {
            _host.LogException(null, $"screen design '{name}'", ex);
        }
        finally
        {
            _host.Lifecycle.Resume(_host.Root);
        }

        try
        {
            ActiveScreenChanged?.Invoke(old, name);
        }
        catch (Exception ex)
        {
            _host.LogException(null, "ActiveScreenChanged", ex);
        }
    }
}
