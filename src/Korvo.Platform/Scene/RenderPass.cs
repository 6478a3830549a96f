/*
 * Flattens the node tree into a list in draw order, then uses that list both to draw and to find
 * the node under a point. Build must run first, and again after the tree changes, because HitTest
 * and Draw read only the stored entries. Draw goes through them forwards and HitTest backwards, so
 * the node drawn last is hit first. Clip, alpha and raycast state are inherited on the way down
 * and stored with each entry.
 */
using System.Numerics;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Scene;

/// <summary>
/// Orders the visible nodes for drawing and hit-testing: the normal tree in sibling order, then every subtree with
/// a <see cref="Node.SortingOrder"/> sorted by it. Hidden (inactive, scale 0) subtrees are left out.
/// </summary>
internal sealed class RenderPass
{
    private readonly List<DrawEntry> _entries = [];
    private readonly List<Deferred> _deferred = [];
    /// <summary>
    /// Numbers deferred subtrees in the order they are met, to break ties between equal sorting
    /// orders.
    /// </summary>
    private int _sequence;

    public IReadOnlyList<DrawEntry> Entries => _entries;

    public void Build(Node root)
    {
        _entries.Clear();
        _deferred.Clear();
        _sequence = 0;
        Visit(root, null, 1f, true, true);
        // Picks the lowest order each round instead of sorting once, because visiting a subtree
        // can defer more. With 5 and 7 waiting, if 5 contains a nested 1, the drawing order is 5,
        // 1, 7.
        while (_deferred.Count > 0)
        {
            var best = 0;
            for (var i = 1; i < _deferred.Count; i++)
            {
                var d = _deferred[i];
                var b = _deferred[best];
                if (d.Order < b.Order || (d.Order == b.Order && d.Sequence < b.Sequence))
                {
                    best = i;
                }
            }

            var next = _deferred[best];
            _deferred.RemoveAt(best);
            // Passing true for sortRoot stops the node from being deferred again, which would loop
            // forever.
            Visit(next.Node, next.Clip, next.Alpha, next.Raycast, true);
        }
    }

    private void Visit(Node n, ClipChain? clip, float alpha, bool raycast, bool sortRoot)
    {
        // Checking ActiveSelf is enough here, as children are reached only through visited
        // parents.
        if (n.IsDestroyed || !n.ActiveSelf || n.LocalScale.X == 0 || n.LocalScale.Y == 0)
        {
            return;
        }

        if (n.SortingOrder is int order && !sortRoot)
        {
            // Keeps the inherited clip, alpha and raycast values, so a subtree drawn later is
            // still clipped and faded by its ancestors.
            _deferred.Add(new Deferred(n, clip, alpha, raycast, order, _sequence++));
            return;
        }

        var group = n.GetComponent<CanvasGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            // Nested groups multiply: 0.5 inside 0.5 gives 0.25. Once a group turns raycasts off,
            // no descendant can turn them on again. Alpha 0 does not remove the entries, so they
            // can still be hit.
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            raycast &= group.BlocksRaycasts;
        }

