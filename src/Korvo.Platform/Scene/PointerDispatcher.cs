/*
 * Routes pointer and wheel input to handler components found by walking up from the hit node.
 * Process runs press, move, release and wheel in that order, so a press and release reported
 * together still complete as a click. Press chooses the target nodes, and Move and Release reuse
 * them until Release or OnNodeDestroyed clears them. A non-null _data marks a gesture in progress.
 * Focus follows presses but outlives the gesture.
 */
using System.Numerics;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Input;

namespace Korvo.Platform.Scene;

/// <summary>
/// Turns the frame's pointer state into handler calls: down/up/click on the handler above the hit node, drag past
/// a threshold (which cancels the click), wheel scrolls, and keyboard focus for input fields.
/// </summary>
internal sealed class PointerDispatcher(GameHost host)
{
    private Node? _pressNode;
    private Node? _clickNode;
    private Node? _dragNode;
    private bool _dragging;
    /// <summary>
    /// Limits the gesture to one up event: a drag may send it early, and Release then skips it.
    /// </summary>
    private bool _upSent;
    private Vector2 _last;
    /// <summary>
    /// One instance is updated and passed to the down, drag, up and click handlers of a gesture, so
    /// a handler that keeps it sees later values.
    /// </summary>
    private PointerEventData? _data;

    /// <summary>Scene units the pointer must move while down before a drag starts.</summary>
    public float DragThreshold { get; set; } = 12f;

    public IFocusable? Focused { get; private set; }

    public void Process(IInputSource input)
    {
        var pos = host.CanvasToScene(input.PointerPosition);
        if (input.PointerPressed)
        {
            Press(pos);
        }

        if (_data != null && (input.PointerDown || input.PointerReleased))
        {
            Move(pos);
        }

        if (_data != null && input.PointerReleased)
        {
            Release(pos);
        }

        if (input.WheelDelta != 0)
        {
            // Wheel input needs no press; it goes to the nearest scroll handler above whatever is
            // under the pointer now.
            var target = Bubble<IScrollHandler>(host.HitTest(pos));
            if (target != null)
            {
                var e = new PointerEventData { Position = pos, ScrollDelta = input.WheelDelta };
                Send<IScrollHandler>(target, h => h.OnScroll(e));
            }
        }

        _last = pos;
    }

    private void Press(Vector2 pos)
    {
        var hit = host.HitTest(pos);
        _data = new PointerEventData { Position = pos, PressPosition = pos, PressedNode = hit };
        // A node with only a click handler still becomes the press node, so that an up handler on
        // it is told of the release.
        _pressNode = Bubble<IPointerDownHandler>(hit) ?? Bubble<IPointerClickHandler>(hit);
        _clickNode = Bubble<IPointerClickHandler>(hit);
        _dragNode = Bubble<IDragHandler>(hit);
        _dragging = false;
        _upSent = false;
        // Makes Delta zero when Move runs in the same Process call as the press.
        _last = pos;

        var focusNode = Bubble<IFocusable>(hit);
        // Pressing where nothing focusable is found, or where CanFocus is false, passes null and
        // so blurs the current focus.
        SetFocus(focusNode == null ? null : Components<IFocusable>(focusNode).FirstOrDefault(f => f.CanFocus));

        if (_pressNode != null)
        {
            var e = _data;
            Send<IPointerDownHandler>(_pressNode, h => h.OnPointerDown(e));
        }
    }

    private void Move(Vector2 pos)
    {
        var e = _data!;
        e.Delta = pos - _last;
        e.Position = pos;
        // The distance must exceed the threshold: at the default 12, moving from (0,0) to (12,0)
        // starts nothing, while (9,9), about 12.7 away, does. Without a drag node the click
        // survives any movement, provided the release lands on the same click node.
        if (!_dragging && _dragNode != null && Vector2.Distance(pos, e.PressPosition) > DragThreshold)
        {
            _dragging = true;
            e.Dragging = true;
            // When another node takes over the gesture as a drag, the pressed node gets its up
            // now; a node that is both waits for the release.
            if (_pressNode != null && _pressNode != _dragNode)
            {
                SendUp(e);
            }

            _clickNode = null;
            Send<IDragHandler>(_dragNode, h => h.OnBeginDrag(e));

            // the first drag step covers the whole way from the press, so the content follows the pointer
            e.Delta = pos - e.PressPosition;
            Send<IDragHandler>(_dragNode, h => h.OnDrag(e));
        }
        else if (_dragging && e.Delta != Vector2.Zero && _dragNode != null)
        {
            Send<IDragHandler>(_dragNode, h => h.OnDrag(e));
        }
    }

    private void Release(Vector2 pos)
    {
        var e = _data!;
        e.Position = pos;
        SendUp(e);
        // Hit-tests again, since the pointer may have left: the click needs the release to bubble
        // to the node chosen at press.
        if (_clickNode != null && !_dragging && Bubble<IPointerClickHandler>(host.HitTest(pos)) == _clickNode)
        {
            Send<IPointerClickHandler>(_clickNode, h => h.OnPointerClick(e));
        }

        if (_dragging && _dragNode != null)
        {
            Send<IDragHandler>(_dragNode, h => h.OnEndDrag(e));
        }

        _data = null;
        _pressNode = _clickNode = _dragNode = null;
        _dragging = false;
    }

    private void SendUp(PointerEventData e)
    {
        if (!_upSent && _pressNode != null)
        {
            _upSent = true;
            Send<IPointerUpHandler>(_pressNode, h => h.OnPointerUp(e));
        }
    }

    public void SetFocus(IFocusable? target)
    {
        if (target == Focused)
        {
            return;
        }

        var old = Focused;
        // Assigned before the callbacks, so OnBlur already sees the new focus.
        Focused = target;
        if (old != null)
        {
            host.Guard(old as Component, "OnBlur", old.OnBlur);
        }

        if (target != null)
        {
            host.Guard(target as Component, "OnFocus", target.OnFocus);
        }
    }

    /// <summary>
    /// Drops references to the destroyed node without calling OnBlur. Losing any of the three
    /// gesture nodes ends the whole gesture, so nothing more is sent until the next press.
    /// </summary>
    public void OnNodeDestroyed(Node node)
    {
        if (Focused is Component c && c.Node == node)
        {
            Focused = null;
        }

        if (_pressNode == node || _clickNode == node || _dragNode == node)
        {
            _data = null;
            _pressNode = _clickNode = _dragNode = null;
            _dragging = false;
        }
    }

    /// <summary>
    /// Returns the nearest node, starting with n itself, that has an active and enabled T; a
    /// disabled handler is passed over and the search continues upwards. Null in gives null out.
    /// </summary>
    private static Node? Bubble<T>(Node? n)
        where T : class
    {
        for (; n != null; n = n.Parent)
        {
            foreach (var c in n.ComponentList)
            {
                if (c is T && c is Behaviour { IsActiveAndEnabled: true })
                {
                    return n;
                }
            }
        }

        return null;
    }

    private static IEnumerable<T> Components<T>(Node n)
        where T : class
    {
        // Iterates over a copy so a handler may add or remove components. The enabled check runs
        // lazily, just before each handler is yielded, so one handler can disable the next.
        foreach (var c in n.ComponentList.ToArray())
        {
            if (c is T t && c is Behaviour { IsActiveAndEnabled: true })
            {
                yield return t;
            }
        }
    }

    private void Send<T>(Node n, Action<T> call)
        where T : class
    {
        if (n.IsDestroyed)
        {
            return;
        }

        foreach (var h in Components<T>(n))
        {
            host.Guard(h as Component, typeof(T).Name, () => call(h));
        }
    }
}
