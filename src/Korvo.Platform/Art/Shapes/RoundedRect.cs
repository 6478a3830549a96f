/*
 * Measures the signed distance to a rounded rectangle by folding the point into one quadrant
 * around the centre.
 */
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Shapes;

/// <summary>An axis-aligned rectangle with circular corners (radius 0 gives sharp corners).</summary>
public sealed class RoundedRect : Shape
{
    private readonly float _cx;
    private readonly float _cy;
    private readonly float _hx;
    private readonly float _hy;
    private readonly float _r;

    public RoundedRect(float x, float y, float width, float height, float radius)
    {
        _hx = width / 2f;
        _hy = height / 2f;
        _cx = x + _hx;
        _cy = y + _hy;
        // Caps the radius at half the shorter side: 100 by 40 with radius 30 gets 20. A negative
        // size makes Math.Clamp throw.
        _r = Math.Clamp(radius, 0, MathF.Min(_hx, _hy));
    }

    public override RectangleF Bounds => new(_cx - _hx, _cy - _hy, _hx * 2, _hy * 2);

    public override float Distance(float x, float y)
    {
        var qx = MathF.Abs(x - _cx) - (_hx - _r);
        var qy = MathF.Abs(y - _cy) - (_hy - _r);
        var ox = MathF.Max(qx, 0);
        var oy = MathF.Max(qy, 0);
        // The root covers points past the corner centres, the other term those within. For 100 by
        // 40 with radius 10, the centre gives 0 - 10 - 10 = -20.
        return MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0) - _r;
    }

    public override Shape Translate(float dx, float dy) =>
        new RoundedRect(_cx - _hx + dx, _cy - _hy + dy, _hx * 2, _hy * 2, _r);
}
