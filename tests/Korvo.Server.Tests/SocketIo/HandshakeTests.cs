/*
 * Drives a freshly started server through a hand-driven client and checks the opening exchange
 * packet by packet. Each test passes its settings to TestServer, connects to the server's port and
 * handshakes before it sends anything else, since the handshake yields the open packet and readies
 * the connection for events. The tests then cover the announced settings, the ping cycle and a
 * guest sign-up over the request helpers.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Tests.Support;

namespace Korvo.Server.Tests.SocketIo;

public class HandshakeTests
{
    [Fact]
    public async Task OpenPacketAnnouncesSettingsAndNamespaceConnectAnswersWithSid()
    {
        await using var server = await TestServer.StartAsync(new()
        {
            ["GameServer:PingIntervalMs"] = "1500",
            ["GameServer:PingTimeoutMs"] = "1200",
            ["GameServer:MaxPayload"] = "5000",
        });
        await using var c = await RawClient.ConnectAsync(server.Port);
        var open = await c.HandshakeAsync();
        Assert.Equal(20, ((string)open["sid"]!).Length);
        Assert.Empty(open["upgrades"]!.AsArray());
        Assert.Equal(1500, (int)open["pingInterval"]!);
        Assert.Equal(1200, (int)open["pingTimeout"]!);
        Assert.Equal(5000, (int)open["maxPayload"]!);

        // The leading 4 marks an Engine.IO message and the 2 a Socket.IO event; an identical reply
        // shows that the default namespace is joined.
        await c.SendTextAsync("42[\"hb\",{}]");
        Assert.Equal("42[\"hb\",{}]", await c.ReceiveUntilAsync(f => f.StartsWith("42", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task ServerPingsAndDropsAClientThatStopsAnswering()
    {
        await using var server = await TestServer.StartAsync(new()
        {
            ["GameServer:PingIntervalMs"] = "200",
            ["GameServer:PingTimeoutMs"] = "200",
        });
        await using var c = await RawClient.ConnectAsync(server.Port);
        await c.HandshakeAsync();

        // Answered pings keep the connection.
        for (var i = 0; i < 3; i++)
        {
            // Three answered rounds take about 600 ms, longer than interval plus timeout (400 ms),
            // so the connection lasts only if the "3" replies count.
            Assert.Equal("2", await c.ReceiveUntilAsync(f => f == "2", answerPings: false));
            await c.SendTextAsync("3");
        }

        // This ping goes unanswered, so the next read must yield null, the end of the connection.
        Assert.Equal("2", await c.ReceiveUntilAsync(f => f == "2", answerPings: false));
        Assert.Null(await c.ReceiveAsync());
    }

    [Fact]
    public async Task GuestSignUpAnswersSp()
    {
        await using var server = await TestServer.StartAsync();
        await using var c = await RawClient.ConnectAsync(server.Port);
        await c.HandshakeAsync();
        await c.SendRequestAsync("SP", new JsonObject { ["DeviceId"] = "dev-1", ["ult"] = "guest", ["_id"] = "" });
        var sp = (await c.ReceiveResAsync("SP"))!.AsObject();
        Assert.Equal("", (string)sp["tbid"]!);
        Assert.Equal("guest", (string)sp["ult"]!);
        Assert.Equal(10000, (long)sp["chips"]!);
        Assert.StartsWith("Guest", (string)sp["un"]!);
    }
}
