/*
 * Checks when EmbeddedServer.EnsureAsync starts a game server: not if one already answers at the
 * address, yes if the local port is free, and null with a logged error if something else holds the
 * port. The tests share only a data folder that is made for each test instance and deleted on
 * disposal.
 */
using System.Net;
using System.Net.Sockets;
using Korvo.Client.Tests.Support;
using Korvo.Server.Hosting;
using Microsoft.Extensions.Configuration;

namespace Korvo.EndToEnd.Tests;

public sealed class EmbeddedServerTests : IDisposable
{
    private readonly string _data = ClientHarness.NewRoot();

    private IConfiguration Settings => new ConfigurationBuilder()
        .AddInMemoryCollection(new Dictionary<string, string?> { ["GameServer:DataFolder"] = _data })
        .Build();

    public void Dispose() => ClientHarness.DeleteRoot(_data);

    [Fact]
    public async Task A_server_that_already_answers_is_used_and_none_is_started()
    {
        // Port 0 leaves the choice of a free port to the system, so the address has to be read
        // from BaseUrl.
        await using var running = await GameServer.StartAsync(new GameServerOptions { Port = 0, DataFolder = _data });
        var started = await EmbeddedServer.EnsureAsync(running.BaseUrl.ToString(), Settings, null);
        Assert.Null(started);
    }

    [Fact]
    public async Task Nothing_answering_on_a_local_port_starts_the_server_there()
    {
        int port;
        // The probe finds a free port and releases it at the end of this block; while it was still
        // listening, the server could not bind there.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        var baseUrl = "http://127.0.0.1:" + port + "/";
        var started = await EmbeddedServer.EnsureAsync(baseUrl, Settings, null);
        Assert.NotNull(started);
        await using (started)
        {
            Assert.Equal(port, started.Port);
            Assert.True(await EmbeddedServer.AnswersAsync(baseUrl, TimeSpan.FromSeconds(5)));
        }
    }

    [Fact]
    public async Task A_port_taken_by_something_else_is_logged_and_the_game_goes_on()
    {
        // The listener stays open for the whole test and never speaks HTTP, so the port is taken
        // yet no game server answers on it.
        using var squatter = new TcpListener(IPAddress.Loopback, 0);
        squatter.Start();
        var port = ((IPEndPoint)squatter.LocalEndpoint).Port;
        var errors = new List<string>();
        var context = new ClientContext();
        context.LogWritten += errors.Add;
        // The client context is entered so that what EnsureAsync logs reaches this context's
        // LogWritten handler and with it the errors list.
        using (context.Enter())
        {
            var started = await EmbeddedServer.EnsureAsync("http://127.0.0.1:" + port + "/", Settings, null);
            Assert.Null(started);
        }

        Assert.Contains(errors, e => e.StartsWith("embedded game server could not start", StringComparison.Ordinal));
    }
}
