using Korvo.Server.Game;
using Microsoft.Extensions.DependencyInjection;

namespace Korvo.Server.Hosting;

/// <summary>
/// Adds game modules to the server composed by <see cref="KorvoGameServiceCollectionExtensions.AddKorvoGame"/>.
/// Modules register their handlers in the order they are added here, so a later one can replace a handler an
/// earlier one registered.
/// </summary>
public sealed class KorvoGameBuilder
{
    internal KorvoGameBuilder(IServiceCollection services) => Services = services;

    public IServiceCollection Services { get; }

    /// <summary>A module created from the services when the server starts (its constructor may ask for any of them).</summary>
    public KorvoGameBuilder AddModule<TModule>()
        where TModule : class, IGameModule
    {
        Services.AddSingleton(new GameModuleRegistration(sp => ActivatorUtilities.CreateInstance<TModule>(sp)));
        return this;
    }

    /// <summary>A module created by the caller.</summary>
    public KorvoGameBuilder AddModule(IGameModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        Services.AddSingleton(new GameModuleRegistration(_ => module));
        return this;
    }
}
