/*
 * Plays or observes Ludo through a live connection and mirrors the board from what the server
 * sends. Each frame reaches OnFrameAsync, which lets OnEventAsync update the state and send any
 * automatic reply, and only then queues the event for WaitAsync. Tests begin with SignInAsync,
 * then send requests by hand or set Plays. Wrong colour orders and tokens beyond the finish are
 * collected in Errors rather than thrown, so a test has to check that list.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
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
    private readonly ConcurrentQueue<(string En, JsonObject Data)> events = new();
    private readonly SemaphoreSlim arrived = new(0);
    private GameWire wire = null!;

    public string AccountId { get; private set; } = "";

    public string DeviceId { get; }

    public bool Plays { get; set; }

    /// <summary>Once this many moves were seen, the next own turn is not answered and <see cref="Held"/> completes.</summary>
    public int HoldAfterMoves { get; set; } = int.MaxValue;

    /// <summary>
    /// Completed from inside the frame handler; asynchronous continuations keep the awaiting test
    /// from running there and delaying the rest of that handler.
    /// </summary>
    public TaskCompletionSource Held { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private bool Hold => Held.Task.IsCompleted;

    public int Seat { get; private set; } = -1;

    public string TableId { get; private set; } = "";

    /// <summary>
    /// Seat to the steps of its four tokens: 0 is a token that has not entered, 1 is its first
    /// square.
    /// </summary>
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
        // Frames may arrive before the wire field is assigned. That does no harm, because only
        // automatic play sends from the handler and Plays is still false here.
        c.wire = await GameWire.ConnectAsync(port, c.OnFrameAsync);
        await c.SendAsync("SP", new JsonObject { ["det"] = "android", ["DeviceId"] = deviceId, ["ult"] = "guest", ["_id"] = accountId, ["type"] = "signup" });
        JsonObject sp = await c.WaitAsync("SP");
        c.AccountId = (string)sp["_id"]!;
        c.SignUp = sp;
        return c;
    }

    public JsonObject SignUp { get; private set; } = [];

    public Task SendAsync(string en, JsonObject data) => wire.SendAsync(en, data);

    public Task SendTextAsync(string text) => wire.SendRawAsync(text);

    /// <summary>Waits for the next event with that code (earlier ones of other codes are dropped from the queue).</summary>
    public async Task<JsonObject> WaitAsync(string en, TimeSpan? timeout = null)
    {
        // One token covers the whole loop, so unrelated events do not restart the timeout.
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
            // Each event releases the semaphore once, but the inner loop may drain several events
            // at a time. Leftover permits only cause extra passes over an empty queue.
            await arrived.WaitAsync(token);
        }
    }

    /// <summary>A round trip through the game loop: every earlier request of this client has been handled.</summary>
    public async Task SyncAsync()
    {
        await SendAsync("SETTING", new JsonObject { ["su"] = 1 });
        // This wait also discards the other events queued ahead of the reply. Count can still find
        // them, since it reads Log and not the queue.
        await WaitAsync("SETTING");
    }

    public int Count(string en)
    {
        lock (Log)
        {
            return Log.Count(x => x == en);
        }
    }

    private async Task OnFrameAsync(string en, JsonObject data)
    {
        // State comes first: whoever gets an event from WaitAsync sees a board that already
        // includes it.
        await OnEventAsync(en, data);
        events.Enqueue((en, data));
        arrived.Release();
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
            // Starts a fresh board with all tokens at 0. Seat must already be known from "GTI",
            // because the colours are checked relative to the client's own seat.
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
                    // Colours must follow the cycle by seat distance: with Seat 1, seat 3 must
                    // have the own colour advanced by 2. If the own seat is not in the list, each
                    // seat is reported.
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
                // The hold is tested before replying, so the turn that reaches the limit stays
                // unanswered. From then on Hold stops all automatic replies, not just this one.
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
                    // The dice value was stored by the preceding "UTS". A negative target marks a
                    // token that cannot move; the lowest movable index is played, and with none
                    // nothing is sent.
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
                    // Entering costs the whole roll: a 6 takes a token from 0 to 1, while a 4
                    // takes one from 10 to 14.
                    Steps[si][k] = from == 0 ? 1 : from + dv;
                    Moves++;
                    if (Steps[si][k] > LudoBoard.FinishStep)
                    {
                        Errors.Add($"token {si}/{k} walked past the finish");
                    }
                    break;
                }
            case "LT":
                // Without its entry, the client's own seat also stops answering "RC" with a move.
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
                    // Rebuilds the board from a snapshot after rejoining. The wire counts one
                    // lower than Steps, so -1 becomes 0 and 0 becomes 1.
                    Steps[(int)p!["si"]!] = p["dvp"]!.AsArray().Select(v => (int)v! + 1).ToArray();
                }
                break;
        }
    }

    /// <summary>Drops the connection without a goodbye (as a paused app does).</summary>
    public Task DropAsync() => wire.DropAsync();

    public ValueTask DisposeAsync() => wire.DisposeAsync();
}
