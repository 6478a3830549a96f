using System.Numerics;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Services;

/// <summary>
/// A short message shown above everything near the bottom of the canvas. The host calls <see cref="Draw"/> each
/// frame after the scene, with its real (unscaled) time; a toast shown without a time starts when first drawn.
/// </summary>
public sealed class Toast
{
    public const float DefaultDuration = 2.5f;
    public const float FontSize = 40f;

    private const float FadeTime = 0.3f;
    private const int CapSlices = 10;
    private static readonly Color Background = new(0.1f, 0.1f, 0.12f, 0.88f);

    private readonly Lock _gate = new();
    private string? _message;
    private float _duration;
    private float? _start;

    public string? Message
    {
        get
        {
            lock (_gate)
            {
                return _message;
            }
        }
    }

    /// <summary>Real time when the message goes away; null before it is first drawn (or when there is none).</summary>
    public float? ExpiresAt
    {
        get
        {
            lock (_gate)
            {
                return _message != null && _start is { } s ? s + _duration : null;
            }
        }
    }

    /// <summary>Shows <paramref name="message"/>, replacing any current one.</summary>
    public void Show(string message, float? now = null, float duration = DefaultDuration)
    {
        lock (_gate)
        {
            _message = message;
            _duration = Math.Max(0.1f, duration);
            _start = now;
        }
    }

    public void Hide()
    {
        lock (_gate)
        {
            _message = null;
        }
    }

    public bool IsVisible(float now)
    {
        lock (_gate)
        {
            return Current(now, out _, out _);
        }
    }

    /// <summary>Draws the toast as a rounded dark pill with white text; does nothing when there is none.</summary>
    public void Draw(IRenderer renderer, Vector2 canvasSize, float now)
    {
        string text;
        float alpha;
        lock (_gate)
        {
            _start ??= _message != null ? now : null;
            if (!Current(now, out text, out alpha))
            {
                return;
            }
        }

        var maxTextWidth = canvasSize.X * 0.8f;
        var size = renderer.MeasureText(text, FontSize);
        var lines = Math.Max(1, (int)MathF.Ceiling(size.X / maxTextWidth));
        var textWidth = Math.Min(size.X, maxTextWidth);
        var lineHeight = Math.Max(size.Y, FontSize);
        var height = (lineHeight * lines) + (FontSize * 0.9f);
        var radius = height / 2f;
        var bodyWidth = textWidth + FontSize;
        var cx = canvasSize.X / 2f;
        var bottom = canvasSize.Y * 0.9f;
        var top = bottom - height;

        DrawPill(renderer, cx, top, bodyWidth, height, radius, Background.WithAlpha(Background.A * alpha));
        var runs = new[] { new TextRun(text, Color.White.WithAlpha(alpha)) };
        var textRect = new RectangleF(cx - (bodyWidth / 2f), top, bodyWidth, height);
        renderer.DrawText(runs, Matrix3x2.Identity, textRect, FontSize, TextAlign.MiddleCenter, lines > 1);
    }

    /// <summary>A rectangle with semicircular ends, built from horizontal bands.</summary>
    private static void DrawPill(IRenderer renderer, float cx, float top, float bodyWidth, float height, float radius, Color color)
    {
        var sliceHeight = height / CapSlices;
        for (var i = 0; i < CapSlices; i++)
        {
            var mid = top + ((i + 0.5f) * sliceHeight);
            var dy = mid - (top + radius);
            var extent = MathF.Sqrt(Math.Max(0f, (radius * radius) - (dy * dy)));
            var half = (bodyWidth / 2f) + extent;
            renderer.DrawRect(Matrix3x2.Identity, new RectangleF(cx - half, top + (i * sliceHeight), half * 2f, sliceHeight), color);
        }
    }

    private bool Current(float now, out string text, out float alpha)
    {
        text = _message ?? string.Empty;
        alpha = 0f;
        if (_message == null)
        {
            return false;
        }

        if (_start is not { } start)
        {
            alpha = 1f;
            return true;
        }

        var left = start + _duration - now;
        if (left <= 0f)
        {
            _message = null;
            return false;
        }

        alpha = Math.Clamp(left / FadeTime, 0f, 1f);
        return true;
    }
}
