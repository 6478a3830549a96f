/*
 * Gives tests direct control over single frames, with no background reader: nothing is received,
 * and no ping answered, until a test calls a receive method. ConnectAsync opens just the
 * WebSocket; HandshakeAsync then consumes the open packet and joins the default namespace, and
 * must come before game requests. ReceiveUntilAsync builds on ReceiveAsync, and ReceiveResAsync on
 * ReceiveUntilAsync; frames they skip are lost to later calls.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Korvo.Server.Tests.Support;

/// <summary>A bare WebSocket speaking Engine.IO/Socket.IO by hand, for packet-level tests.</summary>
internal sealed class RawClient : IAsyncDisposable
{
    private readonly ClientWebSocket _ws = new();

    /// <summary>
    /// A refused upgrade comes out as a WebSocketException, which tests of limits and origins
    /// expect. Without an origin the header is not sent at all.
    /// </summary>
    public static async Task<RawClient> ConnectAsync(int port, string query = "EIO=4&transport=websocket", string? origin = null)
    {
        var c = new RawClient();
        if (origin != null)
        {
            c._ws.Options.SetRequestHeader("Origin", origin);
        }

        await c._ws.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/socket.io/?{query}"), Timeouts.Token());
        return c;
    }

    public WebSocketState State => _ws.State;

    public WebSocketCloseStatus? CloseStatus => _ws.CloseStatus;

    /// <summary>
    /// Sends are not serialised here, and ReceiveUntilAsync sends pongs this way too, so a test
    /// must not send while another send on the same client is pending.
    /// </summary>
    public Task SendTextAsync(string text) => _ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, Timeouts.Token());

    public Task SendBinaryAsync(byte[] data) => _ws.SendAsync(data, WebSocketMessageType.Binary, true, Timeouts.Token());

    /// <summary>The next frame: text, binary (as "bin:" + base64), or null once the server closed.</summary>
    public async Task<string?> ReceiveAsync(TimeSpan? timeout = null)
    {
        var buffer = new byte[1 << 16];
        using var ms = new MemoryStream();
        while (true)
        {
            WebSocketReceiveResult r;
            try
            {
                // A new token is made for each read, so the time limit applies to a fragment, not
                // to the whole message. A timeout is not caught and throws; null is kept for a
                // closed or broken connection.
                r = await _ws.ReceiveAsync(buffer, Timeouts.Token(timeout));
            }
            catch (WebSocketException)
            {
                return null;
            }

            if (r.MessageType == WebSocketMessageType.Close)
            {
                // Answers a close that the server began, so that its closing handshake can
                // complete.
                if (_ws.State == WebSocketState.CloseReceived)
                {
                    await _ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, Timeouts.Token());
                }

                return null;
            }

            ms.Write(buffer, 0, r.Count);
            if (r.EndOfMessage)
            {
                var bytes = ms.ToArray();
                // The prefix lets tests compare binary frames as strings: the bytes 3, 2, 1 become
                // "bin:AwIB".
                return r.MessageType == WebSocketMessageType.Binary ? "bin:" + Convert.ToBase64String(bytes) : Encoding.UTF8.GetString(bytes);
            }
        }
    }

    /// <summary>Frames until one matches (server pings are answered on the way unless told otherwise).</summary>
    public async Task<string> ReceiveUntilAsync(Func<string, bool> match, bool answerPings = true)
    {
        while (true)
        {
            // A close throws here instead of giving null, so callers get a frame or an exception.
            // The time limit starts anew with each frame, so pings can keep a wait going beyond
            // it.
            var f = await ReceiveAsync() ?? throw new InvalidOperationException("closed while waiting");
            if (answerPings && f == "2")
            {
                await SendTextAsync("3");
                continue;
            }

            if (match(f))
            {
                return f;
            }
        }
    }

    /// <summary>Reads the open packet and joins the default namespace; returns the open packet's JSON.</summary>
    public async Task<JsonObject> HandshakeAsync()
    {
        var open = await ReceiveAsync() ?? throw new InvalidOperationException("no open packet");
        Assert.StartsWith("0", open);
        await SendTextAsync("40");
        var ack = await ReceiveUntilAsync(f => f.StartsWith("40", StringComparison.Ordinal));
        Assert.Contains("\"sid\"", ack);
        // Drops the leading "0", the packet type, to leave plain JSON.
        return JsonNode.Parse(open[1..])!.AsObject();
    }

    /// <summary>Sends a game request {"en","data"} as "req".</summary>
    public Task SendRequestAsync(string en, JsonObject data) =>
        SendTextAsync("42" + new JsonArray("req", new JsonObject { ["en"] = en, ["data"] = data.DeepClone() }).ToJsonString());

    /// <summary>The next "res" event with that code (other events are skipped).</summary>
    public async Task<JsonNode?> ReceiveResAsync(string en)
    {
        while (true)
        {
            var f = await ReceiveUntilAsync(x => x.StartsWith("42[\"res\"", StringComparison.Ordinal));
            // Skips the "42" so that the array parses; its element 1 is the object with "en" and
            // "data".
            var obj = JsonNode.Parse(f[2..])!.AsArray()[1]!.AsObject();
            if ((string?)obj["en"] == en)
            {
                // A matching reply without data also returns null, so a NotNull check on the
                // result asks for data and not just for an answer.
                return obj["data"];
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            // Tests often end with a socket the server has closed, so the goodbye is sent just on
            // an open one. It gets two seconds, and its failure is swallowed so as not to hide the
            // test's own result.
            if (_ws.State == WebSocketState.Open)
            {
                await _ws.CloseAsync(WebSocketCloseStatus.NormalClosure, null, Timeouts.Token(TimeSpan.FromSeconds(2)));
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException)
        {
        }

        _ws.Dispose();
    }
}
