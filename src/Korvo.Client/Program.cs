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

        // One running game per profile: the lock is held until the process ends.
        PlatformPaths paths;
        ProfileLock? profileLock;
        try
        {
            paths = PlatformPaths.ForUser(config.Profile);
            profileLock = ProfileLock.TryAcquire(paths.ConfigFolder);
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Korvo cannot use profile '{config.Profile}': {ex.Message}");
            return 2;
        }

        if (profileLock == null)
        {
            Console.Error.WriteLine(
                $"Korvo is already running with profile '{config.Profile}'. Switch to that window, or start another profile with --profile NAME.");
            return 3;
        }

        using var heldProfile = profileLock;

        var section = config.Configuration.GetSection(ClientConfiguration.SectionName);
        var screenshots = section["Screenshot"] is { Length: > 0 } dir ? Path.GetFullPath(dir) : null;
        double? exitAfter = double.TryParse(section["ExitAfter"], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 ? seconds : null;
        long? exitAfterFrames = long.TryParse(config.Configuration["frames"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) && frames > 0 ? frames : null;

        var windowOption = config.Configuration["window"];
        var (width, height) = WindowSize(windowOption);
        var fontPath = Path.Combine(AppContext.BaseDirectory, KorvoArt.FontPath);
        string? Option(string key) => config.Configuration[key];
        var scenario = DevScenarios.Find(Option);
        var artCache = ArtCache.ForUser(ArtVersion(fontPath), line => Log.Warn(line));

        // A normal start opens on the splash: its first frame from the last run is shown while the rest starts.
        static string FirstFrame(int w, int h) => $"first-frame/{w}x{h}/{typeof(RaylibApp).Assembly.ManifestModule.ModuleVersionId:N}";
        var normalStart = scenario == null && screenshots == null;
        var options = new RaylibAppOptions
        {
            LoadFirstFrame = normalStart ? (w, h) => artCache.TryLoad(FirstFrame(w, h)) : null,
            StoreFirstFrame = normalStart ? picture => artCache.Store(FirstFrame(picture.Width, picture.Height), picture) : null,
            FontPath = fontPath,
            PortraitWidth = width,
            PortraitHeight = height,

            // --window wins for this run; the remembered window is then neither used nor changed.
            PlacementFile = string.IsNullOrEmpty(windowOption) ? WindowPlacement.PathIn(paths.ConfigFolder) : null,
            StartFullscreen = IsOn(config.Configuration["fullscreen"]),
            ScreenshotFolder = screenshots,
            ExitAfterSeconds = exitAfter,
            ExitAfterFrames = exitAfterFrames,
            DrawEveryFrame = IsOn(config.Configuration["always-draw"]),
            Timings = IsOn(config.Configuration["timings"]),
        };
        RaylibApp opened;
        try
        {
            opened = new RaylibApp(options);
        }
        catch (WindowUnavailableException ex)
        {
            Log.Error($"window: {ex.Message}");
            Console.Error.WriteLine($"Korvo cannot open its window: {ex.Message}.");
            return 4;
        }

        using var app = opened;

        // The embedded server starts once the window shows its first frame (loading it beside the window's start
        // only slows both), while the art and the services are made.
        var serverStart = config.Server == null
            ? Task.Run(() => EmbeddedServer.EnsureAsync(config.Settings.BaseUrl, config.Configuration, null))
            : Task.FromResult<GameServer?>(null);

        var sprites = new SpriteLibrary(line => Log.Warn(line)) { Cache = artCache };
        KorvoArt.Register(sprites, OutlineFont.Load(fontPath));

        // Draw (or load) the rest of the art on a worker while the splash is up, the first screens' first, so later
        // screens open at once.
        _ = Task.Run(() =>
        {
            sprites.Prepare(sprites.PathsInOrder("Splash/", "Common/", "Login/"));
            sprites.Cache.RemoveOtherVersions(TimeSpan.FromDays(14));

            // Drawing leaves large buffers behind; give their memory back to the system once.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        });
        var input = scenario is { Scenario.UsesTapInput: true } ? new TapInput(app.Input) : null;
        var host = new GameHost(app.Renderer, (IInputSource?)input ?? app.Input, sprites, new RealClock(), app.Audio)
        {
            Logger = Log.For("Host"),
        };

        using var services = PlatformServices.Create(config.Profile, app.Audio, app.Clipboard, host.MainThread,
            new PlatformServicesOptions { ProtectedPrefKeys = ["AT"] });
        using var binding = HostBinding.Bind(host, services);
        services.Audio.LoadFolder("sounds");

        var server = serverStart.GetAwaiter().GetResult();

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
                    EndSession = server == null ? null : account => server.Context.Loop.InvokeAsync(() => server.Context.Sessions.FindByAccount(account)?.Close()),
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

    /// <summary>
    /// The key of the art cache: the builds of the drawing code and the art, and the font. Any change to them draws
    /// the art again once.
    /// </summary>
    private static string ArtVersion(string fontPath)
    {
        var font = new FileInfo(fontPath);
        var game = typeof(KorvoArt).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
        var platform = typeof(Canvas).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
        return string.Create(CultureInfo.InvariantCulture, $"{game}-{platform}-{(font.Exists ? font.Length : 0)}");
    }

    /// <summary>"WIDTHxHEIGHT" in portrait (default 540x960).</summary>
    private static (int Width, int Height) WindowSize(string? value)
    {
        var parts = value?.Split('x') ?? [];
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h) && w >= 180 && h >= 180
            ? (w, h)
            : (540, 960);
    }

    private static bool IsOn(string? value) => value is "1" or "true" or "True" or "yes";
}
