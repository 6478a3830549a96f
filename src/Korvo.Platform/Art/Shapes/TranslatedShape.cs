/*
 * Moves another shape by shifting the query point back by the offset, which leaves distances
 * unchanged, and the bounds forward.
 */
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Shapes;

/// <summary>Another shape moved by an offset.</summary>
public sealed class TranslatedShape : Shape
{
    private readonly Shape _inner;
    private readonly float _dx;
    private readonly float _dy;

    public TranslatedShape(Shape inner, float dx, float dy)
    {
        _inner = inner;
        _dx = dx;
        _dy = dy;
    }

    public override RectangleF Bounds
    {
        get
        {
            var b = _inner.Bounds;
            return b with { X = b.X + _dx, Y = b.Y + _dy };
        }
    }

    public override float Distance(float x, float y) => _inner.Distance(x - _dx, y - _dy);

    /// <summary>
    /// Adds the offsets around the same inner shape, so repeated moves do not nest wrappers.
    /// </summary>
    public override Shape Translate(float dx, float dy) => new TranslatedShape(_inner, _dx + dx, _dy + dy);
}
