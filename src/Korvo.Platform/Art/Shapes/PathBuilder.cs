/*
 * Gathers pen moves into point lists and hands them to Polygon as closed contours. MoveTo starts a
 * contour, the line and curve calls append to it and move the pen, and Close stores the finished
 * list. Build closes whatever is still open before it creates the polygon.
 */
using System.Numerics;

namespace Korvo.Platform.Art.Shapes;

/// <summary>Builds a <see cref="Polygon"/> from lines and Bézier curves (curves are flattened).</summary>
public sealed class PathBuilder
{
    private readonly List<Vector2[]> _contours = [];
    private List<Vector2>? _current;
    private Vector2 _pen;

    /// <summary>Segments per curve; more for large shapes.</summary>
    public int CurveSegments { get; init; } = 16;

    public PathBuilder MoveTo(float x, float y)
    {
        Close();
        _current = [new Vector2(x, y)];
        _pen = new Vector2(x, y);
        return this;
    }

    public PathBuilder LineTo(float x, float y)
    {
        Current().Add(new Vector2(x, y));
        _pen = new Vector2(x, y);
        return this;
    }

    public PathBuilder QuadTo(float cx, float cy, float x, float y)
    {
        var p0 = _pen;
        var c = new Vector2(cx, cy);
        var p1 = new Vector2(x, y);
        var pts = Current();
        // Starts at 1 because the pen position is already in the contour; the last step has t = 1
        // and lands on the end point.
        for (var i = 1; i <= CurveSegments; i++)
        {
            var t = (float)i / CurveSegments;
            var u = 1 - t;
            pts.Add((u * u * p0) + (2 * u * t * c) + (t * t * p1));
        }

        _pen = p1;
        return this;
    }

    public PathBuilder CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        var p0 = _pen;
        var c1 = new Vector2(c1x, c1y);
        var c2 = new Vector2(c2x, c2y);
        var p1 = new Vector2(x, y);
        var pts = Current();
        for (var i = 1; i <= CurveSegments; i++)
        {
            var t = (float)i / CurveSegments;
            var u = 1 - t;
            pts.Add((u * u * u * p0) + (3 * u * u * t * c1) + (3 * u * t * t * c2) + (t * t * t * p1));
        }

        _pen = p1;
        return this;
    }

    public PathBuilder Close()
    {
        if (_current is { Count: >= 3 })
        {
            // Polygon joins the last point to the first itself, so a repeated start point would
            // only add a zero-length edge. A, B, A shrinks to two points here and is then dropped
            // by Polygon.
            if (_current[0] == _current[^1])
            {
                _current.RemoveAt(_current.Count - 1);
            }

            _contours.Add([.. _current]);
        }

        _current = null;
        return this;
    }

    public Polygon Build()
    {
        Close();
        return new Polygon([.. _contours]);
    }

    /// <summary>
    /// The pen stays where it was after Close, so drawing on without MoveTo starts a new contour
    /// there.
    /// </summary>
    private List<Vector2> Current() => _current ??= [_pen];
}
