/*
 * Registers the server's parts as singletons and binds their settings. AddKorvoGameCore does the
 * work, and AddKorvoGame chains the built-in modules onto the builder it returns. The factories
 * run only when a service is first resolved, so settings can still be adjusted until then and the
 * order of most registrations is free. It matters for post-configuration steps and for the two
 * hosted services. UseKorvoGame and GameServer later resolve the same instances from the
 * container.
 */
using Korvo.Server.Accounts;
using Korvo.Server.Game;
using Korvo.Server.Lobby;
using Korvo.Server.Ludo;
using Korvo.Server.Ludo.Tables;
using Korvo.Server.Tambola;
using Korvo.SocketIo;
using Korvo.SocketIo.EngineIo;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Korvo.Server.Hosting;

/// <summary>
/// Composes the game server in a host:
/// <code>
/// builder.Services.AddKorvoGame(builder.Configuration);   // lobby, Ludo and Tambola; .AddModule&lt;T&gt;() adds one
/// var app = builder.Build();
/// app.UseKorvoGame();
/// </code>
/// Settings: <see cref="ServerSettings"/> from the section "GameServer", <see cref="LudoSettings"/> from "Ludo",
/// <see cref="TambolaSettings"/> from "Tambola"; a
/// <see cref="TimeProvider"/> registered before this call replaces the system clock.
/// </summary>
public static class KorvoGameServiceCollectionExtensions
{
    /// <summary>The game server with its lobby, Ludo and Tambola modules.</summary>
    public static KorvoGameBuilder AddKorvoGame(this IServiceCollection services, IConfiguration configuration) =>
        services.AddKorvoGameCore(configuration)
            .AddModule<LobbyModule>()
            .AddModule<LudoModule>()
            .AddModule<TambolaModule>();

