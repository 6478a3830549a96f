using Korvo.Platform;
using Korvo.Platform.Services;

namespace Korvo.Game.Core;

/// <summary>Starts the game on a host: makes its client context, creates the global objects and loads "Splace".</summary>
public static class ClientApp
{
    /// <summary>The first screen.</summary>
    public const string FirstScreen = "Splace";

    /// <summary>
    /// Starts the game. The screens must be registered with the host first; the server named by the settings
    /// should already answer (see <see cref="EmbeddedServer"/>), or the connection keeps trying.
    /// </summary>
    public static ClientContext Start(GameHost host, PlatformServices services, ClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(settings);
        return Start(new ClientContext(host, services, settings));
    }

    /// <summary>Starts the game in a context made beforehand (a test's socket factory or log listener set on it).</summary>
    public static ClientContext Start(ClientContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        using var scope = context.Enter();
        if (Uri.TryCreate(context.Settings.BaseUrl, UriKind.Absolute, out var baseUrl))
        {
            context.Platform.Device.ServerHost = baseUrl.Host;
        }

        CoreObjects.Create(context.Host);
        context.Host.Screens.LoadScreenImmediate(FirstScreen);
        return context;
    }
}
