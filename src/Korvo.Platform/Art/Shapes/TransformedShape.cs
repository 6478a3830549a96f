/*
 * Places another shape under a matrix by mapping each query point back through the inverse and
 * scaling the inner distance to canvas units. The constructor computes the inverse and scale once.
 * DistanceRow and Translate are inherited, so rows go through Distance pixel by pixel and a move
 * wraps this shape in a TranslatedShape.
 */
using System.Numerics;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Shapes;

/// <summary>Another shape under a similarity transform (rotation, uniform scale, translation).</summary>
public sealed class TransformedShape : Shape
{
    private readonly Shape _inner;
    private readonly Matrix3x2 _transform;
    private readonly Matrix3x2 _inverse;
    private readonly float _scale;

    public TransformedShape(Shape inner, Matrix3x2 transform)
    {
        _inner = inner;
        _transform = transform;
        if (!Matrix3x2.Invert(transform, out _inverse))
        {
            throw new ArgumentException("transform is not invertible", nameof(transform));
        }

        // The determinant is the area factor, so its root is the length factor: scaling by 3 gives
        // 9, then 3. Abs allows mirroring, and one factor is exact only for uniform scale.
        _scale = MathF.Sqrt(MathF.Abs(transform.GetDeterminant()));
    }

    /// <summary>Rotates <paramref name="shape"/> by <paramref name="degrees"/> (clockwise on the canvas) about a point.</summary>
    public static Shape Rotate(Shape shape, float degrees, float cx, float cy) =>
        new TransformedShape(shape, Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, new Vector2(cx, cy)));

    public override RectangleF Bounds
    {
        get
        {
            var b = _inner.Bounds;
            Span<Vector2> c =
            [
                Vector2.Transform(new Vector2(b.X, b.Y), _transform),
                Vector2.Transform(new Vector2(b.Right, b.Y), _transform),
                Vector2.Transform(new Vector2(b.X, b.Bottom), _transform),
                Vector2.Transform(new Vector2(b.Right, b.Bottom), _transform),
            ];
            // Rotation can make any corner the extreme one, so all four are compared.
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    public override float Distance(float x, float y)
    {
        var p = Vector2.Transform(new Vector2(x, y), _inverse);
        return _inner.Distance(p.X, p.Y) * _scale;
    }
}
