namespace Korvo.Platform;

/// <summary>
/// The state a layer above the platform keeps per host (the game's client context). The host enters it around all
/// the code it runs for that layer: its frame, screen loads, life-cycle callbacks and messages.
/// </summary>
public interface IHostContext
{
    /// <summary>Makes this the current context until the result is disposed; cheap when it already is.</summary>
    IDisposable Enter();
}
