using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Paints;

/// <summary>Colours by angle around a centre: offset 0 at <c>startDegrees</c>, growing clockwise to 1 after a full turn.</summary>
public sealed class ConicGradient : Gradient
{
    private readonly float _cx;
    private readonly float _cy;
    private readonly float _start;

    public ConicGradient(float cx, float cy, float startDegrees, params GradientStop[] stops)
        : base(stops)
    {
        _cx = cx;
        _cy = cy;
        _start = startDegrees * MathF.PI / 180f;
    }

    public override Color At(float x, float y)
    {
        var a = MathF.Atan2(y - _cy, x - _cx) - _start;
        var t = a / (2 * MathF.PI);
        t -= MathF.Floor(t);
        return Ramp(t);
    }
}
