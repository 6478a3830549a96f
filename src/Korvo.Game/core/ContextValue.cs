namespace Korvo.Game.Core;

/// <summary>
/// A value that looks static to the game code but is kept per <see cref="ClientContext"/>: each client starts
/// from <see cref="Initial"/> and sees only its own changes.
/// </summary>
public sealed class ContextValue<T>(Func<T> initial)
{
    internal Func<T> Initial { get; } = initial;

    /// <summary>The value in <see cref="ClientContext.Current"/>.</summary>
    public T Value
    {
        get => ClientContext.Current.GetValue(this);
        set => ClientContext.Current.SetValue(this, value);
    }
}
