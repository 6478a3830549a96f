namespace Korvo.Platform.Tweens;

/// <summary>What a tween animates; a node (or component) has at most one running tween per property.</summary>
public enum TweenProperty
{
    Position,
    LocalPosition,
    AnchoredPosition,
    Scale,
    Rotation,
    Size,
    Color,
    Value,
}

public enum LoopType
{
    Restart,
    PingPong,
}

/// <summary>A running tween. Cancel it, or configure it fluently right after creating it.</summary>
public abstract class Tweener
{
    private protected Tweener(object target, TweenProperty property, string? id)
    {
        Target = target;
        Property = property;
        Id = id;
    }

    public object Target { get; }

    public TweenProperty Property { get; }

    internal string? Id { get; }

    public bool IsRunning { get; private protected set; } = true;

    /// <summary>Stops the tween where it is; no completion callback.</summary>
    public void Cancel() => IsRunning = false;

    /// <summary>Jumps to the end value and runs the completion callback.</summary>
    public abstract void Complete();

    internal abstract bool UsesRealTime { get; }

    internal abstract bool TargetGone { get; }

    /// <summary>Advances by dt seconds; false once finished.</summary>
    internal abstract bool Step(float dt, Action<Exception> onError);
}

/// <summary>A tween of a value of type T from its start to an end value.</summary>
public sealed class Tweener<T> : Tweener
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<bool> _gone;
    private readonly T _to;
    private T _from;
    private bool _hasFrom;
    private bool _begun;
    private float _delay;
    private float _elapsed;
    private Func<float, float> _ease = static t => t;
    private Action<T>? _onUpdate;
    private Action? _onComplete;
    private bool _realTime;
    private int _loops = 1;
    private LoopType _loopType;
    private bool _reversed;

    internal Tweener(object target, TweenProperty property, string? id, Func<T> get, Action<T> set, Func<T, T, float, T> lerp, Func<bool> gone, T to, float duration)
        : base(target, property, id)
    {
        _get = get;
        _set = set;
        _lerp = lerp;
        _gone = gone;
        _to = to;
        _from = default!;
        Duration = Math.Max(0, duration);
    }

    public float Duration { get; }

    public T To => _to;

    public Tweener<T> SetDelay(float seconds)
    {
        _delay = Math.Max(0, seconds);
        return this;
    }

    public Tweener<T> SetEase(Ease ease)
    {
        _ease = t => Eases.Evaluate(ease, t);
        return this;
    }

    /// <summary>A custom curve; it should map 0 to 0 and 1 to 1.</summary>
    public Tweener<T> SetEase(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _ease = curve;
        return this;
    }

    /// <summary>Starts from this value instead of the target's value when the tween begins.</summary>
    public Tweener<T> SetFrom(T from)
    {
        _from = from;
        _hasFrom = true;
        return this;
    }

    /// <summary>Runs on real time, ignoring the time scale.</summary>
    public Tweener<T> SetIgnoreTimeScale(bool ignore = true)
    {
        _realTime = ignore;
        return this;
    }

    /// <summary>Repeats <paramref name="count"/> times in all (-1 = forever).</summary>
    public Tweener<T> SetLoops(int count, LoopType type = LoopType.Restart)
    {
        _loops = count == 0 ? 1 : count;
        _loopType = type;
        return this;
    }

    /// <summary>Called after every step with the value just applied (the end value last).</summary>
    public Tweener<T> OnUpdate(Action<T> onUpdate)
    {
        _onUpdate += onUpdate;
        return this;
    }

    public Tweener<T> OnComplete(Action onComplete)
    {
        _onComplete += onComplete;
        return this;
    }

    internal override bool UsesRealTime => _realTime;

    internal override bool TargetGone => _gone();

    public override void Complete()
    {
        if (!IsRunning)
        {
            return;
        }

        if (!_begun)
        {
            Begin();
        }

        Apply(_reversed ? _from : _to, null);
        IsRunning = false;
        _onComplete?.Invoke();
    }

    internal override bool Step(float dt, Action<Exception> onError)
    {
        if (!IsRunning)
        {
            return false;
        }

        if (_delay > 0)
        {
            _delay -= dt;
            if (_delay > 0)
            {
                return true;
            }

            dt = -_delay;
            _delay = 0;
        }

        if (!_begun)
        {
            Begin();
        }

        _elapsed += dt;
        var t = Duration <= 0 ? 1f : Math.Min(1f, _elapsed / Duration);
        if (t < 1f)
        {
            var e = _ease(t);
            Apply(_reversed ? _lerp(_to, _from, e) : _lerp(_from, _to, e), onError);
            return IsRunning;
        }

        Apply(_reversed ? _from : _to, onError);
        if (!IsRunning)
        {
            return false;
        }

        if (_loops < 0 || --_loops > 0)
        {
            _elapsed = 0;
            if (_loopType == LoopType.PingPong)
            {
                _reversed = !_reversed;
            }

            return true;
        }

        IsRunning = false;
        try
        {
            _onComplete?.Invoke();
        }
        catch (Exception ex)
        {
            onError(ex);
        }

        return false;
    }

    private void Begin()
    {
        _begun = true;
        if (!_hasFrom)
        {
            _from = _get();
        }
    }

    private void Apply(T value, Action<Exception>? onError)
    {
        try
        {
            _set(value);
            _onUpdate?.Invoke(value);
        }
        catch (Exception ex) when (onError != null)
        {
            onError(ex);
        }
    }
}
