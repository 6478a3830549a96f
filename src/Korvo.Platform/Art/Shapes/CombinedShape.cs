/*
 * Merges two shapes by combining their signed distances point by point, for single points and
 * whole rows alike. Both paths go through Combine, so they follow the same rule.
 */
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Shapes;

/// <summary>Boolean combination of two shapes (min / max of their distances).</summary>
public sealed class CombinedShape : Shape
{
    private readonly Shape _a;
    private readonly Shape _b;
    private readonly CombineMode _mode;

    public CombinedShape(Shape a, Shape b, CombineMode mode)
    {
        _a = a;
        _b = b;
        _mode = mode;
    }

    public override RectangleF Bounds => _mode switch
    {
        CombineMode.Union => UnionOf(_a.Bounds, _b.Bounds),
        CombineMode.Intersect => IntersectionOf(_a.Bounds, _b.Bounds),
        _ => _a.Bounds,
    };

    public override float Distance(float x, float y) => Combine(_a.Distance(x, y), _b.Distance(x, y));

    public override void DistanceRow(int y, int x0, Span<float> distances, float limit)
    {
        _a.DistanceRow(y, x0, distances, limit);
        // The first shape has already filled distances, so the second needs its own buffer. It is
        // cut to the row's length, and the finally block returns it even if a shape throws.
        var tmp = Rent(distances.Length);
        try
        {
            var other = tmp.AsSpan(0, distances.Length);
            _b.DistanceRow(y, x0, other, limit);
            for (var i = 0; i < distances.Length; i++)
            {
                distances[i] = Combine(distances[i], other[i]);
            }
        }
        finally
        {
            Return(tmp);
        }
    }

    public override Shape Translate(float dx, float dy) => new CombinedShape(_a.Translate(dx, dy), _b.Translate(dx, dy), _mode);

    private float Combine(float a, float b) => _mode switch
    {
        CombineMode.Union => MathF.Min(a, b),
        CombineMode.Intersect => MathF.Max(a, b),
        _ => MathF.Max(a, -b),
    };
}
