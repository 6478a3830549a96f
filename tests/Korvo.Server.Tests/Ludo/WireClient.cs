using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Korvo.Server.Ludo.Rules;
using Korvo.Server.Tests.Support;

namespace Korvo.Server.Tests.Ludo;

/// <summary>
/// A game client over the real Socket.IO endpoint: signs in as a guest, keeps the board as the received events
/// tell it, and (when <see cref="Plays"/>) answers its own turns with "RC" and a legal "MUK", as the game does.
/// </summary>
internal sealed class WireClient : IAsyncDisposable
{
    private readonly ClientWebSocket ws = new();
    private readonly SemaphoreSlim sendLock = new(1, 1);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<(string En, JsonObject Data)> events = new();
    private readonly SemaphoreSlim arrived = new(0);
    private Task? reader;

    public string AccountId { get; private set; } = "";

    public string DeviceId { get; }

    public bool Plays { get; set; }

    /// <summary>Once this many moves were seen, the next own turn is not answered and <see cref="Held"/> completes.</summary>
    public int HoldAfterMoves { get; set; } = int.MaxValue;

    public TaskCompletionSource Held { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private bool Hold => Held.Task.IsCompleted;

    public int Seat { get; private set; } = -1;

    public string TableId { get; private set; } = "";

    public Dictionary<int, int[]> Steps { get; } = [];

    public int Turn { get; private set; } = -1;

    public int Dice { get; private set; }

    public bool ThirdSix { get; private set; }

    public int Moves { get; private set; }

    public List<string> Log { get; } = [];

    public List<string> Errors { get; } = [];

    private WireClient(string deviceId) => DeviceId = deviceId;

    public static async Task<WireClient> SignInAsync(int port, string deviceId, string accountId = "")
    {
        var c = new WireClient(deviceId);
        await c.ws.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/socket.io/?EIO=4&transport=websocket"), Timeouts.Token());
        c.reader = Task.Run(c.ReadLoop);
        await c.SendRawAsync("40");
        await c.SendAsync("SP", new JsonObject { ["det"] = "android", ["DeviceId"] = deviceId, ["ult"] = "guest", ["_id"] = accountId, ["type"] = "signup" });
        JsonObject sp = await c.WaitAsync("SP");
        c.AccountId = (string)sp["_id"]!;
        c.SignUp = sp;
        return c;
    }

    public JsonObject SignUp { get; private set; } = [];

    public Task SendAsync(string en, JsonObject data) =>
        SendRawAsync("42" + new JsonArray("req", new JsonObject { ["en"] = en, ["data"] = data }).ToJsonString());

    public Task SendTextAsync(string text) => SendRawAsync(text);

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

    /// <summary>Waits for the next event with that code (earlier ones of other codes are dropped from the queue).</summary>
    public async Task<JsonObject> WaitAsync(string en, TimeSpan? timeout = null)
    {
        CancellationToken token = Timeouts.Token(timeout ?? TimeSpan.FromSeconds(30));
        while (true)
        {
            while (events.TryDequeue(out var e))
            {
                if (e.En == en)
                {
                    return e.Data;
                }
            }
            await arrived.WaitAsync(token);
        }
    }

    /// <summary>A round trip through the game loop: every earlier request of this client has been handled.</summary>
    public async Task SyncAsync()
    {
        await SendAsync("SETTING", new JsonObject { ["su"] = 1 });
        await WaitAsync("SETTING");
    }

    public int Count(string en)
    {
        lock (Log)
        {
            return Log.Count(x => x == en);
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
                    await OnEventAsync(en, data);
                    events.Enqueue((en, data));
                    arrived.Release();
                }
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or WebSocketException)
        {
        }
    }

    private async Task OnEventAsync(string en, JsonObject d)
    {
        lock (Log)
        {
            Log.Add(en);
        }
        switch (en)
        {
            case "GTI":
                Seat = (int)d["si"]!;
                TableId = (string)d["_id"]!;
                break;
            case "TAD":
                Steps.Clear();
                LudoColor? own = null;
                var colors = new Dictionary<int, LudoColor>();
                foreach (JsonNode? p in d["pi"]!.AsArray())
                {
                    int si = (int)p!["si"]!;
                    Steps[si] = new int[4];
                    LudoColors.TryParse((string?)p["ui"]!["token"], out LudoColor c);
                    colors[si] = c;
                    if (si == Seat)
                    {
                        own = c;
                    }
                }
                foreach ((int si, LudoColor c) in colors)
                {
                    if (own is null || c != own.Value.Next(si - Seat))
                    {
                        Errors.Add($"seat {si} colour {c} breaks the cycle");
                    }
                }
                break;
            case "UTS":
                Turn = (int)d["si"]!;
                Dice = (int)d["dv"]!;
                ThirdSix = (bool)d["IsTtsix"]!;
                if (Plays && !Hold && Turn == Seat && Moves >= HoldAfterMoves)
                {
                    Held.TrySetResult();
                }
                else if (Plays && !Hold && Turn == Seat)
                {
                    await SendAsync("RC", new JsonObject { ["si"] = Seat, ["tbid"] = TableId });
                }
                break;
            case "RC":
                if (Plays && !Hold && (int)d["si"]! == Seat && !ThirdSix && Steps.ContainsKey(Seat))
                {
                    var legal = Enumerable.Range(0, 4).Where(t => LudoBoard.Target(Steps[Seat][t], Dice) >= 0).ToList();
                    if (legal.Count > 0)
                    {
                        await SendAsync("MUK", new JsonObject { ["wk"] = false, ["dv"] = Dice, ["kukari"] = legal[0] });
                    }
                }
                break;
            case "KUK":
                Steps[(int)d["si"]!][(int)d["kukari"]!] = 0;
                break;
            case "MUK":
                {
                    int si = (int)d["si"]!, k = (int)d["kukari"]!, dv = (int)d["dv"]!;
                    int from = Steps[si][k];
                    Steps[si][k] = from == 0 ? 1 : from + dv;
                    Moves++;
                    if (Steps[si][k] > LudoBoard.FinishStep)
                    {
                        Errors.Add($"token {si}/{k} walked past the finish");
                    }
                    break;
                }
            case "LT":
                Steps.Remove((int)d["si"]!);
                break;
            case "RJT_GTI":
                Seat = (int)d["si"]!;
                TableId = (string)d["_id"]!;
                Turn = (int)d["tos"]!;
                Dice = (int)d["uldv"]!;
                Steps.Clear();
                foreach (JsonNode? p in d["pi"]!.AsArray())
                {
                    Steps[(int)p!["si"]!] = p["dvp"]!.AsArray().Select(v => (int)v! + 1).ToArray();
                }
                break;
        }
    }

    /// <summary>Drops the connection without a goodbye (as a paused app does).</summary>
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
