using System.Collections;
using Korvo.Platform.Behaviours;

namespace Korvo.Platform.Scene;

/// <summary>
/// Named animation states, each a short scripted animation: a routine, or a timed function of progress 0..1
/// (optionally looping). <see cref="Play"/> switches state; the default state plays whenever the node becomes active.
/// </summary>
public sealed class Animator : Behaviour
{
    private Dictionary<string, Func<Animator, IEnumerator>> _states = new(StringComparer.Ordinal);
    private Coroutine? _running;

    /// <summary>State played when the animator becomes active (and after a non-looping state, none).</summary>
    public string? DefaultState { get; set; }

    /// <summary>Speed factor of timed states.</summary>
    public float Speed { get; set; } = 1f;

    public string? CurrentState { get; private set; }

    /// <summary>True while the current state's animation is still running.</summary>
    public bool IsPlaying => _running is { IsRunning: true };

    /// <summary>Raised with the state's name when its animation ends by itself.</summary>
    public UiEvent<string> StateFinished { get; private set; } = new();

    public IReadOnlyCollection<string> States => _states.Keys;

    /// <summary>Adds a state run as a routine (yields as in any routine).</summary>
    public Animator AddState(string name, Func<Animator, IEnumerator> routine)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(routine);
        _states[name] = routine;
        return this;
    }

    /// <summary>Adds a state that calls <paramref name="apply"/> each frame with progress 0..1 over <paramref name="seconds"/>.</summary>
    public Animator AddState(string name, float seconds, Action<Animator, float> apply, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(apply);
        return AddState(name, a => Timed(a, seconds, apply, loop));
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Switches to the state (restarting it when it is the current one). Unknown names are logged.</summary>
    public void Play(string state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!_states.TryGetValue(state, out var routine))
        {
            Host?.LogError($"Animator on '{Node.Path}' has no state '{state}'");
            return;
        }

        StopCurrent();
        CurrentState = state;
        if (IsActiveAndEnabled)
        {
            _running = StartCoroutine(Run(state, routine));
        }
    }

    public bool IsInState(string state) => CurrentState == state;

    /// <summary>Stops the running animation and leaves the state empty.</summary>
    public void Stop()
    {
        StopCurrent();
        CurrentState = null;
    }

    protected override void OnEnable()
    {
        var state = CurrentState ?? DefaultState;
        if (state != null && _states.ContainsKey(state))
        {
            Play(state);
        }
    }

    protected override void OnDisable() => StopCurrent();

    private void StopCurrent()
    {
        if (_running != null)
        {
            StopCoroutine(_running);
            _running = null;
        }
    }

    private IEnumerator Run(string state, Func<Animator, IEnumerator> routine)
    {
        yield return routine(this);
        _running = null;
        StateFinished.Invoke(state, ex => Host?.LogException(this, "StateFinished", ex));
    }

    private static IEnumerator Timed(Animator a, float seconds, Action<Animator, float> apply, bool loop)
    {
        var t = 0f;
        apply(a, 0f);
        do
        {
            while (t < seconds)
            {
                yield return null;
                t += a.Time.DeltaTime * a.Speed;
                apply(a, seconds <= 0 ? 1f : Math.Min(1f, t / seconds));
            }

            if (loop)
            {
                t -= seconds;
            }
        }
        while (loop && seconds > 0);
    }

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        _states = new Dictionary<string, Func<Animator, IEnumerator>>(_states, StringComparer.Ordinal);
        _running = null;
    }
}
