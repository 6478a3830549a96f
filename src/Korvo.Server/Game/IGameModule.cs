namespace Korvo.Server.Game;

/// <summary>
/// A part of the game (lobby, Ludo tables, ...) that registers its request handlers and hooks when the server
/// starts. Modules are added with <see cref="Hosting.KorvoGameBuilder.AddModule{TModule}"/> and register in that
/// order (so a later module can replace a handler an earlier one registered). A module that is
/// <see cref="IDisposable"/> is disposed on stop, on the game thread.
/// </summary>
public interface IGameModule
{
    /// <summary>Called once on the game thread before the server accepts connections.</summary>
    void Register(GameContext context);
}
