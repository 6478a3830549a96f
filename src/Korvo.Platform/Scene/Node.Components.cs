namespace Korvo.Platform.Scene;

public sealed partial class Node
{
    /// <summary>Adds a component; its Awake (and OnEnable) run at once when the node is active in a host's scene.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component and lets <paramref name="configure"/> set it up before its Awake runs.</summary>
    public T AddComponent<T>(Action<T> configure)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(configure);
        var c = new T();
        configure(c);
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("cannot add a component to a destroyed node");
        }

        c.Attach(this);
        _components.Add(c);
        Host?.Lifecycle.Refresh(this, false);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The component of type T, added first when missing.</summary>
    public T GetOrAddComponent<T>()
        where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>First component of type T on this node or a descendant (active ones unless asked otherwise).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        return FirstInChildren<T>(this, includeInactive);
    }

    private static T? FirstInChildren<T>(Node n, bool includeInactive)
        where T : class
    {
        var own = n.GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var c in n._children)
        {
            if (c.IsDestroyed || (!includeInactive && !c._activeSelf))
            {
                continue;
            }

            var hit = FirstInChildren<T>(c, includeInactive);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>All components of type T on this node and its descendants, parents first, in child order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy)
        {
            CollectInChildren(this, includeInactive, list);
        }

        return list;
    }

    private static void CollectInChildren<T>(Node n, bool includeInactive, List<T> list)
        where T : class
    {
        foreach (var c in n._components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in n._children)
        {
            if (!child.IsDestroyed && (includeInactive || child._activeSelf))
            {
                CollectInChildren(child, includeInactive, list);
            }
        }
    }

    /// <summary>First component of type T on this node or an ancestor.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public void RemoveComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (_components.Remove(component))
        {
            component.RunDestroy();
        }
    }

    /// <summary>
    /// Calls the method <paramref name="methodName"/> (no parameter, or one that accepts <paramref name="argument"/>)
    /// on every behaviour of this node, as Unity's <c>SendMessage</c>. Inactive nodes receive nothing.
    /// Returns whether some behaviour received it; a missing receiver is logged.
    /// </summary>
    public bool SendMessage(string methodName, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (IsDestroyed || !ActiveInHierarchy)
        {
            return false;
        }

        using var context = Host?.EnterContext();
        var received = false;
        foreach (var c in _components.ToArray())
        {
            if (c is Behaviours.Behaviour b && !c.IsDestroyed && Behaviours.MethodCache.TryCall(b, methodName, argument))
            {
                received = true;
            }
        }

        if (!received)
        {
            Host?.LogError($"SendMessage {methodName} has no receiver on '{Path}'");
        }

        return received;
    }

    /// <summary>
    /// Copies this node with its subtree and components (Unity's <c>Instantiate</c>) under <paramref name="parent"/>
    /// (null = the same parent). References between the copied nodes and components are remapped to the copies;
    /// delegate fields of behaviours are cleared. Awake runs on the copies when they are active.
    /// </summary>
    public Node Clone(Node? parent = null)
    {
        if (IsRoot)
        {
            throw new InvalidOperationException("the scene root cannot be cloned");
        }

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneStructure(map);
        var comps = new List<Component>();
        CopyComponents(this, copy, map, comps);
        foreach (var c in comps)
        {
            CloneFixup.Remap(c, map);
        }

        foreach (var c in comps)
        {
            c.FinishClone();
        }

        var target = parent ?? _parent;
        if (target != null)
        {
            var host = target.Host;
            if (host != null)
            {
                host.Lifecycle.Suspend();
            }

            try
            {
                target.AddChild(copy);
            }
            finally
            {
                host?.Lifecycle.Resume(copy);
            }
        }

        return copy;
    }

    private Node CloneStructure(Dictionary<object, object> map)
    {
        var n = new Node(_name)
        {
            Tag = Tag,
            _activeSelf = _activeSelf,
            SortingOrder = SortingOrder,
            ClipChildren = ClipChildren,
            _anchoredPosition = _anchoredPosition,
            _sizeDelta = _sizeDelta,
            _pivot = _pivot,
            _anchorMin = _anchorMin,
            _anchorMax = _anchorMax,
            _scale = _scale,
            _rotation = _rotation,
        };
        map[this] = n;
        foreach (var c in _children)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var cc = c.CloneStructure(map);
            cc._parent = n;
            n._children.Add(cc);
        }

        return n;
    }

    private static void CopyComponents(Node src, Node dst, Dictionary<object, object> map, List<Component> all)
    {
        foreach (var c in src._components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var cc = c.CloneTo(dst);
            map[c] = cc;
            dst._components.Add(cc);
            all.Add(cc);
        }

        var i = 0;
        foreach (var child in src._children)
        {
            if (!child.IsDestroyed)
            {
                CopyComponents(child, dst._children[i++], map, all);
            }
        }
    }
}
