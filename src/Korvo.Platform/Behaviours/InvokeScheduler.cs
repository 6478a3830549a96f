/*
 * Keeps calls that fall due at a later scaled time and makes them by reflection from Tick, which
 * the host runs once per unpaused frame after advancing the clock. Add resolves the method up
 * front, Cancel only flags entries, and Tick alone removes them, so a called method may add or
 * cancel while the loop runs.
 */
namespace Korvo.Platform.Behaviours;

/// <summary>Delayed and repeating calls by method name, on scaled time.</summary>
internal sealed class InvokeScheduler(GameHost host)
{
    private readonly List<Entry> _entries = [];

    public void Add(Behaviour owner, string methodName, float delay, float repeat)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (owner.IsDestroyed)
        {
            return;
        }

        var method = MethodCache.Find(owner.GetType(), methodName, null);
        // Find may return a method with one reference-type parameter, which a call without
        // arguments can't use.
        if (method == null || method.GetParameters().Length != 0)
        {
            host.LogError($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }

        _entries.Add(new Entry(owner, methodName, method, host.Time.Time + Math.Max(0, delay), repeat));
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && (methodName == null || e.Name == methodName))
            {
                e.Cancelled = true;
            }
        }
    }

    public bool IsInvoking(Behaviour owner, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.Owner == owner && (methodName == null || e.Name == methodName))
            {
                return true;
            }
        }

        return false;
    }

    public void Tick()
    {
        const double epsilon = 1e-7;
        var now = host.Time.Time;
        // Entries added by a called method land past n and wait for a later frame, even with zero
        // delay.
        var n = _entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Owner.IsDestroyed || now + epsilon < e.Due)
            {
                continue;
            }

            if (e.Repeat > 0)
            {
                // Counts from the due time, not from now, so calls don't drift. Due 1.0, repeat
                // 0.5, now 2.2: one call now, Due becomes 1.5, and the next frame calls again.
                e.Due += e.Repeat;
            }
            else
            {
                // Flagged before the call, so this entry no longer counts for IsInvoking while its
                // method runs.
                e.Cancelled = true;
            }

            try
            {
                e.Method.Invoke(e.Owner, null);
            }
            catch (System.Reflection.TargetInvocationException ex)
            {
                host.LogException(e.Owner, e.Name, ex.InnerException ?? ex);
            }
        }

        _entries.RemoveAll(static e => e.Cancelled || e.Owner.IsDestroyed);
    }

    private sealed class Entry(Behaviour owner, string name, System.Reflection.MethodInfo method, double due, float repeat)
    {
        public Behaviour Owner { get; } = owner;

        public string Name { get; } = name;

        public System.Reflection.MethodInfo Method { get; } = method;

        public double Due { get; set; } = due;

        public float Repeat { get; } = repeat;

        public bool Cancelled { get; set; }
    }
}
