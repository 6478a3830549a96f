/*
 * Scales the offset from the centre by the inverse radii, so the ramp value is 0 at the centre and
 * 1 on the ellipse with those radii.
 */
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Paints;

/// <summary>Colours by distance from a centre (elliptical when the radii differ).</summary>
public sealed class RadialGradient : Gradient
{
    private readonly float _cx;
    private readonly float _cy;
    private readonly float _irx;
    private readonly float _iry;

    public RadialGradient(float cx, float cy, float rx, float ry, params GradientStop[] stops)
        : base(stops)
    {
        _cx = cx;
        _cy = cy;
        // The minimum radius avoids dividing by zero; a radius of 0 then gives the last stop's
        // colour almost everywhere.
        _irx = 1f / MathF.Max(rx, 1e-3f);
        _iry = 1f / MathF.Max(ry, 1e-3f);
    }

    public static RadialGradient Circle(float cx, float cy, float radius, params Color[] colors) =>
        new(cx, cy, radius, radius, Even(colors));

    public override Color At(float x, float y)
    {
        var u = (x - _cx) * _irx;
        var v = (y - _cy) * _iry;
        return Ramp(MathF.Sqrt((u * u) + (v * v)));
    }
}
