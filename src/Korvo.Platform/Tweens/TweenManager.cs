/*
 * Keeps a host's tweens in one list and steps them once per Tick. Cancelling leaves an entry in
 * the list; entries are removed at the end of Tick, so the queries and the replacement check test
 * IsRunning.
 */
namespace Korvo.Platform.Tweens;

/// <summary>The tweens of one host. One tween per target and property: adding one replaces the running one.</summary>
public sealed class TweenManager
{
    private readonly GameHost _host;
    private readonly List<Tweener> _tweens = [];

    private readonly Action<Exception> _onError;

    internal TweenManager(GameHost host)
    {
        _host = host;
        _onError = ex => _host.LogError($"tween callback: {ex}");
    }

    public int Count => _tweens.Count(static t => t.IsRunning);

    internal TTweener Add<TTweener>(TTweener tween)
        where TTweener : Tweener
    {
        foreach (var t in _tweens)
        {
            // The id keeps value tweens of one owner apart: "a" and "b" run side by side, while
            // two without an id replace each other.
            if (t.IsRunning && ReferenceEquals(t.Target, tween.Target) && t.Property == tween.Property && t.Id == tween.Id)
            {
                t.Cancel();
            }
        }

        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Cancels every tween of a target (a node, a component or a value tween's owner).</summary>
    public void CancelAll(object target)
    {
        foreach (var t in _tweens)
        {
            // A colour tween targets the component itself, so a node's tweens are also found
            // through the component's Node.
            if (ReferenceEquals(t.Target, target) || (t.Target is Scene.Component c && ReferenceEquals(c.Node, target)))
            {
                t.Cancel();
            }
        }
    }

    public void Cancel(object target, TweenProperty property)
    {
        foreach (var t in _tweens)
        {
            if (ReferenceEquals(t.Target, target) && t.Property == property)
            {
                t.Cancel();
            }
        }
    }

    public bool IsTweening(object target, TweenProperty? property = null)
    {
        foreach (var t in _tweens)
        {
            if (t.IsRunning && ReferenceEquals(t.Target, target) && (property == null || t.Property == property))
            {
                return true;
            }
        }

        return false;
    }

    internal void Tick()
    {
        var time = _host.Time;
        // The count is fixed up front because a callback may add tweens while the loop runs. With
        // three in the list, a fourth added during a step waits for the next Tick.
        var n = _tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsRunning)
            {
                continue;
            }

            // Checked before stepping, so no value is set on a destroyed node.
            if (t.TargetGone)
            {
                t.Cancel();
                continue;
            }

            t.Step(t.UsesRealTime ? time.UnscaledDeltaTime : time.DeltaTime, _onError);
        }

        // Removing inside the loop would shift the indexes still to be visited.
        _tweens.RemoveAll(static t => !t.IsRunning);
    }
}
