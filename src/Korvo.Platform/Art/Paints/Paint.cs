using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art.Paints;

/// <summary>Colour as a function of the canvas position (straight alpha).</summary>
public abstract class Paint
{
    public abstract Color At(float x, float y);

    public static implicit operator Paint(Color c) => new SolidPaint(c);
}