        _entries.Add(new DrawEntry(n, clip, alpha, raycast));
        // The clipping node itself keeps the outer clip; only its children get the new one. They
        // share a single ClipChain instance, which Draw relies on when comparing clips.
        var childClip = n.ClipChildren ? new ClipChain(n, clip) : clip;
        var children = n.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], childClip, alpha, raycast, false);
        }
    }

    /// <summary>Topmost node under the scene-space point that has a raycast target, or null.</summary>
    public Node? HitTest(Vector2 point)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.Raycast || !HasRaycastTarget(e.Node) || !e.Node.ContainsWorldPoint(point))
            {
                continue;
            }

            var inside = true;
            // The point must lie inside each clipping ancestor, so content scrolled out of a
            // viewport cannot be hit.
            for (var c = e.Clip; c != null && inside; c = c.Parent)
            {
                inside = c.Node.ContainsWorldPoint(point);
            }

            if (inside)
            {
                return e.Node;
            }
        }

        return null;
    }

    private static bool HasRaycastTarget(Node n)
    {
        foreach (var c in n.ComponentList)
        {
            if (c is Behaviours.Behaviour { IsActiveAndEnabled: true } && c.IsRaycastTarget)
            {
                return true;
            }
        }

        return false;
    }

    public void Draw(GameHost host, IRenderer renderer, Matrix3x2 sceneToCanvas)
    {
        var flip = Matrix3x2.CreateScale(1, -1);
        ClipChain? current = null;
        var pushed = 0;
        foreach (var e in _entries)
        {
            // ClipChain compares by reference, so consecutive entries under the same clip reuse
            // the pushed rectangles. On a change the whole old chain is popped and the new one
            // pushed.
            if (e.Clip != current)
            {
                for (; pushed > 0; pushed--)
                {
                    renderer.PopClip();
                }

                current = e.Clip;
                pushed = PushChain(renderer, current, sceneToCanvas);
            }

            // Matrices apply left to right: y-down local to y-up local, then to scene, then to
            // canvas.
            var world = flip * e.Node.LocalToWorld * sceneToCanvas;
            var ctx = new RenderContext(host, renderer, world, e.Node.LocalRectYDown, e.Alpha, sceneToCanvas);
            var comps = e.Node.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Behaviours.Behaviour { IsActiveAndEnabled: true })
                {
                    try
                    {
                        c.Render(ctx);
                    }
                    catch (Exception ex)
                    {
                        host.LogException(c, "Render", ex);
                    }
                }
            }
        }

        for (; pushed > 0; pushed--)
        {
            renderer.PopClip();
        }
    }

    /// <summary>
    /// Recurses to the parent first so the outermost clip is pushed first. Returns the number
    /// pushed, which Draw must pop: 2 for a viewport inside another.
    /// </summary>
    private static int PushChain(IRenderer renderer, ClipChain? chain, Matrix3x2 sceneToCanvas)
    {
        if (chain == null)
        {
            return 0;
        }

        var n = PushChain(renderer, chain.Parent, sceneToCanvas);
        renderer.PushClip(CanvasBounds(chain.Node, sceneToCanvas));
        return n + 1;
    }

    /// <summary>Axis-aligned canvas rectangle around the node's rect.</summary>
    public static RectangleF CanvasBounds(Node node, Matrix3x2 sceneToCanvas)
    {
        // Works in y-up local space, hence no flip. Size 100 by 40 with pivot (0.5, 0.5) spans
        // (-50,-20) to (50,20); turned by 90 degrees at canvas scale 1, the bounds become 40 wide
        // and 100 high.
        var s = node.Size;
        var x0 = -node.Pivot.X * s.X;
        var y0 = -node.Pivot.Y * s.Y;
        var m = node.LocalToWorld * sceneToCanvas;
        Span<Vector2> corners =
        [
            Vector2.Transform(new Vector2(x0, y0), m),
            Vector2.Transform(new Vector2(x0 + s.X, y0), m),
            Vector2.Transform(new Vector2(x0, y0 + s.Y), m),
            Vector2.Transform(new Vector2(x0 + s.X, y0 + s.Y), m),
        ];
        var min = corners[0];
        var max = corners[0];
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }

        return new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private readonly record struct Deferred(Node Node, ClipChain? Clip, float Alpha, bool Raycast, int Order, int Sequence);
}

internal readonly record struct DrawEntry(Node Node, ClipChain? Clip, float Alpha, bool Raycast);

/// <summary>
/// Linked list of clipping nodes from the innermost outwards; a null chain means no clipping.
/// </summary>
internal sealed class ClipChain(Node node, ClipChain? parent)
{
    public Node Node { get; } = node;

    public ClipChain? Parent { get; } = parent;
}
