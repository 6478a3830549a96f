/*
 * Holds ordered lists of callbacks, one class for callbacks without an argument and one for
 * callbacks that take a value. Invoke walks a snapshot of the list, so listeners may add or remove
 * others while it runs. The caller's error handler decides whether a failing listener stops the
 * round.
 */
namespace Korvo.Platform.Scene;

/// <summary>A list of listeners, like Unity's UnityEvent. Listeners are copied when the component is cloned.</summary>
public sealed class UiEvent : ICloneableField
{
    /// <summary>
    /// Duplicates are kept: a listener added twice is called twice, and each RemoveListener call
    /// takes out one entry.
    /// </summary>
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in order; a throwing listener is reported to <paramref name="onError"/>.</summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        // The array copy fixes this round's listeners: one removed meanwhile is still called, one
        // added waits for the next Invoke.
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception ex) when (onError != null)
            {
                // Without a handler the filter lets the exception reach the caller, and the
                // remaining listeners are skipped.
                onError(ex);
            }
        }
    }

    object ICloneableField.CloneField(Dictionary<object, object> map)
    {
        var copy = new UiEvent();
        // The copy gets its own list but the same delegates, which still act on their original
        // targets.
        copy._listeners.AddRange(_listeners);
        return copy;
    }
}

/// <summary>A list of listeners taking one argument, like Unity's UnityEvent&lt;T&gt;.</summary>
public sealed class UiEvent<T> : ICloneableField
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value, Action<Exception>? onError = null)
    {
        // Iterates over a copy, since changing the list during enumeration would throw.
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception ex) when (onError != null)
            {
                onError(ex);
            }
        }
    }

    object ICloneableField.CloneField(Dictionary<object, object> map)
    {
        var copy = new UiEvent<T>();
        copy._listeners.AddRange(_listeners);
        return copy;
    }
}
