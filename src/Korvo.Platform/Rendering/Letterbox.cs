using System.Numerics;

namespace Korvo.Platform.Rendering;

/// <summary>How the logical canvas sits in the window: scaled uniformly to fit, centred, with bars on two sides.</summary>
public readonly record struct Letterbox(Vector2 Canvas, Vector2 Window)
{
    public float Scale => MathF.Min(Window.X / Canvas.X, Window.Y / Canvas.Y);

    /// <summary>Top-left corner of the canvas in the window.</summary>
    public Vector2 Offset => (Window - (Canvas * Scale)) / 2f;

    public Vector2 WindowToCanvas(Vector2 window) => Scale > 0 ? (window - Offset) / Scale : Vector2.Zero;

    public Vector2 CanvasToWindow(Vector2 canvas) => (canvas * Scale) + Offset;
}