    /// <summary>Transport, game loop, router, sessions and accounts, without modules.</summary>
    public static KorvoGameBuilder AddKorvoGameCore(this IServiceCollection services, IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(configuration);
        services.AddLogging();
        services.TryAddSingleton(TimeProvider.System);

        // Post-configuration runs in registration order, so the folder and database path that
        // GameServer.Build sets from its options come after ApplyDefaults and have the last word.
        services.AddOptions<ServerSettings>()
            .Bind(configuration.GetSection(ServerSettings.SectionName))
            .PostConfigure(s => s.ApplyDefaults());
        services.AddOptions<LudoSettings>()
            .Bind(configuration.GetSection(LudoSettings.Section))
            .PostConfigure<IOptions<ServerSettings>>((ludo, server) =>
            {
                // Reading server.Value here finishes ServerSettings first, defaults included. The
                // assignment replaces any Fees bound from the Ludo section, and it precedes
                // ApplyDefaults so that the Ludo defaults are applied with the server's fees in
                // place.
                ludo.Fees = server.Value.Fees;
                ludo.ApplyDefaults();
            });
        services.AddOptions<TambolaSettings>()
            .Bind(configuration.GetSection(TambolaSettings.Section))
            .PostConfigure(t => t.ApplyDefaults());
        // Engine.IO has no section of its own here; its limits are copied from ServerSettings,
        // with millisecond values turned into TimeSpans, so 25000 becomes 25 seconds.
        services.AddOptions<EngineIoOptions>()
            .Configure<IOptions<ServerSettings>, TimeProvider>((engine, server, time) =>
            {
                engine.PingInterval = TimeSpan.FromMilliseconds(server.Value.PingIntervalMs);
                engine.PingTimeout = TimeSpan.FromMilliseconds(server.Value.PingTimeoutMs);
                engine.MaxPayload = server.Value.MaxPayload;
                engine.MaxConnections = server.Value.MaxConnections;
                engine.AuthenticationTimeout = TimeSpan.FromMilliseconds(server.Value.SignInTimeoutMs);
                // A missing origin list counts as empty and adds nothing to the engine's set.
                foreach (var origin in server.Value.AllowedOrigins ?? [])
                {
                    engine.AllowedOrigins.Add(origin);
                }

                // The engine's timers follow the same clock as the game loop, so a substituted
                // TimeProvider moves both together.
                engine.Time = time;
            });

        services.AddSingleton(sp => new SocketIoServer(
            sp.GetRequiredService<IOptions<EngineIoOptions>>().Value,
            sp.GetRequiredService<ILoggerFactory>()));
        // The database is opened when the store is first resolved, not during registration, so the
        // path reflects the final settings.
        services.AddSingleton(sp => AccountStore.Open(
            sp.GetRequiredService<IOptions<ServerSettings>>().Value.ResolveDatabasePath(),
            sp.GetRequiredService<TimeProvider>(),
            Logger(sp, "Korvo.Server.Accounts"),
            sp.GetRequiredService<IOptions<ServerSettings>>().Value.ResolveBackupFolder()));
        services.AddSingleton(sp => new GameLoop(sp.GetRequiredService<TimeProvider>(), Logger(sp, "Korvo.Server.GameLoop")));
        // One throttle is shared by the router and by the logger factory handed to GameContext, so
        // both draw on the same per-connection and per-minute allowances.
        services.AddSingleton(sp =>
        {
            var s = sp.GetRequiredService<IOptions<ServerSettings>>().Value;
            return new BadRequestThrottle(sp.GetRequiredService<TimeProvider>(), s.BadRequestLogsPerConnectionPerMinute, s.BadRequestLogsPerMinute);
        });
        services.AddSingleton(sp => new RequestRouter(Logger(sp, "Korvo.Server.Router"), sp.GetRequiredService<BadRequestThrottle>()));
        services.AddSingleton<SessionRegistry>();
        services.AddSingleton(sp =>
        {
            var s = sp.GetRequiredService<IOptions<ServerSettings>>().Value;
            return new RequestQueue(sp.GetRequiredService<GameLoop>(), sp.GetRequiredService<RequestRouter>(),
                s.MaxQueuedRequestsPerConnection, s.MaxQueuedRequests, Logger(sp, "Korvo.Server"), s.CloseAfterDroppedRequests);
        });
        // Takes the shared singletons plus the whole configuration, not just the server's section.
        // ReadWorker is registered further down, which works because this factory runs after
        // registration has ended.
        services.AddSingleton(sp => new GameContext(
            sp.GetRequiredService<RequestRouter>(),
            sp.GetRequiredService<SessionRegistry>(),
            sp.GetRequiredService<AccountStore>(),
            sp.GetRequiredService<GameLoop>(),
            sp.GetRequiredService<IOptions<ServerSettings>>().Value,
            configuration,
            new ThrottledLoggerFactory(sp.GetRequiredService<ILoggerFactory>(), sp.GetRequiredService<BadRequestThrottle>()),
            sp.GetRequiredService<RequestQueue>(),
            sp.GetRequiredService<ReadWorker>()));
        services.AddSingleton<ReadWorker>();
        services.AddSingleton<GameSocketGateway>();
        services.AddSingleton<GameHttpEndpoints>();
        services.AddSingleton<GameLoopService>();
        // Forwards to the singleton above. Registering the type directly as a hosted service would
        // create a second instance, and GameServer would then read Modules from one that the host
        // never started.
        services.AddHostedService(sp => sp.GetRequiredService<GameLoopService>());
        services.AddSingleton<DatabaseMaintenanceService>();
        // By default the host starts hosted services in registration order and stops them in
        // reverse. Maintenance therefore starts after the game loop, and its timers are gone
        // before the modules are disposed.
        services.AddHostedService(sp => sp.GetRequiredService<DatabaseMaintenanceService>());
        return new KorvoGameBuilder(services);
    }

    /// <summary>
    /// Gives a plain ILogger with a chosen category to constructors that take one, straight from
    /// the container's factory and so without the throttling that GameContext's loggers get.
    /// </summary>
    private static ILogger Logger(IServiceProvider sp, string category) =>
        sp.GetRequiredService<ILoggerFactory>().CreateLogger(category);
}
