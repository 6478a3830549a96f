using Korvo.Platform.Behaviours;

namespace Korvo.Platform.Scene;

/// <summary>
/// Something attached to a <see cref="Node"/>. Game components derive from <see cref="Behaviour"/>;
/// a component needs a public parameterless constructor so it can be added and cloned.
/// </summary>
public abstract class Component
{
    private Node? _node;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => _node ?? throw new InvalidOperationException("component is not attached");

    /// <summary>The host running the node's scene; null while detached.</summary>
    public GameHost? Host => _node?.Host;

    /// <summary>The node's name.</summary>
    public string Name => Node.Name;

    /// <summary>True once the component (or its node) was destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    public T? GetComponent<T>()
        where T : class => Node.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Node.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => Node.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => Node.GetComponentInParent<T>();

    /// <summary>Removes this component from its node (OnDisable and OnDestroy run).</summary>
    public void Destroy() => _node?.RemoveComponent(this);

    internal void Attach(Node node) => _node = node;

    internal virtual void Sync(bool nodeActive)
    {
    }

    internal virtual void RunDestroy() => IsDestroyed = true;

    /// <summary>True when a pointer ray stops at this component's rect (images and texts).</summary>
    protected internal virtual bool IsRaycastTarget => false;

    /// <summary>Draws the component; called by the render pass only, in draw order.</summary>
    protected internal virtual void Render(RenderContext context)
    {
    }

    /// <summary>Called on the copy after <see cref="Node.Clone"/>, once all references were remapped.</summary>
    protected virtual void OnCloned()
    {
    }

    internal Component CloneTo(Node target)
    {
        var copy = (Component)MemberwiseClone();
        copy._node = target;
        copy.IsDestroyed = false;
        copy.ResetCloneState();
        return copy;
    }

    internal void FinishClone() => OnCloned();

    internal virtual void ResetCloneState()
    {
    }
}
