using System.Numerics;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Scene;

/// <summary>
/// A named object of the scene: ordered children, a rect transform (anchors, pivot, size, anchored position,
/// scale, rotation about z) and components. Scene space is y-up with the root's origin at the canvas centre.
/// Nodes created with <c>new Node(name)</c> are detached until added under a node of a host's scene.
/// </summary>
public sealed partial class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private Node? _parent;
    private bool _activeSelf = true;
    private string _name;

    public Node(string name = "Node")
    {
        ArgumentNullException.ThrowIfNull(name);
        _name = name;
    }

    internal Node(GameHost host, string name)
        : this(name)
    {
        Host = host;
        IsRoot = true;
    }

    /// <summary>The host whose scene holds this node; null while detached.</summary>
    public GameHost? Host { get; private set; }

    public string Name
    {
        get => _name;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _name = value;
        }
    }

    /// <summary>Free-form tag for game code.</summary>
    public string? Tag { get; set; }

    internal bool IsRoot { get; }

    /// <summary>The parent node; top-level objects have the scene root as parent.</summary>
    public Node? Parent => _parent;

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public Node GetChild(int index) => _children[index];

    /// <summary>True after the node was destroyed (or once a deferred destroy has been requested).</summary>
    public bool IsDestroyed { get; private set; }

    internal bool DestroyQueued { get; private set; }

    /// <summary>The topmost ancestor below the scene root (the node itself when it is top-level).</summary>
    public Node TopLevel
    {
        get
        {
            var n = this;
            while (n._parent != null && !n._parent.IsRoot)
            {
                n = n._parent;
            }

            return n;
        }
    }

    /// <summary>Path from the top-level object, e.g. "Canvas/BG/ColorSelection/BlueToken".</summary>
    public string Path
    {
        get
        {
            if (IsRoot)
            {
                return "";
            }

            return _parent == null || _parent.IsRoot ? _name : _parent.Path + "/" + _name;
        }
    }

    public override string ToString() => Path;

    // ---- activity ----

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this node and all its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n._parent)
            {
                if (!n._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        Host?.Lifecycle.Refresh(this);
    }

    // ---- drawing flags ----

    /// <summary>
    /// When set, this subtree leaves normal sibling order: it is drawn after the whole normal tree, with all such
    /// subtrees sorted by this value (higher on top), and hit-tested topmost accordingly.
    /// </summary>
    public int? SortingOrder { get; set; }

    /// <summary>Clips the drawing and hit-testing of descendants to this node's rect (a viewport mask).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Persistent across screen loads (set through <c>DontDestroyOnLoad</c> on a top-level object).</summary>
    public bool Persistent { get; internal set; }

    // ---- hierarchy ----

    /// <summary>Creates a child at the end of the children.</summary>
    public Node AddChild(string name)
    {
        var child = new Node(name);
        InsertChild(_children.Count, child);
        return child;
    }

    /// <summary>Adds a node (detached, or moved from another parent keeping its local transform) as the last child.</summary>
    public Node AddChild(Node child)
    {
        InsertChild(_children.Count, child);
        return child;
    }

    /// <summary>Adds or moves a node to the given child index, keeping its local transform.</summary>
    public void InsertChild(int index, Node child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.IsRoot)
        {
            throw new InvalidOperationException("the scene root cannot be a child");
        }

        if (child.IsDestroyed || IsDestroyed)
        {
            throw new InvalidOperationException("cannot attach a destroyed node");
        }

        for (var n = this; n != null; n = n._parent)
        {
            if (n == child)
            {
                throw new InvalidOperationException("a node cannot become its own descendant");
            }
        }

        if (child.Host != null && Host != null && child.Host != Host)
        {
            throw new InvalidOperationException("nodes of different hosts cannot be joined");
        }

        if (child._parent == this)
        {
            var old = _children.IndexOf(child);
            _children.RemoveAt(old);
            if (index > old)
            {
                index--;
            }

            _children.Insert(Math.Clamp(index, 0, _children.Count), child);
            return;
        }

        child._parent?._children.Remove(child);
        child._parent = this;
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
        child.InvalidateTransform();
        if (Host != null && child.Host == null)
        {
            child.SetHostRecursive(Host);
        }

        Host?.Lifecycle.Refresh(child);
    }

    /// <summary>
    /// Moves this node under <paramref name="parent"/> (null = top-level), keeping its world position, rotation and
    /// scale unless told otherwise, as Unity's <c>SetParent</c> does. <see cref="AddChild(Node)"/> keeps local values.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorldPosition = true)
    {
        parent ??= Host?.Root ?? throw new InvalidOperationException("a detached node has no top level");
        if (parent == _parent)
        {
            return;
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        parent.InsertChild(parent._children.Count, this);
        if (keepWorldPosition)
        {
            var parentScale = parent.LossyScale;
            LocalScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                LocalScale.Z);
            Rotation = worldRot;
            Position = worldPos;
        }
    }

    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        _parent?.InsertChild(index, this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Destroys the node and its subtree at the end of the current frame (Unity's <c>Destroy</c>); detached nodes
    /// go at once. The node stays in the hierarchy until then.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyQueued)
        {
            return;
        }

        if (Host == null)
        {
            DestroyImmediate();
            return;
        }

        DestroyQueued = true;
        Host.Lifecycle.QueueDestroy(this);
    }

    /// <summary>Destroys the node and its subtree now: OnDisable and OnDestroy run, routines and tweens stop.</summary>
    public void DestroyImmediate()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (IsRoot)
        {
            throw new InvalidOperationException("the scene root cannot be destroyed");
        }

        MarkDestroyed(this);
        _parent?._children.Remove(this);
        _parent = null;
    }

    private static void MarkDestroyed(Node n)
    {
        n.IsDestroyed = true;
        n.Host?.Lifecycle.OnDestroyed(n);
        foreach (var c in n._components.ToArray())
        {
            c.RunDestroy();
        }

        foreach (var child in n._children.ToArray())
        {
            MarkDestroyed(child);
        }
    }

    private void SetHostRecursive(GameHost host)
    {
        Host = host;
        foreach (var c in _children)
        {
            c.SetHostRecursive(host);
        }
    }

    // ---- finding ----

    /// <summary>
    /// Finds a descendant by a relative path of child names ("BG/ColorSelection/BlueToken"), inactive ones included,
    /// as Unity's <c>transform.Find</c>. Returns null when a step is missing.
    /// </summary>
    public Node? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var n = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in n._children)
            {
                if (!c.IsDestroyed && c._name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            n = next;
        }

        return n;
    }

    /// <summary>Like <see cref="Find"/> but throws with the missing path; for screen code that requires the object.</summary>
    public Node FindRequired(string path) =>
        Find(path) ?? throw new InvalidOperationException($"'{Path}' has no child '{path}'");

    /// <summary>Depth-first search of the subtree (not this node) for a node named <paramref name="name"/>.</summary>
    public Node? FindDescendant(string name, bool includeInactive = true)
    {
        foreach (var c in _children)
        {
            if (c.IsDestroyed || (!includeInactive && !c._activeSelf))
            {
                continue;
            }

            if (c._name == name)
            {
                return c;
            }

            var hit = c.FindDescendant(name, includeInactive);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Calls <paramref name="visit"/> for this node and every descendant, parents first.</summary>
    public void Walk(Action<Node> visit)
    {
        visit(this);
        foreach (var c in _children.ToArray())
        {
            c.Walk(visit);
        }
    }

    /// <summary>True when <paramref name="other"/> is this node or one of its ancestors.</summary>
    public bool IsChildOf(Node other)
    {
        for (var n = this; n != null; n = n._parent)
        {
            if (n == other)
            {
                return true;
            }
        }

        return false;
    }

    internal List<Node> ChildList => _children;

    internal List<Component> ComponentList => _components;

    internal RectangleF LocalRectYDown
    {
        get
        {
            var s = Size;
            return new RectangleF(-Pivot.X * s.X, -(1 - Pivot.Y) * s.Y, s.X, s.Y);
        }
    }
}
