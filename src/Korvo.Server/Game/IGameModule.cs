namespace Korvo.Server.Game;

/// <summary>
/// A part of the game (lobby, Ludo tables, ...) that registers its request handlers and hooks when the server
/// starts. Every non-abstract implementation with a public parameterless constructor in this assembly is
/// created by <see cref="Hosting.GameServer"/>, lowest <see cref="Order"/> first (so a later module can replace
/// a handler an earlier one registered). A module that is <see cref="IDisposable"/> is disposed on stop, on the game thread.
/// </summary>
public interface IGameModule
{
    int Order => 0;

    /// <summary>Called once on the game thread before the server accepts connections.</summary>
    void Register(GameContext context);
}
