using System.Numerics;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Scene;

/// <summary>
/// What a component's Render gets: the renderer, the node's matrix from its local y-down space (origin at the
/// pivot) to canvas units, its rect in that space, and the alpha inherited from canvas groups.
/// </summary>
public readonly struct RenderContext
{
    internal RenderContext(GameHost host, IRenderer renderer, Matrix3x2 world, RectangleF rect, float alpha, Matrix3x2 sceneToCanvas)
    {
        Host = host;
        Renderer = renderer;
        World = world;
        Rect = rect;
        Alpha = alpha;
        SceneToCanvas = sceneToCanvas;
    }

    public GameHost Host { get; }

    public IRenderer Renderer { get; }

    public Matrix3x2 World { get; }

    public RectangleF Rect { get; }

    public float Alpha { get; }

    /// <summary>Scene space to canvas (includes the screen shake).</summary>
    public Matrix3x2 SceneToCanvas { get; }

    /// <summary>The render matrix of another node (local y-down space to canvas).</summary>
    public Matrix3x2 WorldOf(Node node) => Matrix3x2.CreateScale(1, -1) * node.LocalToWorld * SceneToCanvas;

    public Color Fade(Color c) => Alpha >= 1f ? c : c.WithAlpha(c.A * Alpha);
}
