using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Korvo.EndToEnd.Tests.Support;

/// <summary>
/// A second Ludo player speaking the game protocol over the game's own Socket.IO client, without a game client of
/// its own (it can hold its turn at a chosen moment). It signs up as a guest, joins a table, and either
/// leaves its turns to the server's automatic play or plays them itself: a roll at its turn, then a request for
/// each of its tokens (the server takes the first legal one). With <see cref="Hold"/> set it stops before rolling.
/// </summary>
public sealed class LudoPeer : IDisposable
{
    private readonly SocketIoGameSocket _socket;
    private readonly ConcurrentQueue<(string En, JsonObject Data)> _events = new();
    private readonly SemaphoreSlim _arrived = new(0);
    private readonly Lock _gate = new();
    private volatile bool _hold;

    private LudoPeer(string socketUrl)
    {
        _socket = new SocketIoGameSocket(a =>
        {
            lock (_gate)
            {
                a();
            }
        })
        { Url = socketUrl };
        _socket.On("res", OnResponse);
    }

    public string AccountId { get; private set; } = "";

    public int Seat { get; private set; } = -1;

    /// <summary>The server plays this seat (sent with "UADR" once the match starts).</summary>
    public bool Auto { get; init; }

    /// <summary>Turns of this seat started so far.</summary>
    public int Turns { get; private set; }

    /// <summary>Set: the next own turn is not rolled (the table waits); cleared: the held turn is rolled.</summary>
    public bool Hold
    {
        get => _hold;
        set
        {
            lock (_gate)
            {
                var release = _hold && !value;
                _hold = value;
                if (release && HeldTurn)
                {
                    HeldTurn = false;
                    Send("RC", new JsonObject { ["si"] = Seat });
                }
            }
        }
    }

    /// <summary>An own turn is waiting because of <see cref="Hold"/>.</summary>
    public bool HeldTurn { get; private set; }

    public static async Task<LudoPeer> SignUpAsync(string socketUrl, string deviceId, bool auto)
    {
        var peer = new LudoPeer(socketUrl) { Auto = auto };
        var opened = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        peer._socket.Opened += () => opened.TrySetResult();
        peer._socket.Connect();
        await opened.Task.WaitAsync(TimeSpan.FromSeconds(10));
        peer.Send("SP", new JsonObject { ["DeviceId"] = deviceId, ["ult"] = "guest", ["_id"] = "", ["type"] = "signup" });
        var sp = await peer.WaitAsync("SP");
        peer.AccountId = (string)sp["_id"]!;
        return peer;
    }

    public void Join(int seats, int fee, string colour) => Send("FTAJ", new JsonObject
    {
        ["uid"] = AccountId,
        ["gt"] = "normal",
        ["is_teamup"] = false,
        ["bv"] = fee,
        ["ms"] = seats,
        ["token"] = colour,
    });

    public void Send(string en, JsonObject data) => _socket.Emit("req", new JsonObject { ["en"] = en, ["data"] = data });

    /// <summary>Waits for the next event with that code; events of other codes before it are dropped.</summary>
    public async Task<JsonObject> WaitAsync(string en, double seconds = 20)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        while (true)
        {
            while (_events.TryDequeue(out var e))
            {
                if (e.En == en)
                {
                    return e.Data;
                }
            }

            await _arrived.WaitAsync(cts.Token);
        }
    }

    public void Dispose()
    {
        _socket.Close();
        _socket.Dispose();
        _arrived.Dispose();
    }

    private void OnResponse(JsonNode? node)
    {
        if (node is not JsonObject ev || ev["en"]?.GetValue<string>() is not { } en)
        {
            return;
        }

        var data = ev["data"] as JsonObject ?? [];
        switch (en)
        {
            case "GTI":
                Seat = (int)data["si"]!;
                break;
            case "TAD" when Auto:
                Send("UADR", new JsonObject { ["isAuto"] = true });
                break;
            case "UTS" when !Auto && (int)data["si"]! == Seat:
                Turns++;
                if (_hold)
                {
                    HeldTurn = true;
                }
                else
                {
                    Send("RC", new JsonObject { ["si"] = Seat });
                }

                break;
            case "RC" when !Auto && (int)data["si"]! == Seat:
                for (var k = 0; k < 4; k++)
                {
                    Send("MUK", new JsonObject { ["kukari"] = k });
                }

                break;
        }

        _events.Enqueue((en, data));
        _arrived.Release();
    }
}
