using Korvo.Server.Game;

namespace Korvo.Server.Hosting;

/// <summary>
/// One module added with <see cref="KorvoGameBuilder.AddModule{TModule}"/>. The module is created by
/// <see cref="GameLoopService"/> (not tracked by the container), which also disposes it on the game thread.
/// </summary>
public sealed record GameModuleRegistration(Func<IServiceProvider, IGameModule> Create);
