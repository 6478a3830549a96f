/*
 * Starts a server on a local port and pushes one limit at a time, checking both the client's view
 * and the server's own counters. WebSocket traffic goes through RawClient and HTTP long polling
 * through PollingClient; the descriptor arithmetic is checked by direct calls, without a server.
 * The "hb" event comes back unchanged, so its echo serves as proof that a connection is still
 * served. The server cleans up on its own time, so checks of its state poll until a deadline and
 * assert afterwards.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Korvo.Server.Tests.Support;
using Korvo.SocketIo.EngineIo;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Tests.SocketIo;

/// <summary>What one client can cost the server: connections, time before signing in, memory, bad input, origins.</summary>
public class TransportLimitTests
{
    [Fact]
    public async Task ConnectionsBeyondTheCeilingAreRefusedWhileOpenOnesAreServed()
    {
        // One WebSocket and one polling client fill this ceiling of 2 together, so both transports
        // must count towards the same number.
        await using var server = await TestServer.StartAsync(new() { ["GameServer:MaxConnections"] = "2" });
        await using var a = await RawClient.ConnectAsync(server.Port);
        await a.HandshakeAsync();
        using var b = await PollingClient.OpenAsync(server.Port);

        using var http = new HttpClient();
        var refused = await http.GetAsync(new Uri($"http://127.0.0.1:{server.Port}/socket.io/?EIO=4&transport=polling"), Timeouts.Token());
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        // The refusal happens during the upgrade: ClientWebSocket throws when the answer is not a
        // switch to the WebSocket protocol.
        await Assert.ThrowsAsync<System.Net.WebSockets.WebSocketException>(() => RawClient.ConnectAsync(server.Port));

        await a.SendTextAsync("42[\"hb\",{}]");
        Assert.Equal("42[\"hb\",{}]", await a.ReceiveUntilAsync(f => f.StartsWith("42", StringComparison.Ordinal)));
        await b.PostAsync("40\u001e42[\"hb\",{}]");
        Assert.Equal("42[\"hb\",{}]", await b.PollUntilAsync(p => p.StartsWith("42", StringComparison.Ordinal)));

        // A place freed is taken again.
        await b.PostAsync("1");
        // The "1" posted above is the Engine.IO close packet. The count falls from 2 to 1 some
        // time after the POST returns, and opening a third client before that would meet a full
        // server.
        var deadline = DateTime.UtcNow + Timeouts.Default;
        while (server.Server.SocketIo.ConnectionCount > 1 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(20);
        }

        using var c = await PollingClient.OpenAsync(server.Port);
    }

    /// <summary>
    /// A known limit of 1024 gives 1024 less the reserved descriptors, and an unknown one (null)
    /// gives the fallback. Linux must report a limit, and the default ceiling has to be strictly
    /// below it; on other systems null is accepted.
    /// </summary>
    [Fact]
    public void TheDefaultCeilingStaysBelowTheOpenFileLimit()
    {
        Assert.Equal(1024 - ConnectionLimits.ReservedDescriptors, ConnectionLimits.FromLimit(1024));
        Assert.Equal(ConnectionLimits.FallbackMaxConnections, ConnectionLimits.FromLimit(null));
        var limit = ConnectionLimits.ReadOpenFileLimit();
        if (OperatingSystem.IsLinux())
        {
            Assert.NotNull(limit);
            Assert.True(new EngineIoServer().MaxConnections < limit);
        }
    }

    [Fact]
    public async Task AConnectionThatDoesNotSignInInTimeIsClosedAndASignedInOneStays()
    {
        // Both clients join the namespace within the 600 ms, but just one sends a sign-in request,
        // so the handshake alone must not stop the clock.
        await using var server = await TestServer.StartAsync(new() { ["GameServer:SignInTimeoutMs"] = "600" });
        await using var idle = await RawClient.ConnectAsync(server.Port);
        await using var player = await RawClient.ConnectAsync(server.Port);
        await idle.HandshakeAsync();
        await player.HandshakeAsync();
        await player.SendRequestAsync("SP", new JsonObject { ["DeviceId"] = "deadline-dev", ["ult"] = "guest", ["_id"] = "" });
        Assert.NotNull(await player.ReceiveResAsync("SP"));

        // The match never succeeds, so the wait ends by an exception. A close by the server faults
        // the task and becomes null here; a timeout cancels it instead, and t.Result then throws
        // and fails the test. Pings are answered meanwhile, so a missed pong is not what closes
        // the connection.
        Assert.Null(await idle.ReceiveUntilAsync(_ => false).ContinueWith(t => t.IsFaulted ? null : t.Result));
        // The player connected slightly after the idle client; the extra wait lets its own 600 ms
        // run out too before it is tested.
        await Task.Delay(300);
        await player.SendTextAsync("42[\"hb\",{}]");
        Assert.Equal("42[\"hb\",{}]", await player.ReceiveUntilAsync(f => f.StartsWith("42", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task AnnouncedAttachmentsCannotHoldMoreThanMaxPayload()
    {
        await using var server = await TestServer.StartAsync();
        await using var c = await RawClient.ConnectAsync(server.Port);
        await c.HandshakeAsync();
        var placeholders = string.Join(",", Enumerable.Range(0, 255).Select(i => "{\"_placeholder\":true,\"num\":" + i + "}"));
        // "45255-" is a binary event that announces 255 attachments, so the server has to hold the
        // packet back until that many binary frames have come.
        await c.SendTextAsync("45255-[\"req\"," + placeholders + "]");
        // At 61,440 bytes a frame, the 255 attachments would add up to 15,667,200 bytes.
        var frame = new byte[60 * 1024];
        try
        {
            // A send may fail because the server has already dropped the connection, which is the
            // result wanted here. The exception is therefore swallowed, and the connection count
            // below decides the test.
            for (var i = 0; i < 255 && c.State == System.Net.WebSockets.WebSocketState.Open; i++)
            {
                await c.SendBinaryAsync(frame);
            }
        }
        catch (System.Net.WebSockets.WebSocketException)
        {
        }

        // The server dropped the connection (and what it held) instead of gathering 15 MB of attachments.
        var deadline = DateTime.UtcNow + Timeouts.Default;
        while (server.Server.SocketIo.ConnectionCount > 0 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(20);
        }

        Assert.Equal(0, server.Server.SocketIo.ConnectionCount);
    }

    [Fact]
    public async Task ALargeMessageGivesItsReceiveBufferBack()
    {
        await using var server = await TestServer.StartAsync();
        await using var c = await RawClient.ConnectAsync(server.Port);
        await c.HandshakeAsync();
        await c.SendTextAsync("42[\"hb\",\"" + new string('x', 50_000) + "\"]");
        Assert.StartsWith("42[\"hb\"", await c.ReceiveUntilAsync(f => f.StartsWith("42", StringComparison.Ordinal)));
        // Single relies on this client being the one socket in the default namespace; it throws
        // for none or for several.
        var connection = server.Server.SocketIo.Of("/").Sockets.Single().Connection;
        var deadline = DateTime.UtcNow + Timeouts.Default;
        // The echo can reach the client before the server has let go of the buffer, so the size is
        // polled instead of read once.
        while (connection.ReceiveBufferSize != 0 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(10);
        }

        Assert.Equal(0, connection.ReceiveBufferSize); // between messages a connection holds no receive buffer
    }

    [Fact]
    public async Task ALoneSurrogateInAnEventNameIsOneWarningAndTheSocketStays()
    {
        var log = new LogCapture();
        await using var server = await TestServer.StartAsync(configure: o => o.LoggerFactory = log);
        await using var c = await RawClient.ConnectAsync(server.Port);
        await c.HandshakeAsync();
        await c.SendTextAsync("42[\"\\ud800req\",{\"en\":\"SP\"}]");
        // Sent after the bad event on the same connection, so its echo shows that the socket
        // stayed and that the log can be read.
        await c.SendTextAsync("42[\"hb\",{}]");
        Assert.Equal("42[\"hb\",{}]", await c.ReceiveUntilAsync(f => f.StartsWith("42", StringComparison.Ordinal)));
        var warnings = log.Lines.Where(l => l.Level >= LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains("event name", warnings[0].Text);
    }

    /// <summary>
    /// Without a configured list any origin passes, and with one a client that sends no Origin
    /// header still passes. The refused row is the one where both are given and differ.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(null, "http://anywhere.example", true)]
    [InlineData("http://game.example", null, true)]
    [InlineData("http://game.example", "http://game.example", true)]
    [InlineData("http://game.example", "http://evil.example", false)]
    public async Task TheOriginOfAWebSocketIsCheckedAgainstTheAllowedOnes(string? allowed, string? origin, bool accepted)
    {
        var settings = new Dictionary<string, string?>();
        if (allowed != null)
        {
            // ":0" is the first element of a configuration array. For null the key is left out
            // altogether, so that the server sees no list.
            settings["GameServer:AllowedOrigins:0"] = allowed;
        }

        await using var server = await TestServer.StartAsync(settings);
        if (accepted)
        {
            await using var c = await RawClient.ConnectAsync(server.Port, origin: origin);
            await c.HandshakeAsync();
        }
        else
        {
            // The same origin is tried over both transports: the upgrade must fail, and the
            // polling request must get 403 with the JSON error body.
            await Assert.ThrowsAsync<System.Net.WebSockets.WebSocketException>(() => RawClient.ConnectAsync(server.Port, origin: origin));
            using var http = new HttpClient();
            using var request = new HttpRequestMessage(HttpMethod.Get, $"http://127.0.0.1:{server.Port}/socket.io/?EIO=4&transport=polling");
            request.Headers.Add("Origin", origin);
            var res = await http.SendAsync(request, Timeouts.Token());
            Assert.Equal(HttpStatusCode.Forbidden, res.StatusCode);
            Assert.Equal("{\"code\":4,\"message\":\"Forbidden\"}", Encoding.UTF8.GetString(await res.Content.ReadAsByteArrayAsync()));
        }
    }
}
