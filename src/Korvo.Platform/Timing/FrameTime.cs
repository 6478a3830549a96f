namespace Korvo.Platform.Timing;

/// <summary>
/// The time state of one host, updated once per frame. Scaled time (<see cref="Time"/>, <see cref="DeltaTime"/>)
/// follows <see cref="TimeScale"/>; unscaled and real time do not.
/// </summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;

    /// <summary>Seconds the last frame took, times <see cref="TimeScale"/> (clamped by <see cref="MaximumDeltaTime"/>).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds the last frame took, ignoring the time scale (clamped by <see cref="MaximumDeltaTime"/>).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the first frame, as of the start of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the first frame, as of the start of this frame.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the host started (never clamped, runs while paused).</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Frames run so far (1 during the first frame).</summary>
    public long FrameCount { get; private set; }

    /// <summary>Longest step a single frame may take, so a stall does not jump the game ahead.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Speed of scaled time; 0 pauses scaled waits, invokes and tweens.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    internal void Advance(double realNow)
    {
        var raw = FrameCount == 0 ? 0 : Math.Max(0, realNow - RealtimeSinceStartup);
        var step = Math.Min(raw, MaximumDeltaTime);
        RealtimeSinceStartup = realNow;
        UnscaledDeltaTime = (float)step;
        DeltaTime = (float)(step * _timeScale);
        UnscaledTime += step;
        Time += step * _timeScale;
        FrameCount++;
    }

    internal void SyncReal(double realNow) => RealtimeSinceStartup = realNow;
}
