using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Korvo.Server.Tests.Support;

namespace Korvo.Server.Tests.Tambola;

/// <summary>
/// A Tambola client over the real Socket.IO endpoint: signs in as a guest and keeps every event it receives. When
/// <see cref="Eager"/>, it claims every pattern after every call, leaving the judging to the server.
/// </summary>
internal sealed class TambolaWireClient : IAsyncDisposable
{
    private static readonly string[] Patterns = ["early_five", "top", "middle", "bottom", "four_cor", "full_house"];
    private readonly ClientWebSocket ws = new();
    private readonly SemaphoreSlim sendLock = new(1, 1);
    private readonly CancellationTokenSource stop = new();
    private readonly List<(string En, JsonObject Data)> events = [];
    private readonly Dictionary<string, int> cursor = [];
    private readonly SemaphoreSlim arrived = new(0);
    private Task? reader;

    public string AccountId { get; private set; } = "";

    public JsonObject SignUp { get; private set; } = [];

    public bool Eager { get; set; }

    public static async Task<TambolaWireClient> SignInAsync(int port, string deviceId, string accountId = "")
    {
        var c = new TambolaWireClient();
        await c.ws.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/socket.io/?EIO=4&transport=websocket"), Timeouts.Token());
        c.reader = Task.Run(c.ReadLoop);
        await c.SendRawAsync("40");
        await c.SendAsync("SP", new JsonObject { ["DeviceId"] = deviceId, ["ult"] = "guest", ["_id"] = accountId });
        c.SignUp = await c.NextAsync("SP");
        c.AccountId = (string)c.SignUp["_id"]!;
        return c;
    }

    public Task SendAsync(string en, JsonObject data) =>
        SendRawAsync("42" + new JsonArray("req", new JsonObject { ["en"] = en, ["data"] = data }).ToJsonString());

    private async Task SendRawAsync(string text)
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

    /// <summary>The next event of that code not yet returned (events of other codes stay).</summary>
    public async Task<JsonObject> NextAsync(string en, TimeSpan? timeout = null)
    {
        CancellationToken token = Timeouts.Token(timeout ?? TimeSpan.FromSeconds(30));
        while (true)
        {
            lock (events)
            {
                int from = cursor.GetValueOrDefault(en);
                for (int i = from; i < events.Count; i++)
                {
                    if (events[i].En == en)
                    {
                        cursor[en] = i + 1;
                        return events[i].Data;
                    }
                }
                cursor[en] = events.Count;
            }
            await arrived.WaitAsync(token);
        }
    }

    public List<JsonObject> All(string en)
    {
        lock (events)
        {
            return [.. events.Where(e => e.En == en).Select(e => e.Data)];
        }
    }

    public List<string> Codes()
    {
        lock (events)
        {
            return [.. events.Select(e => e.En)];
        }
    }

    private async Task ReadLoop()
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
                    string en = (string)obj["en"]!;
                    JsonObject data = obj["data"] as JsonObject ?? [];
                    lock (events)
                    {
                        events.Add((en, data));
                    }
                    arrived.Release();
                    if (en == "CN" && Eager)
                    {
                        foreach (string p in Patterns)
                        {
                            await SendAsync("CLAIM", new JsonObject { ["claim"] = p, ["chips"] = 1_000_000 });
                        }
                    }
                }
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or WebSocketException)
        {
        }
    }

    /// <summary>Drops the connection without a goodbye.</summary>
    public async Task DropAsync()
    {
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
            await Task.WhenAny(reader, Task.Delay(2000));
        }
        ws.Dispose();
        stop.Dispose();
    }
}
