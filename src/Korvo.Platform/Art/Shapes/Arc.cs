/*
 * Computes the signed distance to a thick arc, negative inside. The constructor reduces the angles
 * to a start in one turn and a non-negative sweep, and precomputes both end points; Distance then
 * measures to the circle line or to the nearer end.
 */
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Shapes;

/// <summary>
/// A circular arc of the given thickness with round ends. Angles are in degrees, 0 pointing right, growing
/// clockwise on the canvas (y down).
/// </summary>
public sealed class Arc : Shape
{
    private readonly float _cx;
    private readonly float _cy;
    private readonly float _radius;
    private readonly float _half;
    private readonly float _start;
    private readonly float _sweep;
    private readonly float _sx;
    private readonly float _sy;
    private readonly float _ex;
    private readonly float _ey;

    public Arc(float cx, float cy, float radius, float thickness, float startDegrees, float sweepDegrees)
    {
        _cx = cx;
        _cy = cy;
        _radius = radius;
        _half = thickness / 2f;
        // Turns a backward sweep into the same arc drawn forward: start 90, sweep -30 becomes
        // start 60, sweep 30.
        if (sweepDegrees < 0)
        {
            startDegrees += sweepDegrees;
            sweepDegrees = -sweepDegrees;
        }

        _start = Normalize(startDegrees * MathF.PI / 180f);
        _sweep = MathF.Min(sweepDegrees, 360f) * MathF.PI / 180f;
        _sx = cx + (radius * MathF.Cos(_start));
        _sy = cy + (radius * MathF.Sin(_start));
        _ex = cx + (radius * MathF.Cos(_start + _sweep));
        _ey = cy + (radius * MathF.Sin(_start + _sweep));
    }

    /// <summary>
    /// The box of the full circle, however short the sweep is.
    /// </summary>
    public override RectangleF Bounds => new(_cx - _radius - _half, _cy - _radius - _half, 2 * (_radius + _half), 2 * (_radius + _half));

    public override float Distance(float x, float y)
    {
        var dx = x - _cx;
        var dy = y - _cy;
        // Angle past the start, in one turn, so arcs crossing 0 work: start 350 and a point at 10
        // give 20 degrees.
        var a = Normalize(MathF.Atan2(dy, dx) - _start);
        if (a <= _sweep)
        {
            return MathF.Abs(MathF.Sqrt((dx * dx) + (dy * dy)) - _radius) - _half;
        }

        var ds = Hypot(x - _sx, y - _sy);
        var de = Hypot(x - _ex, y - _ey);
        return MathF.Min(ds, de) - _half;
    }

    private static float Hypot(float x, float y) => MathF.Sqrt((x * x) + (y * y));

    /// <summary>
    /// The remainder keeps the sign of a, so negative angles need a full turn added: -90 degrees
    /// becomes 270.
    /// </summary>
    private static float Normalize(float a)
    {
        var twoPi = 2 * MathF.PI;
        a %= twoPi;
        return a < 0 ? a + twoPi : a;
    }
}
