/*
 * Checks how the server is put together: once inside a plain ASP.NET Core application through
 * AddKorvoGame, and once with module loading switched off. The first test adds a probe module that
 * answers a lobby request with its settings and records the thread it was registered and disposed
 * on. A real client then signs in and reads those settings over the socket, which covers service
 * injection, configuration binding and module order together.
 */
using System.Net;
using System.Text.Json.Nodes;
using Korvo.Server.Game;
using Korvo.Server.Hosting;
using Korvo.Server.Lobby;
using Korvo.Server.Ludo;
using Korvo.Server.Ludo.Tables;
using Korvo.Server.Tambola;
using Korvo.Server.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Korvo.Server.Tests.Hosting;

public class CompositionTests
{
    /// <summary>Built from the services; answers "GMDS" in place of the lobby, and notes where it was disposed.</summary>
    private sealed class ProbeModule(ProbeRecord record, IOptions<LudoSettings> ludo) : IGameModule, IDisposable
    {
        /// <summary>
        /// Kept from Register because Dispose receives no context; Register therefore has to run
        /// before Dispose.
        /// </summary>
        private GameLoop? loop;

        public void Register(GameContext context)
        {
            loop = context.Loop;
            record.RegisteredOnLoop = context.Loop.IsLoopThread;
            // The settings are sent back in the answer so that the test can check, from the
            // client's side, what was bound from configuration.
            context.Router.On("GMDS", (s, _) => s.Send("GMDS", new JsonObject
            {
                ["turn"] = ludo.Value.TurnSeconds,
                ["fees"] = new JsonArray([.. ludo.Value.Fees!.Select(f => JsonValue.Create(f))]),
            }), requiresSignIn: false);
        }

        public void Dispose() => record.DisposedOnLoop = loop!.IsLoopThread;
    }

    /// <summary>
    /// Created by the test and registered as an instance, so it can still be read after the
    /// application is gone. A null means the step never ran, and Assert.True fails on null as well.
    /// </summary>
    private sealed class ProbeRecord
    {
        public bool? RegisteredOnLoop { get; set; }

        public bool? DisposedOnLoop { get; set; }
    }

    [Fact]
    public async Task A_web_app_composed_with_AddKorvoGame_runs_the_built_in_and_added_modules()
    {
        var folder = TestServer.NewFolder();
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // The empty builder brings no web server, so Kestrel is added by hand. Port 0 lets the
        // system pick a free port, which is read back from the server's addresses after the start.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        // The fees are given as 25 and 5 under GameServer, yet the probe reads 5 and 25 from the
        // Ludo settings: they are carried over and sorted.
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["GameServer:DataFolder"] = folder,
            ["GameServer:Fees:0"] = "25",
            ["GameServer:Fees:1"] = "5",
            ["Ludo:TurnSeconds"] = "9",
        });
        var record = new ProbeRecord();
        builder.Services.AddSingleton(record);
        builder.Services.AddKorvoGame(builder.Configuration).AddModule<ProbeModule>();
        var app = builder.Build();
        app.UseKorvoGame();
        await app.StartAsync(Timeouts.Token());
        try
        {
            var modules = app.Services.GetRequiredService<GameLoopService>().Modules;
            // The order matters: a module registered later can take over a request from an earlier
            // one, so added modules have to follow the built-in ones.
            Assert.Equal([typeof(LobbyModule), typeof(LudoModule), typeof(TambolaModule), typeof(ProbeModule)], modules.Select(m => m.GetType()));
            Assert.True(record.RegisteredOnLoop);

            var port = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;
            await using var client = await RawClient.ConnectAsync(port);
            await client.HandshakeAsync();
            await client.SendRequestAsync("SP", new JsonObject { ["DeviceId"] = "composed", ["ult"] = "guest", ["_id"] = "" });
            Assert.False(string.IsNullOrEmpty((string?)(await client.ReceiveResAsync("SP"))!["_id"]));

            // The module added last replaced the lobby's handler; the Ludo section is bound, its fees are the server's.
            await client.SendRequestAsync("GMDS", []);
            var gmds = (await client.ReceiveResAsync("GMDS"))!;
            Assert.Equal(9, (double)gmds["turn"]!);
            Assert.Equal([5L, 25L], gmds["fees"]!.AsArray().Select(f => (long)f!));
        }
        finally
        {
            // The application is stopped and disposed before its folder is deleted, because the
            // database in it is in use until then.
            await app.StopAsync(Timeouts.Token());
            await app.DisposeAsync();
            Directory.Delete(folder, true);
        }

        // Can be checked only here, since the module is disposed together with the application.
        Assert.True(record.DisposedOnLoop);
    }

    [Fact]
    public async Task Without_modules_the_server_is_a_bare_transport_and_router()
    {
        // Sign-in is itself supplied by a module, so "SP" is unknown here, while the socket
        // handshake and the HTTP ping still have to work.
        await using var server = await TestServer.StartAsync(configure: o => o.LoadModules = false);
        Assert.Empty(server.Server.Modules);
        Assert.False(server.Server.Context.Router.IsRegistered("SP"));
        await using var client = await RawClient.ConnectAsync(server.Port);
        await client.HandshakeAsync();
        using var http = new HttpClient { BaseAddress = server.Server.BaseUrl };
        Assert.Equal("true", await http.GetStringAsync(new Uri("ping", UriKind.Relative), Timeouts.Token()));
    }
}
