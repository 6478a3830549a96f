using Korvo.Platform.Behaviours;

namespace Korvo.Platform.Screens;

/// <summary>
/// "First instance keeps its object": the first behaviour of type <typeparamref name="T"/> to wake in a host marks
/// its top-level object persistent; a later one (a screen built again) does nothing and reports false.
/// </summary>
public static class PersistentSingleton<T>
    where T : Behaviour
{
    /// <summary>Call from Awake. True for the instance that is kept; false for later ones.</summary>
    public static bool Claim(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var host = instance.Host ?? throw new InvalidOperationException("not in a running scene");
        if (host.Screens.TryGetKeeper(typeof(T), out var keeper) && keeper != instance && !keeper.IsDestroyed)
        {
            return false;
        }

        host.Screens.SetKeeper(typeof(T), instance);
        host.DontDestroyOnLoad(instance.Node);
        return true;
    }
}
