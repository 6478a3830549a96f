/*
 * Exercises the Engine.IO and Socket.IO protocol packet by packet against a running server, mostly
 * with frames written by hand through RawClient. Tests of namespaces, acknowledgements and
 * attachments use the handlers that TestNamespace adds; the others use the game's own events or a
 * plain HTTP request. In the frames, a leading 4 is an Engine.IO message and the digit after it
 * the Socket.IO type: 0 connect, 1 disconnect, 2 event, 3 acknowledgement, 4 connect error, 5
 * binary event. The last test calls the encoder directly.
 */
using System.Text;
using System.Text.Json.Nodes;
using Korvo.Server.Tests.Support;
using Korvo.SocketIo;

namespace Korvo.Server.Tests.SocketIo;

public class TransportTests
{
    /// <summary>
    /// Registers the test handlers once the server is running, so clients must connect after this
    /// returns. The caller owns the server and disposes it.
    /// </summary>
    private static async Task<TestServer> StartWithTestNamespaceAsync(Dictionary<string, string?>? settings = null)
    {
        var server = await TestServer.StartAsync(settings);
        TestNamespace.Register(server.Server);
        return server;
    }

    [Fact]
    public async Task UnknownNamespaceIsRefusedAndTheConnectionStays()
    {
        await using var server = await StartWithTestNamespaceAsync();
        await using var c = await RawClient.ConnectAsync(server.Port);
        // Takes the open packet off the stream. HandshakeAsync is not used because it would also
        // join the default namespace, which this test does itself at the end.
        await c.ReceiveAsync();
        await c.SendTextAsync("40/nope,");
        // A match of "_ => true" takes the very next frame that is not a ping, so an unexpected
        // extra frame makes the comparison fail.
        Assert.Equal("44/nope,{\"message\":\"Invalid namespace\"}", await c.ReceiveUntilAsync(_ => true));
        await c.SendTextAsync("40/secure,{\"token\":\"wrong\"}");
        Assert.Equal("44/secure,{\"message\":\"not allowed\"}", await c.ReceiveUntilAsync(_ => true));
        // The same connection tries again after its refusal, so a refused namespace must not be
        // barred for good.
        await c.SendTextAsync("40/secure,{\"token\":\"letmein\"}");
        Assert.StartsWith("40/secure,{\"sid\":\"", await c.ReceiveUntilAsync(_ => true));
        await c.SendTextAsync("40/,");
        // The default namespace is left out of the reply: "40/," is answered with "40{", not
        // "40/,{".
        Assert.StartsWith("40{\"sid\":\"", await c.ReceiveUntilAsync(_ => true));
    }

    [Fact]
    public async Task AcknowledgementsWorkBothWays()
    {
        await using var server = await StartWithTestNamespaceAsync();
        await using var c = await RawClient.ConnectAsync(server.Port);
        await c.ReceiveAsync();
        await c.SendTextAsync("40/test,");
        await c.ReceiveUntilAsync(f => f.StartsWith("40/test,", StringComparison.Ordinal));

        // The 5 before the bracket is the client's acknowledgement id; the reply must carry it
        // back and hold the arguments without the event name. The characters é, <, & and > must
        // return unescaped.
        await c.SendTextAsync("42/test,5[\"echo\",1,\"é<&>\",{\"k\":[true,null]}]");
        Assert.Equal("43/test,5[1,\"é<&>\",{\"k\":[true,null]}]", await c.ReceiveUntilAsync(_ => true));

        // Now the server asks: its event carries an id of its own choosing, and the client's
        // answer under that id comes back in the "answer" event.
        await c.SendTextAsync("42/test,[\"ask\"]");
        var question = await c.ReceiveUntilAsync(_ => true);
        Assert.Matches("^42/test,[0-9]+\\[\"question\",\"q\"\\]$", question);
        // Cuts out the digits between the prefix and the first bracket: 42/test,0["question","q"]
        // gives "0".
        var id = question["42/test,".Length..question.IndexOf('[', StringComparison.Ordinal)];
        await c.SendTextAsync($"43/test,{id}[\"fine\"]");
        Assert.Equal("42/test,[\"answer\",\"fine\"]", await c.ReceiveUntilAsync(_ => true));
    }

