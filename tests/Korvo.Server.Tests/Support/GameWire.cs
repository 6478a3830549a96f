/*
 * Plays the game's side of a connection for tests that react to server events as they come.
 * ConnectAsync opens the socket, starts ReadLoop on its own task and joins the default namespace;
 * from then on the loop answers pings and awaits the handler for "res" events. Sends from the loop
 * and from the test share one socket and pass through sendLock. A test ends with DisposeAsync, or
 * first cuts the line with DropAsync.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Korvo.Server.Tests.Support;

/// <summary>
/// The game's Socket.IO connection over a raw WebSocket: answers the server's pings, hands every "res" event to
/// its handler in order, and sends "req" events.
/// </summary>
internal sealed class GameWire : IAsyncDisposable
{
    private readonly ClientWebSocket ws = new();
    /// <summary>
    /// A ClientWebSocket allows one outstanding send, while pongs from the reading task and
    /// requests from the test can come at the same moment.
    /// </summary>
    private readonly SemaphoreSlim sendLock = new(1, 1);
    private readonly CancellationTokenSource stop = new();
    private Task? reader;

    private GameWire()
    {
    }

    /// <summary>Connects to the default namespace; <paramref name="onEvent"/> runs on the reading task.</summary>
    public static async Task<GameWire> ConnectAsync(int port, Func<string, JsonObject, Task> onEvent)
    {
        var wire = new GameWire();
        await wire.ws.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/socket.io/?EIO=4&transport=websocket"), Timeouts.Token());
        // Reading starts before "40" is sent, so the loop takes in the open packet and the join
        // reply. This method does not wait for that reply.
        wire.reader = Task.Run(() => wire.ReadLoop(onEvent));
        await wire.SendRawAsync("40");
        return wire;
    }

    /// <summary>
    /// The data becomes a child of the new request, and a JsonNode can have one parent, so pass a
    /// fresh object for each call.
    /// </summary>
    public Task SendAsync(string en, JsonObject data) =>
        SendRawAsync("42" + new JsonArray("req", new JsonObject { ["en"] = en, ["data"] = data }).ToJsonString());

    /// <summary>
    /// Text is dropped silently when the socket is no longer open, so a completed call does not
    /// prove that anything was sent.
    /// </summary>
    public async Task SendRawAsync(string text)
    {
        await sendLock.WaitAsync();
        try
        {
            if (ws.State == WebSocketState.Open)
            {
                await ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, Timeouts.Token());
            }
        }
        finally
        {
            sendLock.Release();
        }
    }

    /// <summary>Drops the connection without a goodbye (as a paused app does).</summary>
    public async Task DropAsync()
    {
        // Cancelling first lets the read loop end by an exception it expects; Abort then skips the
        // closing handshake.
        await stop.CancelAsync();
        ws.Abort();
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        try
        {
            if (ws.State == WebSocketState.Open)
            {
                await ws.CloseAsync(WebSocketCloseStatus.NormalClosure, null, Timeouts.Token(TimeSpan.FromSeconds(2)));
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException)
        {
        }
        if (reader is not null)
        {
            // The reader uses the socket and the token source, so it gets up to two seconds to
            // finish before they are disposed. WhenAny does not rethrow a failure of the reader.
            await Task.WhenAny(reader, Task.Delay(2000));
        }
        ws.Dispose();
        stop.Dispose();
    }

    /// <summary>
    /// The handler is awaited before the next receive, which keeps events in order but also delays
    /// pongs while it runs. An exception from the handler, other than the two kinds caught below,
    /// ends the loop and stays in the reader task.
    /// </summary>
    private async Task ReadLoop(Func<string, JsonObject, Task> onEvent)
    {
        var buffer = new byte[1 << 16];
        using var ms = new MemoryStream();
        try
        {
            while (!stop.IsCancellationRequested)
            {
                WebSocketReceiveResult r = await ws.ReceiveAsync(buffer, stop.Token);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }
                ms.Write(buffer, 0, r.Count);
                // Decoding waits for the whole message, so a UTF-8 character split between two
                // reads comes out right.
                if (!r.EndOfMessage)
                {
                    continue;
                }
                string frame = Encoding.UTF8.GetString(ms.ToArray());
                ms.SetLength(0);
                if (frame == "2")
                {
                    await SendRawAsync("3");
                }
                else if (frame.StartsWith("42[\"res\"", StringComparison.Ordinal))
                {
                    JsonObject obj = JsonNode.Parse(frame[2..])!.AsArray()[1]!.AsObject();
                    // For 42["res",{"en":"SP"}] the handler gets "SP" and an empty object, as it
                    // does when "data" is not an object.
                    await onEvent((string)obj["en"]!, obj["data"] as JsonObject ?? []);
                }
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or WebSocketException)
        {
        }
    }
}
