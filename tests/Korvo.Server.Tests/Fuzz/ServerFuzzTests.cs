using System.Globalization;
using System.Text.Json.Nodes;
using Korvo.Server.Tests.Support;
using Microsoft.Extensions.Logging;
using Xunit.Abstractions;

namespace Korvo.Server.Tests.Fuzz;

/// <summary>
/// Mutated requests over the real socket. A small count here; for a long run locally:
/// <c>KORVO_FUZZ_COUNT=1000000 KORVO_FUZZ_SEED=7 dotnet test tests/Korvo.Server.Tests --filter ServerFuzzTests</c>.
/// </summary>
public sealed class ServerFuzzTests(ITestOutputHelper output)
{
    private static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private static async Task<RawClient> SignedInAsync(int port, string device)
    {
        var c = await RawClient.ConnectAsync(port);
        await c.HandshakeAsync();
        await c.SendRequestAsync("SP", new JsonObject { ["DeviceId"] = device, ["ult"] = "guest", ["_id"] = "" });
        await c.ReceiveResAsync("SP");
        return c;
    }

    /// <summary>Sends "GMDS" and waits for its answer: every request sent before it has been handled.</summary>
    private static async Task<bool> SyncAsync(RawClient c)
    {
        try
        {
            await c.SendRequestAsync("GMDS", []);
            await c.ReceiveResAsync("GMDS");
            return true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or OperationCanceledException or System.Net.WebSockets.WebSocketException)
        {
            return false;
        }
    }

    [Fact]
    public async Task Mutated_requests_crash_nothing_change_no_bystander_and_conserve_chips()
    {
        var count = Env("KORVO_FUZZ_COUNT", 3000);
        var seed = Env("KORVO_FUZZ_SEED", 20261224);
        var log = new LogCapture();
        await using var server = await TestServer.StartAsync(new()
        {
            ["Ludo:BotFillSeconds"] = "0.2",
            ["Ludo:StartPauseSeconds"] = "0.05",
            ["Ludo:FirstTurnSeconds"] = "0.05",
            ["Ludo:TurnSeconds"] = "0.3",
            ["Ludo:DiceSeed"] = seed.ToString(CultureInfo.InvariantCulture),
            // Room for the mutator's huge strings: this run aims at the game's handling, the transport's own
            // frame limits have tests of their own.
            ["GameServer:MaxPayload"] = "1000000",
        }, configure: o => o.LoggerFactory = log);
        var accounts = server.Server.Context.Accounts;

        await using var bystander = await SignedInAsync(server.Port, "bystander");
        var bystanderId = accounts.FindGuestByDevice("bystander")!.Id;
        var before = accounts.Get(bystanderId)!;

        // Two fuzzing players, so that they meet at tables of their own and matches start and end.
        var mutator = new RequestMutator(seed);
        var pick = new Random(seed);
        string[] devices = ["fuzz-a", "fuzz-b"];
        var clients = new[] { await SignedInAsync(server.Port, devices[0]), await SignedInAsync(server.Port, devices[1]) };
        var reconnects = 0;
        async Task SyncAllAsync()
        {
            for (var k = 0; k < clients.Length; k++)
            {
                if (!await SyncAsync(clients[k]))
                {
                    // The transport closes a connection over a frame it cannot take; come back as a client would.
                    await clients[k].DisposeAsync();
                    clients[k] = await SignedInAsync(server.Port, devices[k]);
                    reconnects++;
                }
            }
        }

        try
        {
            for (var i = 1; i <= count; i++)
            {
                try
                {
                    await clients[pick.Next(2)].SendTextAsync(mutator.Next());
                }
                catch (Exception ex) when (ex is System.Net.WebSockets.WebSocketException or OperationCanceledException or InvalidOperationException)
                {
                }

                if (i % 50 == 0)
                {
                    await SyncAllAsync();
                }

                if (i % 1000 == 0)
                {
                    Assert.True(await SyncAsync(bystander)); // it answers the server's pings on the way
                }
            }

            await SyncAllAsync();
            output.WriteLine($"fuzz: {count} frames, seed {seed}, {reconnects} reconnects, {accounts.CountAccounts()} accounts, {accounts.GetTotals()}");

            // Invalid requests alone change nothing at all.
            await Task.Delay(500); // the last table timers run out
            var fuzzId = accounts.FindGuestByDevice("fuzz-a")!.Id;
            await clients[0].SendRequestAsync("LT", []);
            await clients[1].SendRequestAsync("LT", []);
            await SyncAllAsync();
            var (mine, all) = (accounts.Get(fuzzId)!, accounts.GetTotals());
            for (var i = 1; i <= 500; i++)
            {
                await clients[0].SendTextAsync(mutator.NextInvalid());
            }

            await SyncAllAsync();
            Assert.Equal(mine with { LastSeen = default }, accounts.Get(fuzzId)! with { LastSeen = default });
            Assert.Equal(all, accounts.GetTotals());
        }
        finally
        {
            foreach (var c in clients)
            {
                await c.DisposeAsync();
            }
        }

        // Still serving, the bystander untouched and still connected, every chip accounted for.
        Assert.True(await SyncAsync(bystander));
        var after = accounts.Get(bystanderId)!;
        Assert.Equal(before with { LastSeen = after.LastSeen }, after);
        var totals = accounts.GetTotals();
        Assert.Equal(totals.Granted, totals.Balances + totals.Escrow + totals.Commission);
        var faults = log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(5)));
        Assert.True(reconnects <= 5 + count / 250, $"{reconnects} reconnects");
    }
}
