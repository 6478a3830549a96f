/*
 * Starts servers on the loopback address and checks two things: the plain HTTP answers that name
 * the server and its socket address, and the rule that a database folder serves one running server
 * at a time. A server holds its database until it is disposed, so the order in which the tests
 * dispose and start servers is part of what they check.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Tests.Support;

namespace Korvo.Server.Tests;

public class HttpEndpointTests
{
    [Fact]
    public async Task ChooseServerNamesThisServerAndPingAnswersTrue()
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.Server.BaseUrl };
        var body = await http.GetStringAsync(new Uri("chooseServer?det=android&v=2", UriKind.Relative), Timeouts.Token());
        // Compares the whole text, so the field order and the unquoted port number count too.
        Assert.Equal($$"""{"host":"127.0.0.1","port":{{server.Port}}}""", body);
        Assert.Contains("true", await http.GetStringAsync(new Uri("ping", UriKind.Relative), Timeouts.Token()));
        Assert.Equal($"ws://127.0.0.1:{server.Port}/socket.io/?EIO=4&transport=websocket", server.Server.SocketUrl);
    }

    [Fact]
    public async Task ChooseServerUsesThePublicAddressSettings()
    {
        await using var server = await TestServer.StartAsync(new()
        {
            ["GameServer:PublicHost"] = "game.example.org",
            ["GameServer:PublicPort"] = "443",
        });
        using var http = new HttpClient { BaseAddress = server.Server.BaseUrl };
        var reply = JsonNode.Parse(await http.GetStringAsync(new Uri("chooseServer?det=ios&v=1", UriKind.Relative), Timeouts.Token()))!;
        Assert.Equal(("game.example.org", 443), ((string)reply["host"]!, (int)reply["port"]!));
    }

    [Fact]
    public async Task ASecondServerOnTheSameDatabaseIsRefusedAndAFailedStartReleasesIt()
    {
        var folder = TestServer.NewFolder();
        // While this block runs, the first server holds both its folder and its port; the two
        // refusals below depend on that.
        await using (var first = await TestServer.StartAsync(folder: folder))
        {
            var error = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(folder: folder));
            Assert.Contains("in use by another Korvo server", error.Message);

            // A start that cannot listen (the port is taken) leaves the database free again.
            var other = TestServer.NewFolder();
            var port = first.Port;
            // A new folder with the first server's port makes listening the cause of the failure,
            // not the database.
            await Assert.ThrowsAnyAsync<IOException>(() => TestServer.StartAsync(folder: other, configure: o => o.Port = port));
            await using var again = await TestServer.StartAsync(folder: other);
            using var http = new HttpClient { BaseAddress = again.Server.BaseUrl };
            Assert.Equal("true", await http.GetStringAsync(new Uri("ping", UriKind.Relative), Timeouts.Token()));
        }

        // The first server is disposed by now, so the same folder must open again.
        await using (var afterwards = await TestServer.StartAsync(folder: folder))
        {
            Assert.True(afterwards.Port > 0);
        }

        Directory.Delete(folder, true);
    }
}
