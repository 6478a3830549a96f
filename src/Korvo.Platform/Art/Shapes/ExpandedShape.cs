/*
 * Moves another shape's edge outwards by subtracting a radius from its distances; a negative
 * radius shrinks it.
 */
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Shapes;

/// <summary>Another shape grown (or shrunk) by a fixed distance.</summary>
public sealed class ExpandedShape : Shape
{
    private readonly Shape _inner;
    private readonly float _radius;

    public ExpandedShape(Shape inner, float radius)
    {
        _inner = inner;
        _radius = radius;
    }

    /// <summary>
    /// When shrinking, the inner box is kept, which is still large enough.
    /// </summary>
    public override RectangleF Bounds => Inflate(_inner.Bounds, MathF.Max(0, _radius));

    public override float Distance(float x, float y) => _inner.Distance(x, y) - _radius;

    public override void DistanceRow(int y, int x0, Span<float> distances, float limit)
    {
        // Values shift by the radius afterwards, so the inner limit must be wider: limit 2 and
        // radius 3 ask for 5, since an inner 5 becomes 2.
        _inner.DistanceRow(y, x0, distances, limit + MathF.Abs(_radius));
        for (var i = 0; i < distances.Length; i++)
        {
            distances[i] -= _radius;
        }
    }

    public override Shape Translate(float dx, float dy) => new ExpandedShape(_inner.Translate(dx, dy), _radius);
}
