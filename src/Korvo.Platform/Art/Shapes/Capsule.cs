/*
 * Computes the signed distance to a thick line by taking the distance to its centre segment and
 * subtracting the radius, which also rounds the ends.
 */
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Shapes;

/// <summary>A line segment with round ends of the given radius (a thick line).</summary>
public sealed class Capsule : Shape
{
    private readonly float _ax;
    private readonly float _ay;
    private readonly float _bx;
    private readonly float _by;
    private readonly float _r;

    public Capsule(float ax, float ay, float bx, float by, float radius)
    {
        _ax = ax;
        _ay = ay;
        _bx = bx;
        _by = by;
        _r = radius;
    }

    public override RectangleF Bounds
    {
        get
        {
            var x0 = MathF.Min(_ax, _bx) - _r;
            var y0 = MathF.Min(_ay, _by) - _r;
            return new RectangleF(x0, y0, MathF.Abs(_bx - _ax) + (2 * _r), MathF.Abs(_by - _ay) + (2 * _r));
        }
    }

    public override float Distance(float x, float y) => SegmentDistance(x, y, _ax, _ay, _bx, _by) - _r;

    public override Shape Translate(float dx, float dy) => new Capsule(_ax + dx, _ay + dy, _bx + dx, _by + dy, _r);

    /// <summary>
    /// Projects the point onto the segment and clamps the position h to the ends. For (0,0) to
    /// (10,0) and point (13,4), h is 1.3, clamped to 1, and the distance is 5.
    /// </summary>
    internal static float SegmentDistance(float px, float py, float ax, float ay, float bx, float by)
    {
        var pax = px - ax;
        var pay = py - ay;
        var bax = bx - ax;
        var bay = by - ay;
        var len2 = (bax * bax) + (bay * bay);
        // A segment of zero length uses h = 0, which avoids dividing by zero and makes the capsule
        // a circle.
        var h = len2 > 0 ? Math.Clamp(((pax * bax) + (pay * bay)) / len2, 0f, 1f) : 0f;
        var dx = pax - (bax * h);
        var dy = pay - (bay * h);
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }
}
