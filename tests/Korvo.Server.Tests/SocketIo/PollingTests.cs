/*
 * Exercises polling sessions and their move to WebSocket by spelling out the packets on both
 * sides. StartAsync brings up a server with the test namespace, PollingClient carries the GETs and
 * POSTs, and a bare ClientWebSocket plays the upgrade with the same session id. An upgrade runs in
 * a fixed order: the client sends "2probe", the server answers "3probe" and releases the waiting
 * GET with "6", and the client's "5" completes the switch. Several tests therefore start a GET
 * without awaiting it and check later how it was released.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Korvo.Server.Tests.Support;

namespace Korvo.Server.Tests.SocketIo;

/// <summary>HTTP long-polling and the upgrade to WebSocket, packet by packet.</summary>
public class PollingTests
{
    /// <summary>
    /// Registers the test namespace before any client can connect, so a join of /test does not race
    /// with its creation.
    /// </summary>
    private static async Task<TestServer> StartAsync(Dictionary<string, string?>? settings = null)
    {
        var server = await TestServer.StartAsync(settings);
        TestNamespace.Register(server.Server);
        return server;
    }

    [Fact]
    public async Task HandshakeMessagesAndBinaryTravelInPayloads()
    {
        await using var server = await StartAsync();
        using var c = await PollingClient.OpenAsync(server.Port);
        Assert.Equal("[\"websocket\"]", c.Open["upgrades"]!.ToJsonString());
        // No settings were passed, so this is the default limit of 65536.
        Assert.Equal(64 * 1024, (int)c.Open["maxPayload"]!);

        // One POST joins two namespaces, the packets being separated by U+001E; the replies must
        // come back in the same order in a single body.
        Assert.Equal((HttpStatusCode.OK, "ok"), await c.PostAsync("40\u001e40/test,"));
        var (_, replies) = await c.GetAsync();
        Assert.Matches("^40\\{\"sid\":\"[^\"]+\"\\}\u001e40/test,\\{\"sid\":\"[^\"]+\"\\}$", replies);

        // The 1 in "451-" announces one attachment, which follows as a separate packet marked with
        // b.
        await c.PostAsync("42[\"hb\",{}]\u001e451-/test,[\"bin\",{\"_placeholder\":true,\"num\":0}]\u001ebAQID");
        var received = new List<string>();
        // The server may spread its three packets over several GETs, so they are gathered until
        // complete and only then compared, order included.
        while (received.Count < 3)
        {
            var (status, body) = await c.GetAsync();
            Assert.Equal(HttpStatusCode.OK, status);
            received.AddRange(body.Split('\u001e'));
        }

        Assert.Equal(["42[\"hb\",{}]", "451-/test,[\"bin\",{\"_placeholder\":true,\"num\":0}]", "bAwIB"], received);
    }

    [Fact]
    public async Task ASecondGetWhileOneIsPendingClosesTheSession()
    {
        await using var server = await StartAsync();
        using var c = await PollingClient.OpenAsync(server.Port);
        var first = c.GetAsync();
        // Gives the first GET time to reach the server and wait there; otherwise either request
        // could turn out to be the second one.
        await Task.Delay(200);
        var (status, body) = await c.GetAsync();
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal("{\"code\":3,\"message\":\"Bad request\"}", body);
        // The waiting GET is released with "1", the close packet, and from then on the session id
        // is unknown.
        Assert.Equal((HttpStatusCode.OK, "1"), await first);
        Assert.Equal((HttpStatusCode.BadRequest, "{\"code\":1,\"message\":\"Session ID unknown\"}"), await c.GetAsync());
    }

    [Fact]
    public async Task APostOverMaxPayloadIsRefusedAndClosesOnlyThatSession()
    {
        await using var server = await StartAsync(new() { ["GameServer:MaxPayload"] = "1000" });
        using var big = await PollingClient.OpenAsync(server.Port);
        using var other = await PollingClient.OpenAsync(server.Port);
        await other.PostAsync("40");
        // Takes the connect reply off the queue, so that the later poll deals with the event
        // alone.
        await other.GetAsync();

        // The packet is a little over 2000 bytes against a limit of 1000.
        var (status, _) = await big.PostAsync("42[\"hb\",\"" + new string('x', 2000) + "\"]");
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        // The refused session still delivers its close packet to one GET; the POST after that is
        // turned away.
        Assert.Equal((HttpStatusCode.OK, "1"), await big.GetAsync());
        Assert.Equal(HttpStatusCode.BadRequest, (await big.PostAsync("40")).Status);

        // The second session was open throughout and must still get its echo, which shows that the
        // refusal did not spread.
        await other.PostAsync("42[\"hb\",{}]");
        Assert.Equal("42[\"hb\",{}]", await other.PollUntilAsync(p => p.StartsWith("42", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task ASessionIdIsRefusedOnceItsSessionClosed()
    {
        await using var server = await StartAsync();
        using var c = await PollingClient.OpenAsync(server.Port);
        var pending = c.GetAsync();
        // The client itself closes here, so the waiting GET ends with the noop "6" rather than
        // with a close packet.
        Assert.Equal((HttpStatusCode.OK, "ok"), await c.PostAsync("1"));
        Assert.Equal((HttpStatusCode.OK, "6"), await pending);

        var unknown = "{\"code\":1,\"message\":\"Session ID unknown\"}";
        Assert.Equal((HttpStatusCode.BadRequest, unknown), await c.GetAsync());
        Assert.Equal((HttpStatusCode.BadRequest, unknown), await c.PostAsync("40"));
        using var ws = new ClientWebSocket();
        // A refused WebSocket handshake surfaces as an exception from ConnectAsync, not as a
        // status to compare.
        await Assert.ThrowsAsync<WebSocketException>(() =>
            ws.ConnectAsync(new Uri($"ws://127.0.0.1:{server.Port}/socket.io/?EIO=4&transport=websocket&sid={c.Sid}"), Timeouts.Token()));
        Assert.Equal(0, server.Server.SocketIo.ConnectionCount);
    }

    [Fact]
    public async Task AnUpgradeAbortedHalfwayLeavesTheSessionOnPollingAndALaterOneSucceeds()
    {
        await using var server = await StartAsync();
        using var c = await PollingClient.OpenAsync(server.Port);
        await c.PostAsync("40");
        // The connect reply has to be fetched first, or the GET started below would return with it
        // at once instead of waiting.
        await c.PollUntilAsync(p => p.StartsWith("40", StringComparison.Ordinal));
        var upgradeUrl = new Uri($"ws://127.0.0.1:{server.Port}/socket.io/?EIO=4&transport=websocket&sid={c.Sid}");

        // Probe answered, the pending GET released with a noop, then the WebSocket is lost before "5".
        var pending = c.GetAsync();
        using (var probe = new ClientWebSocket())
        {
            await probe.ConnectAsync(upgradeUrl, Timeouts.Token());
            await SendAsync(probe, "2probe");
            Assert.Equal("3probe", await ReceiveAsync(probe));
            Assert.Equal((HttpStatusCode.OK, "6"), await pending);
            // Abort drops the socket without a closing handshake, which imitates a lost
            // connection.
            probe.Abort();
        }

        // The echo over HTTP shows that both directions still work on polling after the failed
        // upgrade.
        await c.PostAsync("42[\"hb\",{}]");
        Assert.Equal("42[\"hb\",{}]", await c.PollUntilAsync(p => p.StartsWith("42", StringComparison.Ordinal)));

        // A complete upgrade: messages then flow on the WebSocket and polling is refused.
        using var ws = new ClientWebSocket();
        await ws.ConnectAsync(upgradeUrl, Timeouts.Token());
        await SendAsync(ws, "2probe");
        Assert.Equal("3probe", await ReceiveAsync(ws));
        await SendAsync(ws, "5");
        await SendAsync(ws, "42[\"hb\",{}]");
        string frame;
        // A ping or a noop may arrive ahead of the echo and is skipped; any other frame ends the
        // loop and is compared below.
        do
        {
            frame = await ReceiveAsync(ws);
        }
        while (frame == "2" || frame == "6");

        Assert.Equal("42[\"hb\",{}]", frame);
        Assert.Equal(HttpStatusCode.BadRequest, (await c.GetAsync()).Status);
        // Both transports belonged to one session, so the upgrade must not leave a second
        // connection counted.
        Assert.Equal(1, server.Server.SocketIo.ConnectionCount);
    }

    [Fact]
    public async Task ASessionClosedByTheServerAfterTheProbeTellsTheClientOnTheWebSocket()
    {
        await using var server = await StartAsync();
        using var c = await PollingClient.OpenAsync(server.Port);
        await c.PostAsync("40/test,");
        await c.PollUntilAsync(p => p.StartsWith("40/test", StringComparison.Ordinal));

        // The client has stopped polling after "3probe"; the server ends the session before its "5" arrives.
        var pending = c.GetAsync();
        using var probe = new ClientWebSocket();
        await probe.ConnectAsync(new Uri($"ws://127.0.0.1:{server.Port}/socket.io/?EIO=4&transport=websocket&sid={c.Sid}"), Timeouts.Token());
        await SendAsync(probe, "2probe");
        Assert.Equal("3probe", await ReceiveAsync(probe));
        Assert.Equal((HttpStatusCode.OK, "6"), await pending);
        await c.PostAsync("42/test,[\"drop\"]");
        // Leaves the server time to end the session before "5" is sent; without the pause the
        // upgrade could complete first and the test would cover another case.
        await Task.Delay(200);
        await SendAsync(probe, "5");
        // No GET is open any more to carry the close packet, so it has to arrive on the WebSocket.
        Assert.Equal("1", await ReceiveAsync(probe));
    }

    private static Task SendAsync(ClientWebSocket ws, string text) =>
        ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, Timeouts.Token());

    /// <summary>
    /// Does a single read of at most 4096 bytes, enough for the short frames used here; a longer
    /// message would come back cut, and a close frame as an empty string.
    /// </summary>
    private static async Task<string> ReceiveAsync(ClientWebSocket ws)
    {
        var buffer = new byte[4096];
        var r = await ws.ReceiveAsync(buffer, Timeouts.Token());
        return Encoding.UTF8.GetString(buffer, 0, r.Count);
    }
}
