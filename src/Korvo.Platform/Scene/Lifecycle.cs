using Korvo.Platform.Behaviours;

namespace Korvo.Platform.Scene;

/// <summary>
/// Keeps components' life cycle in step with the hierarchy of one host: Awake / OnEnable / OnDisable as nodes are
/// attached, activated and deactivated, deferred destroys, and the list of behaviours that get Start and Update.
/// </summary>
internal sealed class Lifecycle(GameHost host)
{
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<Node> _destroyQueue = [];
    private int _suspended;

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>Holds Awake/OnEnable back while a hierarchy is built (screen designs, clones).</summary>
    public void Suspend() => _suspended++;

    /// <summary>Ends a <see cref="Suspend"/>; the built subtree then wakes in hierarchy order.</summary>
    public void Resume(Node? subtree)
    {
        if (--_suspended == 0 && subtree != null && subtree.Host == host && !subtree.IsDestroyed)
        {
            Refresh(subtree);
        }
    }

    public void Refresh(Node node, bool deep = true)
    {
        if (_suspended > 0 || node.Host != host || node.IsDestroyed)
        {
            return;
        }

        Sync(node, deep);
    }

    // Activity is read afresh for each node: a callback may change the hierarchy while it is walked.
    private static void Sync(Node node, bool deep)
    {
        var comps = node.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            comps[i].Sync(node.ActiveInHierarchy);
            if (node.IsDestroyed)
            {
                return;
            }
        }

        if (!deep)
        {
            return;
        }

        foreach (var child in node.ChildList.ToArray())
        {
            if (child.Parent == node && !child.IsDestroyed)
            {
                Sync(child, true);
            }
        }
    }

    public void Register(Behaviour b) => _behaviours.Add(b);

    public void QueueDestroy(Node node) => _destroyQueue.Add(node);

    public void OnDestroyed(Node node)
    {
        host.Tweens.CancelAll(node);
        host.Pointer.OnNodeDestroyed(node);
    }

    /// <summary>Runs the destroys requested during the frame (and those they request in turn).</summary>
    public void FlushDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var n in batch)
            {
                n.DestroyImmediate();
            }
        }
    }

    public void RunStartsAndUpdates()
    {
        var n = _behaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (!b.Started && b.IsActiveAndEnabled && !b.IsDestroyed)
            {
                b.Started = true;
                b.RunStart();
            }
        }

        for (var i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b.Started && b.IsActiveAndEnabled && !b.IsDestroyed)
            {
                b.RunUpdate();
            }
        }
    }

    public void RunLateUpdates()
    {
        var n = _behaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b.Started && b.IsActiveAndEnabled && !b.IsDestroyed)
            {
                b.RunLateUpdate();
            }
        }
    }

    public void BroadcastPause(bool paused)
    {
        foreach (var b in _behaviours.ToArray())
        {
            if (!b.IsDestroyed)
            {
                b.RunPause(paused);
            }
        }
    }

    public void BroadcastQuit()
    {
        foreach (var b in _behaviours.ToArray())
        {
            if (!b.IsDestroyed)
            {
                b.RunQuit();
            }
        }
    }

    public void Compact() => _behaviours.RemoveAll(static b => b.IsDestroyed);
}
