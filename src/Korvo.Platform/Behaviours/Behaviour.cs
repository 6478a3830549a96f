using System.Collections;
using Korvo.Platform.Scene;
using Korvo.Platform.Timing;

namespace Korvo.Platform.Behaviours;

/// <summary>
/// Base of game components, with Unity's life cycle: Awake when added to an active node (or when its node first
/// becomes active), OnEnable/OnDisable as it becomes active and enabled or not, Start before its first Update,
/// Update and LateUpdate every frame while active and enabled, OnDestroy when destroyed. Routines started here
/// stop when the node is deactivated or destroyed; invokes stop when the behaviour is destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _nodeActive;
    private bool _onEnableCalled;

    internal bool Awoken { get; private set; }

    internal bool Started { get; set; }

    /// <summary>Whether Update runs; disabling calls OnDisable but keeps routines running (as Unity does).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                if (Awoken && !IsDestroyed)
                {
                    Sync(_nodeActive);
                }
            }
        }
    }

    /// <summary>True when the behaviour is enabled and its node is active in a host's scene.</summary>
    public bool IsActiveAndEnabled => _onEnableCalled;

    /// <summary>The host's frame time (delta time, time scale, ...).</summary>
    protected FrameTime Time => RequireHost().Time;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called with true when the app is paused (window minimized) and false when it resumes.</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Called once when the app ends (window closed or <see cref="GameHost.Quit"/>).</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    // ---- routines ----

    /// <summary>
    /// Starts a routine: it runs at once up to its first yield, then resumes in the routine phase of later frames.
    /// Yield null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another IEnumerator (run nested) or a <see cref="Coroutine"/>.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var host = Host;
        if (host == null || IsDestroyed || !Node.ActiveInHierarchy)
        {
            host?.LogError($"Coroutine couldn't be started because '{(IsDestroyed ? "destroyed" : Node.Path)}' is inactive");
            return Coroutine.Finished(this, routine);
        }

        return host.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops the routine started with this enumerator.</summary>
    public void StopCoroutine(IEnumerator routine) => Host?.Routines.Stop(this, routine);

    public void StopAllCoroutines() => Host?.Routines.StopAll(this);

    // ---- invokes ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="seconds"/> of scaled time.</summary>
    public void Invoke(string methodName, float seconds) => RequireHost().Invokes.Add(this, methodName, seconds, 0);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(repeatRate);
        RequireHost().Invokes.Add(this, methodName, delay, repeatRate);
    }

    public void CancelInvoke() => Host?.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => Host?.Invokes.Cancel(this, methodName);

    public bool IsInvoking() => Host?.Invokes.IsInvoking(this, null) ?? false;

    public bool IsInvoking(string methodName) => Host?.Invokes.IsInvoking(this, methodName) ?? false;

    /// <summary>Sends a message to the first active object named <paramref name="objectName"/> (see <see cref="Node.SendMessage"/>).</summary>
    protected bool SendMessageTo(string objectName, string methodName, object? argument = null) =>
        RequireHost().SendMessageTo(objectName, methodName, argument);

    private GameHost RequireHost() =>
        Host ?? throw new InvalidOperationException($"{GetType().Name} is not in a running scene");

    // ---- life cycle plumbing ----

    internal override void Sync(bool nodeActive)
    {
        if (IsDestroyed)
        {
            return;
        }

        var wasActive = _nodeActive;
        _nodeActive = nodeActive;
        if (nodeActive && !Awoken)
        {
            Awoken = true;
            var host = Host!;
            host.Lifecycle.Register(this);
            host.Guard(this, "Awake", Awake);
            if (IsDestroyed || _nodeActive != nodeActive)
            {
                // destroyed, or deactivated by its own Awake (that nested sync has done the rest)
                return;
            }
        }

        var want = Awoken && nodeActive && _enabled;
        if (want != _onEnableCalled)
        {
            _onEnableCalled = want;
            Host?.Guard(this, want ? "OnEnable" : "OnDisable", want ? OnEnable : OnDisable);
        }

        if (wasActive && !nodeActive)
        {
            StopAllCoroutines();
        }
    }

    internal override void RunDestroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        var host = Host;
        if (_onEnableCalled)
        {
            _onEnableCalled = false;
            host?.Guard(this, "OnDisable", OnDisable);
        }

        base.RunDestroy();
        if (host != null)
        {
            host.Routines.StopAll(this);
            host.Invokes.Cancel(this, null);
            if (Awoken)
            {
                host.Guard(this, "OnDestroy", OnDestroy);
            }
        }
    }

    internal override void ResetCloneState()
    {
        Awoken = false;
        Started = false;
        _nodeActive = false;
        _onEnableCalled = false;
    }

    internal void RunStart() => Host?.Guard(this, "Start", Start);

    // Update and LateUpdate run for every behaviour each frame: no delegate is made for them.
    internal void RunUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception ex)
        {
            Host?.LogException(this, "Update", ex);
        }
    }

    internal void RunLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception ex)
        {
            Host?.LogException(this, "LateUpdate", ex);
        }
    }

    internal void RunQuit() => Host?.Guard(this, "OnApplicationQuit", OnApplicationQuit);

    internal void RunPause(bool paused) => Host?.Guard(this, "OnApplicationPause", () => OnApplicationPause(paused));
}
