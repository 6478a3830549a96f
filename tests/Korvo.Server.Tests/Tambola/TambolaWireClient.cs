using System.Net.WebSockets;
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
    private readonly List<(string En, JsonObject Data)> events = [];
    private readonly Dictionary<string, int> cursor = [];
    private readonly SemaphoreSlim arrived = new(0);
    private GameWire wire = null!;

    public string AccountId { get; private set; } = "";

    public JsonObject SignUp { get; private set; } = [];

    public bool Eager { get; set; }

    public static async Task<TambolaWireClient> SignInAsync(int port, string deviceId, string accountId = "")
    {
        var c = new TambolaWireClient();
        c.wire = await GameWire.ConnectAsync(port, c.OnEventAsync);
        await c.SendAsync("SP", new JsonObject { ["DeviceId"] = deviceId, ["ult"] = "guest", ["_id"] = accountId });
        c.SignUp = await c.NextAsync("SP");
        c.AccountId = (string)c.SignUp["_id"]!;
        return c;
    }

    public Task SendAsync(string en, JsonObject data) => wire.SendAsync(en, data);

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

    private async Task OnEventAsync(string en, JsonObject data)
    {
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

    /// <summary>Drops the connection without a goodbye.</summary>
    public Task DropAsync() => wire.DropAsync();

    public ValueTask DisposeAsync() => wire.DisposeAsync();
}
