using System.Numerics;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Scene;

/// <summary>Inner margins of a layout group.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Places the node's active children (and sizes them when asked). Layout runs every frame before drawing and
/// before hit-tests; call <see cref="Rebuild"/> to read the positions at once.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding Padding { get; set; }

    /// <summary>Where the block of children sits when it is smaller than the rect.</summary>
    public TextAlign ChildAlignment { get; set; } = TextAlign.UpperLeft;

    /// <summary>Grows or shrinks the node to fit its children along the layout axis (Unity's ContentSizeFitter).</summary>
    public bool FitContent { get; set; }

    /// <summary>Lays out this group now.</summary>
    public void Rebuild()
    {
        foreach (var c in Node.ChildList)
        {
            foreach (var g in c.GetComponentsInChildren<LayoutGroup>())
            {
                if (g != this && g.IsActiveAndEnabled)
                {
                    g.Arrange(g.LayoutChildren());
                }
            }
        }

        Arrange(LayoutChildren());
    }

    protected abstract void Arrange(List<Node> children);

    internal List<Node> LayoutChildren()
    {
        var list = new List<Node>();
        foreach (var c in Node.ChildList)
        {
            if (c.ActiveSelf && !c.IsDestroyed && c.GetComponent<LayoutIgnore>() == null)
            {
                list.Add(c);
            }
        }

        return list;
    }

    /// <summary>Horizontal (0 left, 0.5 centre, 1 right) and vertical (0 bottom, 0.5 middle, 1 top) factors of an alignment.</summary>
    protected static Vector2 AlignFactors(TextAlign a)
    {
        var i = (int)a;
        return new Vector2((i % 3) * 0.5f, 1f - ((i / 3) * 0.5f));
    }

    /// <summary>Left, bottom, right and top of the rect in local space, inside the padding.</summary>
    protected (float Left, float Bottom, float Right, float Top) Inner()
    {
        var s = Node.Size;
        var left = -Node.Pivot.X * s.X;
        var bottom = -Node.Pivot.Y * s.Y;
        return (left + Padding.Left, bottom + Padding.Bottom, left + s.X - Padding.Right, bottom + s.Y - Padding.Top);
    }

    protected static void Place(Node child, float left, float bottom)
    {
        var s = child.Size;
        child.LocalPosition = new Vector2(left + (child.Pivot.X * s.X), bottom + (child.Pivot.Y * s.Y));
    }

    /// <summary>Sets the node's height (around its pivot, as a content size fitter does).</summary>
    protected void FitHeight(float height)
    {
        if (Math.Abs(Node.Height - height) >= 0.001f)
        {
            Node.Height = height;
        }
    }

    protected void FitWidth(float width)
    {
        if (Math.Abs(Node.Width - width) >= 0.001f)
        {
            Node.Width = width;
        }
    }

    /// <summary>Lays out every enabled group under <paramref name="root"/>, inner groups first.</summary>
    internal static void LayoutTree(Node root)
    {
        foreach (var c in root.ChildList)
        {
            if (c.ActiveSelf && !c.IsDestroyed)
            {
                LayoutTree(c);
            }
        }

        foreach (var comp in root.ComponentList)
        {
            if (comp is LayoutGroup { IsActiveAndEnabled: true } g)
            {
                try
                {
                    g.Arrange(g.LayoutChildren());
                }
                catch (Exception ex)
                {
                    g.Host?.LogException(g, "layout", ex);
                }
            }
        }
    }
}

/// <summary>Marks a child that its parent's layout group leaves alone.</summary>
public sealed class LayoutIgnore : Behaviour
{
}

/// <summary>Stacks children top to bottom (or left to right for <see cref="HorizontalLayoutGroup"/>).</summary>
public class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Stretches children across the inner width.</summary>
    public bool ControlChildWidth { get; set; }

    protected override void Arrange(List<Node> children)
    {
        var total = Padding.Top + Padding.Bottom + (Math.Max(0, children.Count - 1) * Spacing);
        foreach (var c in children)
        {
            total += c.Height;
        }

        if (FitContent)
        {
            FitHeight(total);
        }

        var (left, bottom, right, top) = Inner();
        var f = AlignFactors(ChildAlignment);
        var block = total - Padding.Top - Padding.Bottom;
        var cursor = top - ((1 - f.Y) * (top - bottom - block));
        foreach (var c in children)
        {
            if (ControlChildWidth)
            {
                c.Width = right - left;
            }

            var w = c.Width;
            cursor -= c.Height;
            Place(c, left + (f.X * (right - left - w)), cursor);
            cursor -= Spacing;
        }
    }
}

/// <summary>Places children left to right.</summary>
public class HorizontalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Stretches children across the inner height.</summary>
    public bool ControlChildHeight { get; set; }

    protected override void Arrange(List<Node> children)
    {
        var total = Padding.Left + Padding.Right + (Math.Max(0, children.Count - 1) * Spacing);
        foreach (var c in children)
        {
            total += c.Width;
        }

        if (FitContent)
        {
            FitWidth(total);
        }

        var (left, bottom, right, top) = Inner();
        var f = AlignFactors(ChildAlignment);
        var block = total - Padding.Left - Padding.Right;
        var cursor = left + (f.X * (right - left - block));
        foreach (var c in children)
        {
            if (ControlChildHeight)
            {
                c.Height = top - bottom;
            }

            var h = c.Height;
            Place(c, cursor, bottom + (f.Y * (top - bottom - h)));
            cursor += c.Width + Spacing;
        }
    }
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places children in cells of <see cref="CellSize"/>, row by row from the upper left; children take the cell size.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    public int ConstraintCount { get; set; } = 2;

    protected override void Arrange(List<Node> children)
    {
        var n = children.Count;
        var (left, bottom, right, top) = Inner();
        int cols;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            cols = Math.Max(1, ConstraintCount);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            cols = Math.Max(1, (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
        }
        else
        {
            cols = Math.Max(1, (int)Math.Floor((right - left + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
        }

        var rows = Math.Max(1, (n + cols - 1) / cols);
        var usedCols = Math.Min(cols, Math.Max(1, n));
        var blockW = (usedCols * CellSize.X) + ((usedCols - 1) * Spacing.X);
        var blockH = (rows * CellSize.Y) + ((rows - 1) * Spacing.Y);
        if (FitContent)
        {
            FitHeight(blockH + Padding.Top + Padding.Bottom);
            (left, bottom, right, top) = Inner();
        }

        var f = AlignFactors(ChildAlignment);
        var x0 = left + (f.X * (right - left - blockW));
        var y0 = top - ((1 - f.Y) * (top - bottom - blockH));
        for (var i = 0; i < n; i++)
        {
            var c = children[i];
            c.Size = CellSize;
            var col = i % cols;
            var row = i / cols;
            Place(c, x0 + (col * (CellSize.X + Spacing.X)), y0 - ((row + 1) * CellSize.Y) - (row * Spacing.Y));
        }
    }
}
