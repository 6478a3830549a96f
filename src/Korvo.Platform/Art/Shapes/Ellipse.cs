/*
 * Estimates the signed distance to an ellipse by dividing a scaled radius error by the length of
 * its gradient.
 */
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Shapes;

/// <summary>An axis-aligned ellipse (distance is a close approximation, exact on the axes).</summary>
public sealed class Ellipse : Shape
{
    private readonly float _cx;
    private readonly float _cy;
    private readonly float _rx;
    private readonly float _ry;

    public Ellipse(float cx, float cy, float rx, float ry)
    {
        _cx = cx;
        _cy = cy;
        _rx = MathF.Max(rx, 1e-3f);
        _ry = MathF.Max(ry, 1e-3f);
    }

    public override RectangleF Bounds => new(_cx - _rx, _cy - _ry, _rx * 2, _ry * 2);

    public override float Distance(float x, float y)
    {
        var px = x - _cx;
        var py = y - _cy;
        // k0 is 1 on the edge. With radii 10 and 5, point (20, 0) has k0 = 2 and k1 = 0.2, giving
        // 2 * 1 / 0.2 = 10.
        var k0 = MathF.Sqrt((px * px / (_rx * _rx)) + (py * py / (_ry * _ry)));
        var k1 = MathF.Sqrt((px * px / (_rx * _rx * _rx * _rx)) + (py * py / (_ry * _ry * _ry * _ry)));
        // At the centre k1 is 0 and the quotient undefined; the nearest edge is the smaller radius
        // away.
        if (k1 < 1e-6f)
        {
            return -MathF.Min(_rx, _ry);
        }

        return k0 * (k0 - 1f) / k1;
    }

    public override Shape Translate(float dx, float dy) => new Ellipse(_cx + dx, _cy + dy, _rx, _ry);
}
