/*
 * Makes an outline by taking the absolute value of the inner distance, so both sides of the edge
 * count alike, and subtracting half the width.
 */
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Shapes;

/// <summary>A band of constant width centred on another shape's edge.</summary>
public sealed class StrokeShape : Shape
{
    private readonly Shape _inner;
    private readonly float _half;

    public StrokeShape(Shape inner, float width)
    {
        _inner = inner;
        _half = width / 2f;
    }

    public override RectangleF Bounds => Inflate(_inner.Bounds, _half);

    public override float Distance(float x, float y) => MathF.Abs(_inner.Distance(x, y)) - _half;

    public override void DistanceRow(int y, int x0, Span<float> distances, float limit)
    {
        // Half the width is subtracted below, so the limit grows by it: with limit 2 and width 6,
        // an inner value capped at 5 ends as 2.
        _inner.DistanceRow(y, x0, distances, limit + _half);
        for (var i = 0; i < distances.Length; i++)
        {
            distances[i] = MathF.Abs(distances[i]) - _half;
        }
    }

    public override Shape Translate(float dx, float dy) => new StrokeShape(_inner.Translate(dx, dy), _half * 2f);
}
