using System.Numerics;

namespace Korvo.Platform.RaylibBackend;

/// <summary>What the window runner drives: one frame at a time, plus what it needs to know between frames.</summary>
public interface IFrameLoop
{
    /// <summary>The logical canvas the next frame is drawn at (follows orientation).</summary>
    Vector2 CanvasSize { get; }

    /// <summary>Name of the screen shown, for screenshots (null before the first).</summary>
    string? ActiveScreen { get; }

    int TargetFrameRate { get; }

    void RunFrame();

    void SetPaused(bool paused);
}
