/*
 * Describes a circle by its signed distance: negative inside, zero on the edge, positive outside.
 * Moving it yields a new instance.
 */
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Shapes;

public sealed class Circle : Shape
{
    public Circle(float cx, float cy, float radius)
    {
        Cx = cx;
        Cy = cy;
        Radius = radius;
    }

    public float Cx { get; }

    public float Cy { get; }

    public float Radius { get; }

    public override RectangleF Bounds => new(Cx - Radius, Cy - Radius, Radius * 2, Radius * 2);

    public override float Distance(float x, float y)
    {
        var dx = x - Cx;
        var dy = y - Cy;
        return MathF.Sqrt((dx * dx) + (dy * dy)) - Radius;
    }

    public override Shape Translate(float dx, float dy) => new Circle(Cx + dx, Cy + dy, Radius);

    /// <summary>An annulus between <paramref name="innerRadius"/> and <paramref name="outerRadius"/>.</summary>
    public static Shape Ring(float cx, float cy, float outerRadius, float innerRadius) =>
        new Circle(cx, cy, (outerRadius + innerRadius) / 2f).Stroke(outerRadius - innerRadius);
}