    [Fact]
    public async Task BinaryAttachmentsArriveAndAreSent()
    {
        await using var server = await StartWithTestNamespaceAsync();
        await using var c = await RawClient.ConnectAsync(server.Port);
        await c.ReceiveAsync();
        await c.SendTextAsync("40/test,");
        await c.ReceiveUntilAsync(f => f.StartsWith("40/test,", StringComparison.Ordinal));
        // The 1 in "451-" announces one attachment, so the binary frame must follow directly; the
        // placeholder with num 0 marks where it belongs.
        await c.SendTextAsync("451-/test,[\"bin\",{\"_placeholder\":true,\"num\":0}]");
        await c.SendBinaryAsync([1, 2, 3]);
        // The reply has the same two parts in the same order: the text header, then the bytes
        // reversed, 1 2 3 becoming 3 2 1.
        Assert.Equal("451-/test,[\"bin\",{\"_placeholder\":true,\"num\":0}]", await c.ReceiveUntilAsync(_ => true));
        Assert.Equal("bin:" + Convert.ToBase64String(new byte[] { 3, 2, 1 }), await c.ReceiveUntilAsync(_ => true));
    }

    [Fact]
    public async Task NamespaceDisconnectBothWaysKeepsTheConnection()
    {
        await using var server = await StartWithTestNamespaceAsync();
        await using var c = await RawClient.ConnectAsync(server.Port);
        await c.ReceiveAsync();
        await c.SendTextAsync("40/test,");
        await c.ReceiveUntilAsync(f => f.StartsWith("40/test,", StringComparison.Ordinal));
        // First the server ends the membership and announces it with "41/test,"; the client must
        // then be able to join again.
        await c.SendTextAsync("42/test,[\"kick\"]");
        Assert.Equal("41/test,", await c.ReceiveUntilAsync(_ => true));
        await c.SendTextAsync("40/test,");
        await c.ReceiveUntilAsync(f => f.StartsWith("40/test,", StringComparison.Ordinal));
        await c.SendTextAsync("41/test,");
        // This asks for an acknowledgement after leaving. The next frame read below must already
        // be the answer to "40", which shows that nothing was sent for the echo.
        await c.SendTextAsync("42/test,1[\"echo\",\"ignored after leaving\"]");
        await c.SendTextAsync("40");
        Assert.StartsWith("40{", await c.ReceiveUntilAsync(_ => true));
        // Both ways of leaving must also remove the socket on the server's side; the answer to
        // "40" comes after the leave was handled.
        Assert.Equal(0, server.Server.SocketIo.Of("/test").Count);
    }

