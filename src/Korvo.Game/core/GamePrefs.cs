namespace Korvo.Game.Core;

/// <summary>
/// The game's persistent preferences (string and integer values by key), in the current client's store
/// (<see cref="ClientContext.Prefs"/>: the host's preference store, or memory in a context without services).
/// </summary>
public static class GamePrefs
{
    private static IGamePrefsStore Store => ClientContext.Current.Prefs;

    public static void Use(IGamePrefsStore store) => ClientContext.Current.Prefs = store;

    public static string GetString(string key, string defaultValue = "") =>
        Store.TryGet(key, out var v) && v is string s ? s : defaultValue;

    public static int GetInt(string key, int defaultValue = 0) =>
        Store.TryGet(key, out var v) && v is int i ? i : defaultValue;

    public static void SetString(string key, string value) => Store.Set(key, value);

    public static void SetInt(string key, int value) => Store.Set(key, value);

    public static bool HasKey(string key) => Store.TryGet(key, out _);

    public static void DeleteKey(string key) => Store.Delete(key);

    public static void DeleteAll() => Store.DeleteAll();
}

/// <summary>Where preferences live; values are strings or ints, each key keeping the type it was last set with.</summary>
public interface IGamePrefsStore
{
    bool TryGet(string key, out object? value);

    void Set(string key, object value);

    void Delete(string key);

    void DeleteAll();
}

/// <summary>Preferences kept in memory only.</summary>
public sealed class MemoryPrefsStore : IGamePrefsStore
{
    private readonly Dictionary<string, object> _values = [];

    public bool TryGet(string key, out object? value)
    {
        var found = _values.TryGetValue(key, out var v);
        value = v;
        return found;
    }

    public void Set(string key, object value) => _values[key] = value;

    public void Delete(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();
}

/// <summary>Preferences in the platform's per-profile store.</summary>
public sealed class PlatformPrefsStore(Korvo.Platform.Services.Prefs prefs) : IGamePrefsStore
{
    public bool TryGet(string key, out object? value)
    {
        value = null;
        if (!prefs.HasKey(key))
        {
            return false;
        }

        var s = prefs.GetString(key, "\0");
        value = s != "\0" ? s : prefs.GetInt(key);
        return true;
    }

    public void Set(string key, object value)
    {
        if (value is int i)
        {
            prefs.SetInt(key, i);
        }
        else
        {
            prefs.SetString(key, (string)value);
        }
    }

    public void Delete(string key) => prefs.DeleteKey(key);

    public void DeleteAll() => prefs.DeleteAll();
}
