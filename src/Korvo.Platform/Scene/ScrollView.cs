using System.Numerics;
using Korvo.Platform.Behaviours;

namespace Korvo.Platform.Scene;

/// <summary>
/// Scrolls <see cref="Content"/> inside the clipping <see cref="Viewport"/> by drag (with inertia) and wheel,
/// moving the content's anchored position, clamped so the content covers the viewport. Disable the component to
/// turn scrolling off. On Awake it uses the children "Viewport" and "Viewport/Content", creating what is missing;
/// the content is then anchored to the viewport's top (anchored y 0 = scrolled to the top).
/// </summary>
public sealed class ScrollView : Behaviour, IDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;

    public Node? Viewport { get; set; }

    public Node? Content { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Scene units scrolled per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    public bool IsDragging => _dragging;

    public Vector2 Velocity => _velocity;

    /// <summary>1 when scrolled to the top, 0 at the bottom (1 as well when the content fits).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (view, content) = Bounds();
            var range = content.Height - view.Height;
            return range <= 0 ? 1f : Math.Clamp((content.Top - view.Top) / range, 0f, 1f) is var down ? 1f - down : 1f;
        }
        set
        {
            var (view, content) = Bounds();
            var range = content.Height - view.Height;
            if (range > 0 && Content != null)
            {
                var want = view.Top + ((1f - Math.Clamp(value, 0f, 1f)) * range);
                Content.AnchoredPosition += new Vector2(0, want - content.Top);
            }
        }
    }

    /// <summary>0 when scrolled to the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var (view, content) = Bounds();
            var range = content.Width - view.Width;
            return range <= 0 ? 0f : Math.Clamp((view.Left - content.Left) / range, 0f, 1f);
        }
        set
        {
            var (view, content) = Bounds();
            var range = content.Width - view.Width;
            if (range > 0 && Content != null)
            {
                var want = view.Left - (Math.Clamp(value, 0f, 1f) * range);
                Content.AnchoredPosition += new Vector2(want - content.Left, 0);
            }
        }
    }

    /// <summary>Stops coasting.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    protected override void Awake()
    {
        Viewport ??= Node.Find("Viewport") ?? MakeViewport();
        Viewport.ClipChildren = true;
        if (Content == null)
        {
            Content = Viewport.Find("Content");
            if (Content == null)
            {
                Content = Viewport.AddChild("Content");
                Content.AnchorMin = new Vector2(0, 1);
                Content.AnchorMax = new Vector2(1, 1);
                Content.Pivot = new Vector2(0.5f, 1);
                Content.SizeDelta = new Vector2(0, Viewport.Height);
                Content.AnchoredPosition = Vector2.Zero;
            }
        }
    }

    private Node MakeViewport()
    {
        var v = Node.AddChild("Viewport");
        v.Stretch();
        return v;
    }

    void IDragHandler.OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        var d = Restrict(ToViewport(e.Delta));
        MoveBy(d);
        var dt = Host?.Time.UnscaledDeltaTime ?? 0;
        if (dt > 0)
        {
            _velocity = Vector2.Lerp(_velocity, d / dt, Math.Min(1f, dt * 10f));
        }
    }

    void IDragHandler.OnEndDrag(PointerEventData e) => _dragging = false;

    void IScrollHandler.OnScroll(PointerEventData e)
    {
        _velocity = Vector2.Zero;
        var d = Vertical ? new Vector2(0, -e.ScrollDelta * ScrollSensitivity) : new Vector2(e.ScrollDelta * ScrollSensitivity, 0);
        MoveBy(Restrict(d));
    }

    protected override void LateUpdate()
    {
        if (Content == null || Viewport == null)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        if (!_dragging && Inertia && _velocity != Vector2.Zero && dt > 0)
        {
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.Length() < 1f)
            {
                _velocity = Vector2.Zero;
            }

            MoveBy(Restrict(_velocity * dt));
        }
        else if (!_dragging)
        {
            MoveBy(Vector2.Zero);
        }
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    private Vector2 Restrict(Vector2 d) => new(Horizontal ? d.X : 0, Vertical ? d.Y : 0);

    private Vector2 ToViewport(Vector2 sceneDelta)
    {
        if (Viewport == null)
        {
            return sceneDelta;
        }

        var m = Viewport.WorldToLocal;
        return Vector2.TransformNormal(sceneDelta, m);
    }

    /// <summary>Moves the content, then pulls it back so that it covers the viewport (or sits at its top left).</summary>
    private void MoveBy(Vector2 d)
    {
        if (Content == null)
        {
            return;
        }

        if (d != Vector2.Zero)
        {
            Content.AnchoredPosition += d;
        }

        var (view, content) = Bounds();
        var fix = Vector2.Zero;
        if (content.Height <= view.Height || content.Top < view.Top)
        {
            fix.Y = view.Top - content.Top;
        }
        else if (content.Bottom > view.Bottom)
        {
            fix.Y = view.Bottom - content.Bottom;
        }

        if (content.Width <= view.Width || content.Left > view.Left)
        {
            fix.X = view.Left - content.Left;
        }
        else if (content.Right < view.Right)
        {
            fix.X = view.Right - content.Right;
        }

        // rounding noise of the rect arithmetic is not a correction
        fix = Restrict(new Vector2(MathF.Abs(fix.X) < 0.01f ? 0 : fix.X, MathF.Abs(fix.Y) < 0.01f ? 0 : fix.Y));
        if (fix != Vector2.Zero)
        {
            // rounded so that a clamp to an edge lands on whole values (the top is exactly 0)
            var ap = Content.AnchoredPosition + fix;
            Content.AnchoredPosition = new Vector2(
                fix.X != 0 ? MathF.Round(ap.X, 3) : ap.X,
                fix.Y != 0 ? MathF.Round(ap.Y, 3) : ap.Y);
            if ((fix.Y != 0 && Math.Sign(fix.Y) != Math.Sign(_velocity.Y)) || (fix.X != 0 && Math.Sign(fix.X) != Math.Sign(_velocity.X)))
            {
                _velocity = Vector2.Zero;
            }
        }
    }

    /// <summary>Viewport and content rects in the viewport's local space (y up).</summary>
    private (Edges View, Edges Content) Bounds()
    {
        if (Viewport == null || Content == null)
        {
            return default;
        }

        var vs = Viewport.Size;
        var view = new Edges(-Viewport.Pivot.X * vs.X, -Viewport.Pivot.Y * vs.Y, vs.X, vs.Y);
        var cs = Content.Size * new Vector2(Content.LocalScale.X, Content.LocalScale.Y);
        var p = Content.Parent == Viewport ? Content.LocalPosition : Viewport.InverseTransformPoint(Content.Position);
        var content = new Edges(p.X - (Content.Pivot.X * cs.X), p.Y - (Content.Pivot.Y * cs.Y), cs.X, cs.Y);
        return (view, content);
    }

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        _velocity = Vector2.Zero;
        _dragging = false;
    }

    private readonly record struct Edges(float Left, float Bottom, float Width, float Height)
    {
        public float Right => Left + Width;

        public float Top => Bottom + Height;
    }
}
