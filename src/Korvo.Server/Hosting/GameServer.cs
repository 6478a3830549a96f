using System.Net;
using Korvo.Server.Accounts;
using Korvo.Server.Game;
using Korvo.SocketIo;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.CommandLine;
using Microsoft.Extensions.Configuration.EnvironmentVariables;
using Microsoft.Extensions.Configuration.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Korvo.Server.Hosting;

/// <summary>
/// The game server as a web application composed with <see cref="KorvoGameServiceCollectionExtensions.AddKorvoGame"/>:
/// HTTP (/chooseServer, /ping), the Socket.IO endpoint (/socket.io/), the game loop, the request router and the
/// game modules. Embed it:
/// <code>
/// await using var server = await GameServer.StartAsync(new GameServerOptions { Port = 0, DataFolder = dir });
/// Console.WriteLine(server.Port);     // the port actually bound
/// await server.StopAsync();
/// </code>
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly GameLoopService _game;
    private readonly ILogger _log;
    private int _stopped;

    private GameServer(WebApplication app)
    {
        _app = app;
        _game = app.Services.GetRequiredService<GameLoopService>();
        SocketIo = app.Services.GetRequiredService<SocketIoServer>();
        Context = app.Services.GetRequiredService<GameContext>();
        _log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Korvo.Server");
    }

    /// <summary>The port the server listens on.</summary>
    public int Port { get; private set; }

    /// <summary>The address the server listens on.</summary>
    public string Host { get; private set; } = "";

    /// <summary>HTTP base URL with a trailing slash, e.g. http://127.0.0.1:3011/.</summary>
    public Uri BaseUrl => new($"http://{UrlHost.Format(Host)}:{Port}/");

    /// <summary>The game client's WebSocket URL.</summary>
    public string SocketUrl => $"ws://{UrlHost.Format(Host)}:{Port}/socket.io/?EIO=4&transport=websocket";

    /// <summary>Router, sessions, accounts and settings of the running server.</summary>
    public GameContext Context { get; }

    /// <summary>The game modules, in registration order (use their state on the game thread).</summary>
    public IReadOnlyList<IGameModule> Modules => _game.Modules;

    /// <summary>The Socket.IO server (its default namespace carries the game).</summary>
    public SocketIoServer SocketIo { get; }

    /// <summary>The application's services.</summary>
    public IServiceProvider Services => _app.Services;

    /// <summary>Starts an embedded server and returns once it listens.</summary>
    public static async Task<GameServer> StartAsync(GameServerOptions? options = null, CancellationToken cancellationToken = default)
    {
        options ??= new GameServerOptions();
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore();
        if (options.Configuration != null)
        {
            builder.Configuration.AddConfiguration(options.Configuration);
        }

        var port = options.Port ?? ServerSettings.From(builder.Configuration).Port;
        var address = options.Host == "localhost" ? IPAddress.Loopback : IPAddress.Parse(options.Host);
        builder.WebHost.ConfigureKestrel(k => k.Listen(address, port));
        var server = Build(builder, options, options.LoggerFactory ?? NullLoggerFactory.Instance);
        try
        {
            await server.StartCoreAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await server.StopAsync().ConfigureAwait(false);
            throw;
        }

        return server;
    }

    /// <summary>Runs the server alone until Ctrl+C: settings from appsettings.json, environment and command line; --urls as usual.</summary>
    public static async Task RunAsync(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        AddOwnSettingsFile(builder.Configuration);
        var settings = ServerSettings.From(builder.Configuration);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["Urls"]))
        {
            builder.WebHost.UseUrls($"http://127.0.0.1:{settings.Port}");
        }

        builder.Logging.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "HH:mm:ss ";
        });
        var logFolder = Path.Combine(settings.ResolveDataFolder(), "logs");
        builder.Logging.AddProvider(new FileLoggerProvider(Path.Combine(logFolder, "server.log"),
            settings.LogFileSizeLimitBytes, settings.LogFilesKept));
        await using var server = Build(builder, new GameServerOptions(), null);
        await server.StartCoreAsync(CancellationToken.None).ConfigureAwait(false);
        server._log.LogInformation("Korvo server listening on {Url}; database {Db}", server.BaseUrl,
            server._app.Services.GetRequiredService<AccountStore>().Path);
        var lifetime = server._app.Services.GetRequiredService<IHostApplicationLifetime>();
        var stopped = new TaskCompletionSource();
        lifetime.ApplicationStopping.Register(() => stopped.TrySetResult());
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stopped.TrySetResult();
        };
        await stopped.Task.ConfigureAwait(false);
        await server.StopAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// The build output holds the settings as "server.appsettings.json" (see the project file); it is read before the
    /// environment and the command line, so those still override it.
    /// </summary>
    private static void AddOwnSettingsFile(ConfigurationManager configuration)
    {
        var file = new JsonConfigurationSource
        {
            Path = "server.appsettings.json",
            Optional = true,
            FileProvider = new PhysicalFileProvider(AppContext.BaseDirectory),
        };
        var sources = configuration.Sources;
        var at = 0;
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i] is EnvironmentVariablesConfigurationSource or CommandLineConfigurationSource)
            {
                at = i;
                break;
            }

            at = i + 1;
        }

        sources.Insert(at, file);
    }

    private static GameServer Build(WebApplicationBuilder builder, GameServerOptions options, ILoggerFactory? loggers)
    {
        if (loggers != null)
        {
            builder.Logging.ClearProviders();
            builder.Services.AddSingleton(loggers);
        }

        if (options.Time != null)
        {
            builder.Services.AddSingleton(options.Time);
        }

        var game = options.LoadModules
            ? builder.Services.AddKorvoGame(builder.Configuration)
            : builder.Services.AddKorvoGameCore(builder.Configuration);
        foreach (var module in options.Modules)
        {
            game.AddModule(module);
        }

        if (options.DataFolder != null || options.DatabasePath != null)
        {
            builder.Services.PostConfigure<ServerSettings>(s =>
            {
                s.DataFolder = options.DataFolder ?? s.DataFolder;
                s.DatabasePath = options.DatabasePath ?? s.DatabasePath;
            });
        }

        var app = builder.Build();
        app.UseKorvoGame();
        return new GameServer(app);
    }

    private async Task StartCoreAsync(CancellationToken cancellationToken)
    {
        await _app.StartAsync(cancellationToken).ConfigureAwait(false);
        var addresses = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        var first = new Uri(addresses.First().Replace("://+", "://0.0.0.0", StringComparison.Ordinal).Replace("://*", "://0.0.0.0", StringComparison.Ordinal));
        Port = first.Port;
        Host = first.Host.Trim('[', ']');
    }

    /// <summary>Closes the connections, stops the web server, the modules and the game loop, and closes the database.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1)
        {
            return;
        }

        await SocketIo.StopAsync(TimeSpan.FromSeconds(3)).ConfigureAwait(false);
        try
        {
            await _app.StopAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is InvalidOperationException or OperationCanceledException)
        {
            _log.LogDebug(ex, "Host stop");
        }

        // Already done by the host unless its stop failed early; the modules' refunds must happen either way.
        await _game.StopAsync(CancellationToken.None).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
