using Korvo.Platform;
using Korvo.Platform.Services;

namespace Korvo.Game.Core;

/// <summary>Starts the game on a host: wires the services, creates the global objects and loads "Splace".</summary>
public static class ClientApp
{
    /// <summary>The first screen.</summary>
    public const string FirstScreen = "Splace";

    /// <summary>
    /// Starts the game. The screens must be registered with the host first; the server named by the settings
    /// should already answer (see <see cref="EmbeddedServer"/>), or the connection keeps trying.
    /// </summary>
    public static void Start(GameHost host, PlatformServices services, ClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(settings);
        Config_Server.Settings = settings;
        ClientServices.Use(host, services);
        if (Uri.TryCreate(settings.BaseUrl, UriKind.Absolute, out var baseUrl))
        {
            services.Device.ServerHost = baseUrl.Host;
        }

        CoreObjects.Create(host);
        host.Screens.LoadScreenImmediate(FirstScreen);
    }
}
