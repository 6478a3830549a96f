using System.Numerics;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Headless;

public enum DrawKind
{
    Sprite,
    Rect,
    Text,
    PushClip,
    PopClip,
}

/// <summary>One recorded renderer call.</summary>
public sealed record DrawCall(DrawKind Kind, Matrix3x2 World, RectangleF Rect, Color Color, string? SpriteName = null, FillSpec Fill = default, string? Text = null, IReadOnlyList<TextRun>? Runs = null, float FontSize = 0);

/// <summary>
/// A renderer that records the draw calls of the last frame. Text is measured with a fixed-width metric:
/// each character is half the font size wide, a line is the font size high.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private List<DrawCall> _current = [];

    /// <summary>The calls of the last completed frame.</summary>
    public IReadOnlyList<DrawCall> LastFrame { get; private set; } = [];

    public int FramesRendered { get; private set; }

    public Vector2 CanvasSize { get; private set; }

    public Color ClearColor { get; private set; }

    public void BeginFrame(Vector2 canvasSize, Color clearColor)
    {
        _current = [];
        CanvasSize = canvasSize;
        ClearColor = clearColor;
    }

    public void DrawSprite(Sprite sprite, in Matrix3x2 world, RectangleF localRect, Color tint, FillSpec fill) =>
        _current.Add(new DrawCall(DrawKind.Sprite, world, localRect, tint, sprite.Name, fill));

    public void DrawRect(in Matrix3x2 world, RectangleF localRect, Color color) =>
        _current.Add(new DrawCall(DrawKind.Rect, world, localRect, color));

    public void DrawText(IReadOnlyList<TextRun> runs, in Matrix3x2 world, RectangleF localRect, float fontSize, TextAlign align, bool wrap) =>
        _current.Add(new DrawCall(DrawKind.Text, world, localRect, runs.Count > 0 ? runs[0].Color : Color.White, Text: string.Concat(runs.Select(r => r.Text)), Runs: runs.ToArray(), FontSize: fontSize));

    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, text.Length == 0 ? 0 : fontSize);

    public void PushClip(RectangleF canvasRect) => _current.Add(new DrawCall(DrawKind.PushClip, Matrix3x2.Identity, canvasRect, Color.Clear));

    public void PopClip() => _current.Add(new DrawCall(DrawKind.PopClip, Matrix3x2.Identity, default, Color.Clear));

    public void EndFrame()
    {
        LastFrame = _current;
        FramesRendered++;
    }

    /// <summary>Canvas-space centre of a recorded call's rect.</summary>
    public static Vector2 CanvasCenter(DrawCall call) =>
        Vector2.Transform(new Vector2(call.Rect.X + (call.Rect.Width / 2), call.Rect.Y + (call.Rect.Height / 2)), call.World);
}
