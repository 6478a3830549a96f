using System.Globalization;
using Korvo.DevTools;
using Korvo.Game.Assets.Art;
using Korvo.Game.Core;
using Korvo.Game.Screens;
using Korvo.Platform;
using Korvo.Platform.Art;
using Korvo.Platform.Art.Fonts;
using Korvo.Platform.Input;
using Korvo.Platform.RaylibBackend;
using Korvo.Platform.Services;
using Korvo.Platform.Timing;
using Korvo.Server.Hosting;

namespace Korvo.Client;

internal static class Program
{
    private static int Main(string[] args)
    {
        ClientConfiguration config;
        try
        {
            config = ClientConfiguration.Load(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }

        var section = config.Configuration.GetSection(ClientConfiguration.SectionName);
        var screenshots = section["Screenshot"] is { Length: > 0 } dir ? Path.GetFullPath(dir) : null;
        double? exitAfter = double.TryParse(section["ExitAfter"], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 ? seconds : null;
        long? exitAfterFrames = long.TryParse(config.Configuration["frames"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) && frames > 0 ? frames : null;

        var fontPath = Path.Combine(AppContext.BaseDirectory, KorvoArt.FontPath);
        using var app = new RaylibApp(new RaylibAppOptions
        {
            FontPath = fontPath,
            ScreenshotFolder = screenshots,
            ExitAfterSeconds = exitAfter,
            ExitAfterFrames = exitAfterFrames,
            DrawEveryFrame = IsOn(config.Configuration["always-draw"]),
            Timings = IsOn(config.Configuration["timings"]),
        });

        var sprites = new SpriteLibrary(line => Log.Warn(line));
        KorvoArt.Register(sprites, OutlineFont.Load(fontPath));

        // Draw the rest of the art on a worker while the splash is up, so later screens open at once.
        _ = Task.Run(() => sprites.Prepare(sprites.Paths));
        string? Option(string key) => config.Configuration[key];
        var scenario = DevScenarios.Find(Option);
        var input = scenario is { Scenario.UsesTapInput: true } ? new TapInput(app.Input) : null;
        var host = new GameHost(app.Renderer, (IInputSource?)input ?? app.Input, sprites, new RealClock(), app.Audio)
        {
            Logger = Log.For("Host"),
        };

        using var services = PlatformServices.Create(config.Profile, app.Audio, app.Clipboard, host.MainThread,
            new PlatformServicesOptions { ProtectedPrefKeys = ["AT"] });
        using var binding = HostBinding.Bind(host, services);
        services.Audio.LoadFolder("sounds");

        GameServer? server = null;
        if (config.Server == null)
        {
            server = EmbeddedServer.EnsureAsync(config.Settings.BaseUrl, config.Configuration, null).GetAwaiter().GetResult();
        }

        try
        {
            ScreenCatalog.RegisterAll(host);
            void StartGame() => ClientApp.Start(host, services, config.Settings);
            if (scenario is var (dev, value))
            {
                dev.Start(new DevScenarioContext
                {
                    Host = host,
                    Services = services,
                    Input = input,
                    Option = Option,
                    StartGame = StartGame,
                    SaveFrame = host.Renderer.SaveFrame,
                }, value);
            }
            else
            {
                StartGame();
            }

            app.Run(host);
        }
        finally
        {
            server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }

        return 0;
    }

    private static bool IsOn(string? value) => value is "1" or "true" or "True" or "yes";
}
