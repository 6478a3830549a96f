/*
 * Turns closed contours into flat edge arrays and answers signed-distance queries against them.
 * The constructor fills the arrays and the bounds once. Distance scans the edges for one point,
 * while DistanceRow finds the crossings and nearby edges once per row and reuses them for its
 * pixels. Both take the magnitude from Capsule.SegmentDistance and the sign from the winding
 * number, negative where it is not zero.
 */
using System.Numerics;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Shapes;

/// <summary>
/// One or more closed contours filled with the non-zero winding rule (so glyph outlines with holes work).
/// </summary>
public sealed class Polygon : Shape
{
    private readonly Vector2[][] _contours;
    /// <summary>
    /// Edge i runs from (_ax[i], _ay[i]) to (_bx[i], _by[i]); the four arrays share one index, with
    /// the contours back to back.
    /// </summary>
    private readonly float[] _ax;
    private readonly float[] _ay;
    private readonly float[] _bx;
    private readonly float[] _by;
    private readonly RectangleF _bounds;

    public Polygon(params Vector2[][] contours)
    {
        // The point arrays are kept by reference but the edges are copied out of them, so changing
        // a point later would alter Contours and not the distances or bounds.
        _contours = contours.Where(c => c.Length >= 3).ToArray();
        var n = _contours.Sum(c => c.Length);
        _ax = new float[n];
        _ay = new float[n];
        _bx = new float[n];
        _by = new float[n];
        var k = 0;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in _contours)
        {
            for (var i = 0; i < c.Length; i++)
            {
                var a = c[i];
                // The remainder closes the contour: with four points, i = 3 joins point 3 to point
                // 0.
                var b = c[(i + 1) % c.Length];
                _ax[k] = a.X;
                _ay[k] = a.Y;
                _bx[k] = b.X;
                _by[k] = b.Y;
                k++;
                min = Vector2.Min(min, a);
                max = Vector2.Max(max, a);
            }
        }

        // Without edges, min and max still hold their extreme start values, so an empty rectangle
        // is used instead.
        _bounds = n == 0 ? default : new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public IReadOnlyList<Vector2[]> Contours => _contours;

    /// <summary>A polygon with a single contour.</summary>
    public static Polygon Of(params Vector2[] points) => new(points);

    public override RectangleF Bounds => _bounds;

    /// <summary>A regular polygon with <paramref name="sides"/> corners, the first at <paramref name="rotationDegrees"/> (0 = up).</summary>
    public static Polygon Regular(float cx, float cy, float radius, int sides, float rotationDegrees = 0)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            // Counts in half turns, where -0.5 is straight up. With four sides and no rotation, i
            // = 0 gives the top corner and i = 1 gives angle 0, the right one.
            var a = ((rotationDegrees / 180f) - 0.5f + (2f * i / sides)) * MathF.PI;
            pts[i] = new Vector2(cx + (radius * MathF.Cos(a)), cy + (radius * MathF.Sin(a)));
        }

        return new Polygon(pts);
    }

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up (plus the rotation).</summary>
    public static Polygon Star(float cx, float cy, float outerRadius, float innerRadius, int points = 5, float rotationDegrees = 0)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            // Tips and inner corners alternate, half a tip spacing apart: with five points each
            // step is 36 degrees.
            var a = ((rotationDegrees / 180f) - 0.5f + ((float)i / points)) * MathF.PI;
            pts[i] = new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }

        return new Polygon(pts);
    }

    /// <summary>
    /// Moves the points and measures afresh, so distances stay true even under skew or uneven
    /// scale.
    /// </summary>
    public Polygon Transform(Matrix3x2 m) =>
        new(_contours.Select(c => c.Select(p => Vector2.Transform(p, m)).ToArray()).ToArray());

    public override Shape Translate(float dx, float dy) => Transform(Matrix3x2.CreateTranslation(dx, dy));

    public override float Distance(float x, float y)
    {
        var best = float.MaxValue;
        var winding = 0;
        for (var i = 0; i < _ax.Length; i++)
        {
            best = MathF.Min(best, Capsule.SegmentDistance(x, y, _ax[i], _ay[i], _bx[i], _by[i]));
            winding += Crossing(i, x, y);
        }

        return winding != 0 ? -best : best;
    }

    public override void DistanceRow(int y, int x0, Span<float> distances, float limit)
    {
        var py = y + 0.5f;
        var n = distances.Length;

        // Crossings of the scanline through the pixel centres, for the winding number.
        var crossX = new List<(float X, int Dir)>();
        var near = new List<int>();
        for (var i = 0; i < _ax.Length; i++)
        {
            float ya = _ay[i], yb = _by[i];
            // Counts one end of the edge but not the other, so a contour passing through a vertex
            // on the scanline crosses once, not twice. Horizontal edges fail both tests, which
            // keeps the division below from dividing by zero.
            if ((ya <= py && yb > py) || (yb <= py && ya > py))
            {
                var t = (py - ya) / (yb - ya);
                crossX.Add((_ax[i] + (t * (_bx[i] - _ax[i])), yb > ya ? 1 : -1));
            }

            // An edge farther than limit above or below the row cannot give a smaller distance
            // than limit, so it is left out for the whole row.
            if (MathF.Min(ya, yb) - limit <= py && MathF.Max(ya, yb) + limit >= py)
            {
                near.Add(i);
            }
        }

        // Sorting by X lets one index move forward with the pixels, adding each crossing to the
        // winding once.
        crossX.Sort((a, b) => a.X.CompareTo(b.X));
        var ci = 0;
        var winding = 0;
        for (var k = 0; k < n; k++)
        {
            var px = x0 + k + 0.5f;
            while (ci < crossX.Count && crossX[ci].X < px)
            {
                winding += crossX[ci].Dir;
                ci++;
            }

            // Starting at limit caps the result at ±limit. As best shrinks, the test below skips
            // more edges, since one whose X range is farther away than best cannot improve it.
            var best = limit;
            foreach (var i in near)
            {
                if (MathF.Min(_ax[i], _bx[i]) - best > px || MathF.Max(_ax[i], _bx[i]) + best < px)
                {
                    continue;
                }

                best = MathF.Min(best, Capsule.SegmentDistance(px, py, _ax[i], _ay[i], _bx[i], _by[i]));
            }

            distances[k] = winding != 0 ? -best : best;
        }
    }

    /// <summary>
    /// Gives 1 or -1 for an edge crossing the horizontal line left of x, by its direction, and 0
    /// otherwise. The tests must match those in DistanceRow, or the two would disagree on the sign.
    /// </summary>
    private int Crossing(int i, float x, float y)
    {
        float ya = _ay[i], yb = _by[i];
        if ((ya <= y && yb > y) || (yb <= y && ya > y))
        {
            var t = (y - ya) / (yb - ya);
            if (_ax[i] + (t * (_bx[i] - _ax[i])) < x)
            {
                return yb > ya ? 1 : -1;
            }
        }

        return 0;
    }
}
