using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Paints;

/// <summary>Colours along the line from (x0, y0) to (x1, y1), constant across it.</summary>
public sealed class LinearGradient : Gradient
{
    private readonly float _x0;
    private readonly float _y0;
    private readonly float _dx;
    private readonly float _dy;
    private readonly float _invLen2;

    public LinearGradient(float x0, float y0, float x1, float y1, params GradientStop[] stops)
        : base(stops)
    {
        _x0 = x0;
        _y0 = y0;
        _dx = x1 - x0;
        _dy = y1 - y0;
        var len2 = (_dx * _dx) + (_dy * _dy);
        _invLen2 = len2 > 0 ? 1f / len2 : 0f;
    }

    /// <summary>Evenly spaced colours from top to bottom of a band.</summary>
    public static LinearGradient Vertical(float top, float bottom, params Color[] colors) =>
        new(0, top, 0, bottom, Even(colors));

    public static LinearGradient Horizontal(float left, float right, params Color[] colors) =>
        new(left, 0, right, 0, Even(colors));

    public override Color At(float x, float y) => Ramp((((x - _x0) * _dx) + ((y - _y0) * _dy)) * _invLen2);
}
