using Korvo.Platform.Scene;

namespace Korvo.Platform.Screens;

/// <summary>
/// Templates by resource path ("Prefab/InviteFb&amp;GamePrefab"): code that builds a detached node tree once per
/// host. <see cref="Instantiate"/> copies the template under a parent, where its components wake.
/// </summary>
public sealed class PrefabRegistry
{
    private readonly GameHost _host;
    private readonly Dictionary<string, Action<Node, GameHost>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Node> _built = new(StringComparer.Ordinal);

    internal PrefabRegistry(GameHost host) => _host = host;

    /// <summary>Registers a template; <paramref name="build"/> fills the template's root node (named after the last path step).</summary>
    public void Register(string path, Action<Node, GameHost> build)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(build);
        _builders[path] = build;
        _built.Remove(path);
    }

    public bool Contains(string path) => _builders.ContainsKey(path);

    /// <summary>The detached template for a path (built on first use), or null with a logged error.</summary>
    public Node? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_built.TryGetValue(path, out var node))
        {
            return node;
        }

        if (!_builders.TryGetValue(path, out var build))
        {
            _host.LogError($"Prefab '{path}' is not registered");
            return null;
        }

        var slash = path.LastIndexOf('/');
        node = new Node(slash >= 0 ? path[(slash + 1)..] : path);
        build(node, _host);
        _built[path] = node;
        return node;
    }

    /// <summary>A copy of the template under <paramref name="parent"/>, or null when the path is unknown.</summary>
    public Node? Instantiate(string path, Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return Load(path)?.Clone(parent);
    }
}
