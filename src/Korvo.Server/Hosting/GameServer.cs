using System.Net;
using System.Reflection;
using System.Text.Json.Nodes;
using Korvo.Server.Accounts;
using Korvo.Server.Game;
using Korvo.SocketIo;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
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
/// The game server: HTTP (/chooseServer, /ping), the Socket.IO endpoint (/socket.io/), the game loop, the
/// request router and the game modules. Embed it:
/// <code>
/// await using var server = await GameServer.StartAsync(new GameServerOptions { Port = 0, DataFolder = dir });
/// Console.WriteLine(server.Port);     // the port actually bound
/// await server.StopAsync();
/// </code>
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly SocketIoServer _io;
    private readonly GameLoop _loop;
    private readonly AccountStore _accounts;
    private readonly List<IGameModule> _modules;
    private readonly ILogger _log;
    private int _stopped;

    private GameServer(WebApplication app, SocketIoServer io, GameLoop loop, AccountStore accounts, GameContext context,
        List<IGameModule> modules, ILogger log)
    {
        _app = app;
        _io = io;
        _loop = loop;
        _accounts = accounts;
        Context = context;
        _modules = modules;
        _log = log;
    }

    /// <summary>The port the server listens on.</summary>
    public int Port { get; private set; }

    /// <summary>The address the server listens on.</summary>
    public string Host { get; private set; } = "";

    /// <summary>HTTP base URL with a trailing slash, e.g. http://127.0.0.1:3011/.</summary>
    public Uri BaseUrl => new($"http://{UrlHost(Host)}:{Port}/");

    /// <summary>The game client's WebSocket URL.</summary>
    public string SocketUrl => $"ws://{UrlHost(Host)}:{Port}/socket.io/?EIO=4&transport=websocket";

    /// <summary>Router, sessions, accounts and settings of the running server.</summary>
    public GameContext Context { get; }

    /// <summary>The game modules, in registration order (use their state on the game thread).</summary>
    public IReadOnlyList<IGameModule> Modules => _modules;

    /// <summary>The Socket.IO server (its default namespace carries the game).</summary>
    public SocketIoServer SocketIo => _io;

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

        var settings = ServerSettings.From(builder.Configuration);
        var port = options.Port ?? settings.Port;
        var address = options.Host == "localhost" ? IPAddress.Loopback : IPAddress.Parse(options.Host);
        builder.WebHost.ConfigureKestrel(k => k.Listen(address, port));
        var server = Build(builder, settings, options, options.LoggerFactory ?? NullLoggerFactory.Instance);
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
        builder.Logging.AddProvider(new FileLoggerProvider(Path.Combine(logFolder, "server.log")));
        var options = new GameServerOptions();
        await using var server = Build(builder, settings, options, null);
        await server.StartCoreAsync(CancellationToken.None).ConfigureAwait(false);
        server._log.LogInformation("Korvo server listening on {Url}; database {Db}", server.BaseUrl, server._accounts.Path);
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

    private static GameServer Build(WebApplicationBuilder builder, ServerSettings settings, GameServerOptions options, ILoggerFactory? loggers)
    {
        if (loggers != null)
        {
            builder.Logging.ClearProviders();
            builder.Services.AddSingleton(loggers);
        }

        var app = builder.Build();
        loggers ??= app.Services.GetRequiredService<ILoggerFactory>();
        var log = loggers.CreateLogger("Korvo.Server");
        var time = options.Time ?? TimeProvider.System;
        if (options.DataFolder != null)
        {
            settings.DataFolder = options.DataFolder;
        }

        if (options.DatabasePath != null)
        {
            settings.DatabasePath = options.DatabasePath;
        }

        var io = new SocketIoServer(new EngineIoOptions
        {
            PingInterval = TimeSpan.FromMilliseconds(settings.PingIntervalMs),
            PingTimeout = TimeSpan.FromMilliseconds(settings.PingTimeoutMs),
            MaxPayload = settings.MaxPayload,
            Time = time,
        }, loggers);
        var accounts = AccountStore.Open(settings.ResolveDatabasePath(), time, loggers.CreateLogger("Korvo.Server.Accounts"));
        var loop = new GameLoop(time, loggers.CreateLogger("Korvo.Server.GameLoop"));
        var router = new RequestRouter(loggers.CreateLogger("Korvo.Server.Router"));
        var sessions = new SessionRegistry();
        var context = new GameContext(router, sessions, accounts, loop, settings, app.Configuration, loggers);
        var modules = options.LoadModules ? DiscoverModules() : [];
        modules.AddRange(options.Modules);
        var server = new GameServer(app, io, loop, accounts, context, modules, log);
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.Use(server.ServeAsync);
        io.Of("/").OnConnection(server.OnSocket);
        return server;
    }

    private static List<IGameModule> DiscoverModules() =>
        [.. typeof(GameServer).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IGameModule).IsAssignableFrom(t)
                && t.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) != null)
            .Select(t => (IGameModule)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Order)
            .ThenBy(m => m.GetType().FullName, StringComparer.Ordinal)];

    private async Task StartCoreAsync(CancellationToken cancellationToken)
    {
        await _loop.InvokeAsync(() =>
        {
            foreach (var m in _modules)
            {
                m.Register(Context);
            }
        }).ConfigureAwait(false);
        await _app.StartAsync(cancellationToken).ConfigureAwait(false);
        var addresses = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        var first = new Uri(addresses.First().Replace("://+", "://0.0.0.0", StringComparison.Ordinal).Replace("://*", "://0.0.0.0", StringComparison.Ordinal));
        Port = first.Port;
        Host = first.Host.Trim('[', ']');
    }

    private void OnSocket(SocketIoSocket socket)
    {
        var session = new Session(socket);
        var pending = 0;
        _loop.Post(() => Context.Sessions.Add(session));
        socket.On("req", e =>
        {
            // A client that floods requests faster than the game thread handles them loses the excess.
            if (Interlocked.Increment(ref pending) > 2000)
            {
                Interlocked.Decrement(ref pending);
                _log.LogWarning("{Session}: too many requests queued, dropped one", session);
                return;
            }

            var payload = e.Args.Count > 0 ? e.Args[0] : null;
            _loop.Post(() =>
            {
                Interlocked.Decrement(ref pending);
                Context.Router.Dispatch(session, payload);
            });
        });
        socket.On("hb", e =>
        {
            socket.Emit("hb", new JsonObject());
            e.Ack();
        });
        socket.Disconnected += (_, reason) => _loop.Post(() => Context.Sessions.Remove(session));
    }

    private async Task ServeAsync(HttpContext http, RequestDelegate next)
    {
        var path = http.Request.Path.Value ?? "";
        if (path is "/socket.io/" or "/socket.io")
        {
            await _io.HandleAsync(http).ConfigureAwait(false);
        }
        else if (path == "/ping")
        {
            http.Response.ContentType = "text/plain";
            await http.Response.WriteAsync("true").ConfigureAwait(false);
        }
        else if (path == "/chooseServer" && HttpMethods.IsGet(http.Request.Method))
        {
            var s = Context.Settings;
            var host = s.PublicHost is { Length: > 0 } h ? h : UrlHost(http.Connection.LocalIpAddress?.ToString() ?? Host);
            var port = s.PublicPort ?? http.Connection.LocalPort;
            http.Response.ContentType = "application/json";
            await http.Response.WriteAsync(JsJson.Serialize(new JsonObject { ["host"] = host, ["port"] = port })).ConfigureAwait(false);
        }
        else
        {
            await next(http).ConfigureAwait(false);
        }
    }

    private static string UrlHost(string host)
    {
        if (IPAddress.TryParse(host, out var ip) && ip.IsIPv4MappedToIPv6)
        {
            host = ip.MapToIPv4().ToString();
        }

        return host.Contains(':', StringComparison.Ordinal) && !host.StartsWith('[') ? "[" + host + "]" : host;
    }

    /// <summary>Closes the connections, stops the game loop and modules and closes the database.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1)
        {
            return;
        }

        await _io.StopAsync(TimeSpan.FromSeconds(3)).ConfigureAwait(false);
        try
        {
            await _app.StopAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is InvalidOperationException or OperationCanceledException)
        {
            _log.LogDebug(ex, "Host stop");
        }

        await _loop.InvokeAsync(() =>
        {
            foreach (var m in _modules.OfType<IDisposable>())
            {
                try
                {
                    m.Dispose();
                }
                catch (Exception ex)
                {
                    _log.LogError(ex, "Stopping module {Module} failed", m.GetType().Name);
                }
            }
        }).ConfigureAwait(false);
        _loop.Dispose();
        _accounts.Dispose();
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
