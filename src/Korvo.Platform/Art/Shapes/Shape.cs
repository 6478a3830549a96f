using System.Buffers;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Shapes;

/// <summary>
/// A region described by its signed distance in canvas pixels: negative inside, positive outside, zero on the edge.
/// </summary>
public abstract class Shape
{
    /// <summary>Bounds of the inside region (anything outside has a positive distance).</summary>
    public abstract RectangleF Bounds { get; }

    public abstract float Distance(float x, float y);

    /// <summary>
    /// Signed distances at the pixel centres (x0 + i + 0.5, y + 0.5). Values whose magnitude exceeds
    /// <paramref name="limit"/> may be reported as ±limit (the sign stays right).
    /// </summary>
    public virtual void DistanceRow(int y, int x0, Span<float> distances, float limit)
    {
        var py = y + 0.5f;
        for (var i = 0; i < distances.Length; i++)
        {
            distances[i] = Distance(x0 + i + 0.5f, py);
        }
    }

    public virtual Shape Translate(float dx, float dy) => new TranslatedShape(this, dx, dy);

    public Shape Union(Shape other) => new CombinedShape(this, other, CombineMode.Union);

    public Shape Intersect(Shape other) => new CombinedShape(this, other, CombineMode.Intersect);

    public Shape Subtract(Shape other) => new CombinedShape(this, other, CombineMode.Subtract);

    /// <summary>A band of <paramref name="width"/> centred on the edge.</summary>
    public Shape Stroke(float width) => new StrokeShape(this, width);

    /// <summary>Grows the shape by <paramref name="radius"/> (rounding its outer corners); negative shrinks it.</summary>
    public Shape Expand(float radius) => new ExpandedShape(this, radius);

    internal static float[] Rent(int n) => ArrayPool<float>.Shared.Rent(n);

    internal static void Return(float[] a) => ArrayPool<float>.Shared.Return(a);

    internal static RectangleF Inflate(RectangleF r, float by) => new(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by));

    internal static RectangleF UnionOf(RectangleF a, RectangleF b)
    {
        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        return new RectangleF(x0, y0, MathF.Max(a.Right, b.Right) - x0, MathF.Max(a.Bottom, b.Bottom) - y0);
    }

    internal static RectangleF IntersectionOf(RectangleF a, RectangleF b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        return new RectangleF(x0, y0, MathF.Max(0, MathF.Min(a.Right, b.Right) - x0), MathF.Max(0, MathF.Min(a.Bottom, b.Bottom) - y0));
    }
}
