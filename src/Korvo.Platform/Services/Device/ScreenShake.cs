using System.Numerics;

namespace Korvo.Platform.Services;

/// <summary>The desktop's vibration: a short, decaying shake of the drawn canvas.</summary>
public sealed class ScreenShake
{
    private float _start = float.NegativeInfinity;

    public ScreenShake(float duration = 0.3f, float amplitude = 12f)
    {
        Duration = duration;
        Amplitude = amplitude;
    }

    public float Duration { get; }

    /// <summary>Largest offset in canvas units.</summary>
    public float Amplitude { get; }

    public void Start(float now) => _start = now;

    public bool IsActive(float now) => now >= _start && now - _start < Duration;

    /// <summary>Offset to add to the canvas at real time <paramref name="now"/>; zero when not shaking.</summary>
    public Vector2 Offset(float now)
    {
        if (!IsActive(now))
        {
            return Vector2.Zero;
        }

        var t = (now - _start) / Duration;
        var strength = Amplitude * (1f - t);
        var phase = (now - _start) * 90f;
        return new Vector2(MathF.Sin(phase) * strength, MathF.Cos(phase * 1.3f) * strength * 0.5f);
    }
}
