using Korvo.Platform.Audio;
using Korvo.Platform.Timing;
using Microsoft.Extensions.Logging;

namespace Korvo.Platform.Services;

/// <summary>Settings of <see cref="PlatformServices.Create(PlatformPaths, IAudioBackend?, IClipboard, MainThreadQueue, PlatformServicesOptions?)"/>.</summary>
public sealed record PlatformServicesOptions
{
    /// <summary>Folder that sound files are loaded from; the app's "assets" folder by default.</summary>
    public string? AssetsFolder { get; init; }

    /// <summary>Preference keys whose string values are kept in the protected store (the access token).</summary>
    public IReadOnlyCollection<string> ProtectedPrefKeys { get; init; } = [];

    /// <summary>Set up the static <see cref="Log"/> with the console and the profile's log file.</summary>
    public bool ConfigureLog { get; init; } = true;

    public LogLevel MinLogLevel { get; init; } = LogLevel.Information;

    /// <summary>Forces internet reachability (tests); null applies the rules.</summary>
    public bool? ForcedInternet { get; init; }

    /// <summary>Replaces the check for an up network interface (tests).</summary>
    public Func<bool>? InterfaceProbe { get; init; }

    /// <summary>Handler for HTTP requests (tests); a default socket handler otherwise.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }
}

/// <summary>All platform services of one profile, made in one call at start-up.</summary>
public sealed class PlatformServices : IDisposable
{
    private readonly ILoggerFactory? _ownedLoggerFactory;

    private PlatformServices(PlatformPaths paths, IAudioBackend? audioBackend, IClipboard clipboard, MainThreadQueue queue, PlatformServicesOptions options)
    {
        Paths = paths;
        MainThread = queue;
        if (options.ConfigureLog)
        {
            _ownedLoggerFactory = Log.CreateFactory(paths.LogFile, options.MinLogLevel);
            Log.Configure(_ownedLoggerFactory);
            Log.Info($"profile {paths.Profile}: preferences in {paths.ConfigFolder}, logs in {Path.GetDirectoryName(paths.LogFile)}");
        }

        ProtectedStore = new ProtectedStore(paths.ConfigFolder);
        Prefs = new Prefs(paths.ConfigFolder, ProtectedStore, options.ProtectedPrefKeys);
        Device = new Device(paths.ConfigFolder, options.InterfaceProbe) { ForcedInternet = options.ForcedInternet };
        Http = new Http(queue, options.HttpHandler);
        Audio = new AudioService(audioBackend, options.AssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        Clipboard = clipboard;
        Toast = new Toast();
        Share = new Share(clipboard, Toast);
        Shake = new ScreenShake();
    }

    public PlatformPaths Paths { get; }

    public MainThreadQueue MainThread { get; }

    public Prefs Prefs { get; }

    public ProtectedStore ProtectedStore { get; }

    public Device Device { get; }

    public Http Http { get; }

    public AudioService Audio { get; }

    public IClipboard Clipboard { get; }

    public Toast Toast { get; }

    public Share Share { get; }

    /// <summary>The screen shake that stands in for vibration; the host starts it on <see cref="Device.VibrateRequested"/>.</summary>
    public ScreenShake Shake { get; }

    /// <summary>Services for <paramref name="profile"/> in the user's config and data folders.</summary>
    public static PlatformServices Create(string profile, IAudioBackend? audioBackend, IClipboard clipboard, MainThreadQueue mainThreadQueue, PlatformServicesOptions? options = null) =>
        Create(PlatformPaths.ForUser(profile), audioBackend, clipboard, mainThreadQueue, options);

    public static PlatformServices Create(PlatformPaths paths, IAudioBackend? audioBackend, IClipboard clipboard, MainThreadQueue mainThreadQueue, PlatformServicesOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(clipboard);
        ArgumentNullException.ThrowIfNull(mainThreadQueue);
        return new PlatformServices(paths, audioBackend, clipboard, mainThreadQueue, options ?? new PlatformServicesOptions());
    }

    /// <summary>
    /// Services under a scratch root (tests, headless runs): silent audio, in-memory clipboard, the static log left
    /// as it is.
    /// </summary>
    public static PlatformServices CreateForTests(string root, MainThreadQueue? mainThreadQueue = null, PlatformServicesOptions? options = null, string profile = PlatformPaths.DefaultProfile)
    {
        options ??= new PlatformServicesOptions();
        options = options with
        {
            ConfigureLog = false,
            AssetsFolder = options.AssetsFolder ?? Path.Combine(root, "assets"),
        };
        return new PlatformServices(PlatformPaths.Under(root, profile), new NullAudioBackend(), new InMemoryClipboard(), mainThreadQueue ?? new MainThreadQueue(), options);
    }

    public void Dispose()
    {
        Audio.StopAll();
        Prefs.Save();
        Http.Dispose();
        if (_ownedLoggerFactory != null)
        {
            Log.Unconfigure(_ownedLoggerFactory);
            _ownedLoggerFactory.Dispose();
        }
    }
}