    /// <summary>
    /// Both queries go out as plain GET requests without an upgrade, so the error can be read as an
    /// HTTP body. The first row names the websocket transport, yet the version error is the one
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("EIO=3&transport=websocket", "{\"code\":5,\"message\":\"Unsupported protocol version\"}")]
    [InlineData("EIO=4&transport=flashsocket", "{\"code\":0,\"message\":\"Transport unknown\"}")]
    public async Task WrongQueryIsRefusedWithHttp400(string query, string body)
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient();
        var res = await http.GetAsync(new Uri($"http://127.0.0.1:{server.Port}/socket.io/?{query}"), Timeouts.Token());
        Assert.Equal(400, (int)res.StatusCode);
        Assert.Equal(body, await res.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task MessageOverMaxPayloadClosesOnlyThatConnection()
    {
        await using var server = await TestServer.StartAsync(new() { ["GameServer:MaxPayload"] = "1000" });
        await using var big = await RawClient.ConnectAsync(server.Port);
        await using var other = await RawClient.ConnectAsync(server.Port);
        await big.HandshakeAsync();
        await other.HandshakeAsync();
        // With its framing characters this message is 2,011 bytes, about twice the limit of 1000.
        await big.SendTextAsync("42[\"hb\",\"" + new string('x', 2000) + "\"]");
        // Null means closed, and it has to be the next thing read; the close status can be checked
        // after that.
        Assert.Null(await big.ReceiveAsync());
        Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.MessageTooBig, big.CloseStatus);
        await other.SendTextAsync("42[\"hb\",{}]");
        Assert.Equal("42[\"hb\",{}]", await other.ReceiveUntilAsync(f => f.StartsWith("42", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task FloodOfMalformedInputOnOneConnectionLeavesOthersServed()
    {
        await using var server = await TestServer.StartAsync();
        await using var bad = await RawClient.ConnectAsync(server.Port);
        await using var good = await RawClient.ConnectAsync(server.Port);
        await bad.HandshakeAsync();
        await good.HandshakeAsync();

        // These are well-formed event packets with unusable content: missing or wrongly typed
        // arguments, unknown codes and events, and a code in the wrong case. They must not cost
        // the client its connection.
        var junk = new[]
        {
            "42[\"req\"]", "42[\"req\",null]", "42[\"req\",42]", "42[\"req\",\"{not json\"]", "42[\"req\",{\"data\":{}}]",
            "42[\"req\",{\"en\":7}]", "42[\"req\",{\"en\":\"NOPE\",\"data\":{}}]", "42[\"req\",{\"en\":\"SP\",\"data\":[1]}]",
            "42[\"req\",{\"en\":\"GWA\",\"data\":{\"ms\":\"x\"}}]", "42[\"unknown-event\",1]", "42[\"req\",{\"en\":\"sp\",\"data\":{}}]",
        };
        // Runs beside the loop below, so the good client is measured while the flood is under way.
        // The 300 sends go through the 11 entries 27 times and start once more.
        var flood = Task.Run(async () =>
        {
            for (var i = 0; i < 300; i++)
            {
                await bad.SendTextAsync(junk[i % junk.Length]);
            }
        });
        for (var i = 0; i < 50; i++)
        {
            await good.SendTextAsync("42[\"hb\",{}]");
            Assert.Equal("42[\"hb\",{}]", await good.ReceiveUntilAsync(f => f.StartsWith("42", StringComparison.Ordinal)));
        }

        // Awaiting the flood brings up a failed send, and it keeps the request below from
        // overlapping with one, as a ClientWebSocket allows one outstanding send at a time.
        await flood;

        // Bad requests leave the connection up: a valid sign-up is still answered.
        await bad.SendRequestAsync("SP", new JsonObject { ["DeviceId"] = "flood-dev", ["ult"] = "guest" });
        Assert.NotNull(await bad.ReceiveResAsync("SP"));

        // Frames that are not packets at all close that connection alone.
        await bad.SendTextAsync("this is not engine.io");
        // The close arrives at some point during these sends, so the loop ends on a changed state
        // or a failed send. It mixes a message with no valid Socket.IO type, an unknown Engine.IO
        // type and binary data that no packet announced.
        for (var i = 0; i < 100 && bad.State == System.Net.WebSockets.WebSocketState.Open; i++)
        {
            try
            {
                await bad.SendTextAsync(i % 2 == 0 ? "4garbage" : "9");
                await bad.SendBinaryAsync(Encoding.ASCII.GetBytes("raw"));
            }
            catch (System.Net.WebSockets.WebSocketException)
            {
                break;
            }
        }

        // Null stands for a connection closed by the server; a mere timeout would cancel the wait
        // and make t.Result throw.
        Assert.Null(await bad.ReceiveUntilAsync(_ => false).ContinueWith(t => t.IsFaulted ? null : t.Result));
        await good.SendRequestAsync("SP", new JsonObject { ["DeviceId"] = "good-dev", ["ult"] = "guest" });
        Assert.NotNull(await good.ReceiveResAsync("SP"));
    }

    [Fact]
    public void EmitWritesJavaScriptStyleJson()
    {
        var (text, _) = SocketIoCodec.Encode(SocketIoPacketType.Event, "/", null,
            new object?[] { "res", new JsonObject { ["en"] = "SMIT", ["data"] = new JsonObject { ["text"] = "नमस्ते <3 & 'hi' +1" } } });
        Assert.Equal("2[\"res\",{\"en\":\"SMIT\",\"data\":{\"text\":\"नमस्ते <3 & 'hi' +1\"}}]", text);
    }
}
