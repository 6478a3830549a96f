/*
 * Turns a position along a gradient into a colour. A subclass computes t from the canvas position
 * in At and passes it to Ramp, which finds the surrounding stops and blends them.
 */
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Paints;

/// <summary>Shared colour ramp of the gradients: stops sorted by offset, clamped at both ends.</summary>
public abstract class Gradient : Paint
{
    private readonly GradientStop[] _stops;

    protected Gradient(GradientStop[] stops)
    {
        if (stops.Length == 0)
        {
            throw new ArgumentException("a gradient needs at least one stop", nameof(stops));
        }

        // The sort is stable and makes a copy. Stops with equal offsets keep their given order,
        // which makes a hard edge: with red then blue at 0.5, t = 0.5 is red and anything above
        // starts from blue.
        _stops = [.. stops.OrderBy(s => s.Offset)];
    }

    /// <summary>Evenly spaced stops.</summary>
    protected static GradientStop[] Even(Color[] colors) =>
        colors.Length == 1 ? [new GradientStop(0, colors[0])] : colors.Select((c, i) => new GradientStop((float)i / (colors.Length - 1), c)).ToArray();

    protected Color Ramp(float t)
    {
        if (t <= _stops[0].Offset)
        {
            return _stops[0].Color;
        }

        for (var i = 1; i < _stops.Length; i++)
        {
            if (t <= _stops[i].Offset)
            {
                var a = _stops[i - 1];
                var b = _stops[i];
                var span = b.Offset - a.Offset;
                return span <= 0 ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Offset) / span);
            }
        }

        return _stops[^1].Color;
    }
}
