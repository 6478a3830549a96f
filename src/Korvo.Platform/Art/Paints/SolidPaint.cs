/*
 * Gives the same colour everywhere, so plain colours work as paints.
 */
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Paints;

public sealed class SolidPaint : Paint
{
    public SolidPaint(Color color) => Color = color;

    public Color Color { get; }

    public override Color At(float x, float y) => Color;
}
