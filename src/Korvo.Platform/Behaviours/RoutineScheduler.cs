/*
 * Runs coroutines for behaviours: Start takes the first step at once, and Tick later resumes those
 * that are ready, passing scaled time, real time and frame count. Stop and StopAll leave routines
 * in the list; only Tick removes those no longer running.
 */
using System.Collections;

namespace Korvo.Platform.Behaviours;

/// <summary>The routines of one host, resumed once per frame in start order.</summary>
internal sealed class RoutineScheduler(GameHost host)
{
    private readonly List<Coroutine> _routines = [];

    public int Count => _routines.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine, this);
        var t = host.Time;
        // This step runs before the routine is listed, so Stop and StopAll can't find it if called
        // from inside it.
        if (co.Step(t.Time, t.RealtimeSinceStartup, t.FrameCount, ex => host.LogException(owner, "routine", ex)))
        {
            _routines.Add(co);
        }

        return co;
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        foreach (var co in _routines)
        {
            if (co.Owner == owner && co.Root == routine)
            {
                co.Stop();
            }
        }
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in _routines)
        {
            if (co.Owner == owner)
            {
                co.Stop();
            }
        }
    }

    public void Tick()
    {
        var t = host.Time;
        // Routines started during this pass land past n, so they aren't stepped twice in one
        // frame.
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var co = _routines[i];
            if (co.IsRunning && co.IsReady(t.Time, t.RealtimeSinceStartup, t.FrameCount))
            {
                co.Step(t.Time, t.RealtimeSinceStartup, t.FrameCount, ex => host.LogException(co.Owner, "routine", ex));
            }
        }

        _routines.RemoveAll(static c => !c.IsRunning);
    }
}
