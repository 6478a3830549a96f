using System.Numerics;

namespace Korvo.Platform.Rendering;

public enum TextAlign
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>How much of a sprite is drawn. Amount 1 (or method None) draws all of it.</summary>
public readonly record struct FillSpec(FillMethod Method, float Amount, bool Clockwise = true, int Origin = 0)
{
    public static readonly FillSpec Full = new(FillMethod.None, 1f);
}

/// <summary>A run of text in one colour, produced from rich-text colour tags.</summary>
public readonly record struct TextRun(string Text, Color Color);

/// <summary>
/// Draws what the render pass hands it. Coordinates are logical canvas units (origin top-left, y down);
/// <c>world</c> maps a node's local space (origin at its pivot) to the canvas.
/// </summary>
public interface IRenderer
{
    void BeginFrame(Vector2 canvasSize, Color clearColor);

    /// <summary>Draws <paramref name="sprite"/> stretched over <paramref name="localRect"/> (x, y, w, h in local units).</summary>
    void DrawSprite(Sprite sprite, in Matrix3x2 world, RectangleF localRect, Color tint, FillSpec fill);

    /// <summary>Draws a solid rectangle (used for placeholders, shadows and debugging).</summary>
    void DrawRect(in Matrix3x2 world, RectangleF localRect, Color color);

    /// <summary>Draws text runs laid out inside <paramref name="localRect"/> with the given size and alignment.</summary>
    void DrawText(IReadOnlyList<TextRun> runs, in Matrix3x2 world, RectangleF localRect, float fontSize, TextAlign align, bool wrap);

    /// <summary>Width and height of a single line of text at a font size.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Distance from the start of a single line of text to a caret before character <paramref name="index"/>.</summary>
    float CaretX(string text, int index, float fontSize) => MeasureText(text[..Math.Clamp(index, 0, text.Length)], fontSize).X;

    /// <summary>Restricts drawing to a rectangle given in canvas units (nested clips intersect).</summary>
    void PushClip(RectangleF canvasRect);

    void PopClip();

    void EndFrame();

    /// <summary>
    /// Writes the last finished frame to a PNG file at <paramref name="path"/>; false when this renderer keeps no
    /// pixels or the file could not be written.
    /// </summary>
    bool SaveFrame(string path) => false;
}
