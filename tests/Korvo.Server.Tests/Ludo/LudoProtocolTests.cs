/*
 * Drives a running TestServer with WireClient connections and checks what the clients receive
 * against the server's own match and account state. A test starts a server with settings from
 * Fast, signs clients in, asks for a seat with the body built by Ftaj, and waits for named events.
 * Server and clients run concurrently in real time, so the tests wait on events, polling or a sync
 * instead of moving a clock. Table state belongs to the server's loop and is read through OnLoop.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Ludo;
using Korvo.Server.Ludo.Rules;
using Korvo.Server.Ludo.Tables;
using Korvo.Server.Tests.Support;

namespace Korvo.Server.Tests.Ludo;

/// <summary>Ludo matches through the real Socket.IO endpoint, with short timings.</summary>
public class LudoProtocolTests
{
    /// <summary>
    /// Extra pairs are written after the defaults and replace an entry with the same key, so a test
    /// can turn off bot filling or lengthen a turn while the other delays stay near zero.
    /// </summary>
    private static Dictionary<string, string?> Fast(params (string Key, string Value)[] extra)
    {
        var d = new Dictionary<string, string?>
        {
            ["Ludo:BotDelayMinSeconds"] = "0",
            ["Ludo:BotDelayMaxSeconds"] = "0",
            ["Ludo:SquareSeconds"] = "0",
            ["Ludo:CaptureSeconds"] = "0",
            ["Ludo:NoMovePassSeconds"] = "0",
            ["Ludo:AutoPlaySeconds"] = "0",
            ["Ludo:StartPauseSeconds"] = "0.01",
            ["Ludo:FirstTurnSeconds"] = "0.01",
            ["Ludo:BotFillSeconds"] = "0.2",
        };
        foreach ((string k, string v) in extra)
        {
            d[k] = v;
        }
        return d;
    }

    /// <summary>
    /// Runs the function on the server's own loop, so it does not read a table while that loop is
    /// changing it. Results are best copied to plain values or arrays inside the function, because
    /// a live match goes on changing after it returns.
    /// </summary>
    private static Task<T> OnLoop<T>(TestServer s, Func<LudoService, T> f) =>
        s.Server.Context.Loop.InvokeAsync(() => f(s.Server.Modules.OfType<LudoModule>().Single().Service));

    private static JsonObject Ftaj(WireClient c, int seats, long fee, string color = "blue") => new()
    {
        ["uid"] = c.AccountId,
        ["gt"] = "normal",
        ["is_teamup"] = false,
        ["bv"] = fee,
        ["ms"] = seats,
        ["token"] = color,
    };

    /// <summary>
    /// The two cases cover both ways for a person's seat to be played: with two seats the client
    /// answers its own turns, with four it hands them to the server through UADR.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public async Task Bot_match_runs_to_the_result(int seats)
    {
        await using TestServer server = await TestServer.StartAsync(Fast());
        await using WireClient c = await WireClient.SignInAsync(server.Port, "dev-" + seats);
        c.Plays = seats == 2;
        await c.SendAsync("FTAJ", Ftaj(c, seats, 0, "yellow"));
        await c.WaitAsync("TAD");
        if (seats == 4)
        {
            await c.SendAsync("UADR", new JsonObject { ["isAuto"] = true });
        }
        JsonObject wd = await c.WaitAsync("WD", TimeSpan.FromSeconds(60));

        Assert.Empty(c.Errors);
        string[] log;
        // Copied under the lock, so the checks below work on one fixed list.
        lock (c.Log)
        {
            log = [.. c.Log];
        }
        Assert.Equal(["SP", "GTI"], log[..2]);
        // One JT arrives for each seat filled, the client's own included, and they have all come
        // before PSCO.
        int psco = Array.IndexOf(log, "PSCO");
        Assert.Equal(seats, log[..psco].Count(e => e == "JT"));
        Assert.Equal(["PSCO", "TAD", "RTS", "UTS"], log[psco..(psco + 4)]);
        JsonArray pi = wd["pi"]!.AsArray();
        Assert.Equal(seats, pi.Count);
        foreach (JsonNode? p in pi)
        {
            int si = (int)p!["si"]!;
            string status = (string)p["status"]!;
            Assert.IsType<string>((string?)p["chips"]);
            // Every seat that placed as a winner has all its tokens home on the board the events built.
            if (status != LudoStatus.Loser)
            {
                Assert.All(c.Steps[si], s => Assert.Equal(LudoBoard.FinishStep, s));
            }
        }
        // One loser at either size: two seats give one placed player, four seats give three.
        Assert.Equal(1, pi.Count(p => (string?)p!["status"] == LudoStatus.Loser));

        // The decided match is still named at sign-up; "GGML" answers the result.
        await c.SendAsync("GGML", []);
        Assert.Equal(wd.ToJsonString(), (await c.WaitAsync("WD")).ToJsonString());
    }

    /// <summary>
    /// Bot filling is off so that the second person gets the other seat, and a turn lasts 600
    /// seconds so that no time-out rolls during the test. An RC seen by the clients can then only
    /// come from a request made here.
    /// </summary>
    [Fact]
    public async Task Out_of_turn_illegal_and_malformed_requests_are_refused_without_effect()
    {
        await using TestServer server = await TestServer.StartAsync(Fast(("Ludo:BotFillSeconds", "0"), ("Ludo:TurnSeconds", "600")));
        await using WireClient a = await WireClient.SignInAsync(server.Port, "dev-a");
        await using WireClient b = await WireClient.SignInAsync(server.Port, "dev-b");
        long before = server.Server.Context.Accounts.GetChips(a.AccountId);
        await a.SendAsync("FTAJ", Ftaj(a, 2, 10, "red"));
        await a.WaitAsync("GTI");
        await b.SendAsync("FTAJ", Ftaj(b, 2, 10, "red"));
        await a.WaitAsync("UTS");
        await b.WaitAsync("UTS");
        Assert.Equal(before - 10, server.Server.Context.Accounts.GetChips(a.AccountId));
        // Which client is on turn is read from the events and not assumed, so the rest holds
        // whichever seat begins.
        WireClient mover = a.Turn == a.Seat ? a : b, other = mover == a ? b : a;

        // These requests are wrong in different ways: a seat not on turn naming itself, then
        // naming the seat that is, a move out of turn, a move before the roll, a foreign table id,
        // data that is an array, text that is not JSON, and a seat that is not a number.
        await other.SendAsync("RC", new JsonObject { ["si"] = other.Seat, ["tbid"] = other.TableId });
        await other.SendAsync("RC", new JsonObject { ["si"] = mover.Seat, ["tbid"] = other.TableId });
        await other.SendAsync("MUK", new JsonObject { ["kukari"] = 0, ["dv"] = 6 });
        await mover.SendAsync("MUK", new JsonObject { ["kukari"] = 0, ["dv"] = 6 });          // before the roll
        await mover.SendAsync("RC", new JsonObject { ["si"] = mover.Seat, ["tbid"] = "someone-elses" });
        await mover.SendTextAsync("42[\"req\",{\"en\":\"RC\",\"data\":[1,2]}]");
        await mover.SendTextAsync("42[\"req\",\"{not json\"]");
        await mover.SendAsync("RC", new JsonObject { ["si"] = "x" });
        // A count of zero says nothing until the server has dealt with the requests, hence the
        // sync on both connections before counting.
        await other.SyncAsync();
        await mover.SyncAsync();
        Assert.Equal((0, 0), (mover.Count("RC"), other.Count("RC")));

        await mover.SendAsync("RC", new JsonObject { ["si"] = mover.Seat, ["tbid"] = mover.TableId });
        // The repeat is refused whatever the dice shows. With a legal move the seat now owes a
        // move and not a roll; without one the turn passes at once, as the pass delay is zero, and
        // the other seat is on turn. The count is therefore one in both cases.
        await mover.SendAsync("RC", new JsonObject { ["si"] = mover.Seat, ["tbid"] = mover.TableId });  // repeated
        await mover.SendAsync("MUK", new JsonObject { ["kukari"] = 9 });
        await mover.SendAsync("MUK", new JsonObject { ["kukari"] = "abc" });
        await mover.SyncAsync();
        await other.SyncAsync();
        Assert.Equal((1, 1), (mover.Count("RC"), other.Count("RC")));
        Assert.Equal((0, 0), (mover.Count("MUK"), other.Count("MUK")));
        // Tokens still at step 0 on the server show that neither bad move was applied, beyond the
        // fact that no MUK was sent.
        int[] steps = await OnLoop(server, s => s.TableOf(mover.AccountId)!.Match!.StepsOf(mover.Seat).ToArray());
        Assert.All(steps, s => Assert.Equal(0, s));
    }

    [Fact]
    public async Task Rejoin_after_a_mid_match_disconnect_rebuilds_every_token()
    {
        // The server plays for a disconnected seat after AutoPlaySeconds, so 600 seconds there, as
        // well as for the turn, keeps the table still while the client is away. Bots have their
        // own delays and are not slowed.
        await using TestServer server = await TestServer.StartAsync(Fast(("Ludo:TurnSeconds", "600"), ("Ludo:AutoPlaySeconds", "600")));
        WireClient first = await WireClient.SignInAsync(server.Port, "dev-r");
        first.Plays = true;
        first.HoldAfterMoves = 24;
        await first.SendAsync("FTAJ", Ftaj(first, 4, 0, "green"));
        await first.Held.Task.WaitAsync(TimeSpan.FromSeconds(60));   // our turn, not rolled; the table waits for us
        int seat = first.Seat, dice = first.Dice;
        string table = first.TableId, account = first.AccountId;
        // The arrays are copied, so the positions seen before the disconnect stay fixed for the
        // comparison after the rejoin.
        var seen = first.Steps.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray());
        await first.DropAsync();
        await first.DisposeAsync();
        // The server learns of the dropped connection in its own time. Signing in before that
        // would test something other than a rejoin.
        Assert.True(await WaitForAsync(() => OnLoop(server, s => !s.TableOf(account)!.SeatOf(account)!.Connected)));

        await using WireClient back = await WireClient.SignInAsync(server.Port, "dev-r", account);
        Assert.Equal((account, table, "normal"), ((string)back.SignUp["_id"]!, (string)back.SignUp["tbid"]!, (string)back.SignUp["gt"]!));
        back.Plays = true;
        await back.SendAsync("RJT", new JsonObject { ["_id"] = account, ["gt"] = "normal" });
        JsonObject r = await back.WaitAsync("RJT_GTI");
        Assert.False((bool)r["winner_declare"]!);
        Assert.Equal((seat, account, table, 4), ((int)r["si"]!, (string)r["uid"]!, (string)r["_id"]!, (int)r["ap"]!));
        // The turn is still waiting for its roll, so r_status is empty, yet uldv already holds the
        // dice value the client was told before it dropped.
        Assert.Equal((seat, dice, "", 600), ((int)r["tos"]!, (int)r["uldv"]!, (string)r["r_status"]!, (int)r["tt"]!));
        // The lower bound leaves a minute for the games and reconnects to take on a slow machine.
        Assert.InRange((int)r["Timer"]!, 540, 600);
        Assert.Equal((false, false), ((bool)r["isAuto"]!, (bool)r["partner_left"]!));
        Assert.Empty(r["leave_players"]!.AsArray());
        Dictionary<int, int[]> server4 = await OnLoop(server, s =>
        {
            LudoMatch m = s.TableOf(account)!.Match!;
            return m.Seats.ToDictionary(x => x, x => m.StepsOf(x).ToArray());
        });
        foreach (JsonNode? p in r["pi"]!.AsArray())
        {
            int si = (int)p!["si"]!;
            // On the wire a position is one less than the step count: -1 is a token at step 0 and
            // 0 is step 1. Adding one makes it comparable with both the client's record and the
            // server's match.
            int[] dvp = p["dvp"]!.AsArray().Select(v => (int)v! + 1).ToArray();
            Assert.Equal(seen[si], dvp);
            Assert.Equal(server4[si], dvp);
        }
        Assert.True(await OnLoop(server, s => s.TableOf(account)!.SeatOf(account)!.Connected));

        // The test rolls for the pending turn itself. With automatic play 600 seconds away, the
        // match then reaches its result in time only because the new client plays its later turns.
        await back.SendAsync("RC", new JsonObject { ["si"] = seat, ["tbid"] = table });
        JsonObject wd = await back.WaitAsync("WD", TimeSpan.FromSeconds(60));
        Assert.Equal(4, wd["pi"]!.AsArray().Count);
    }

    [Fact]
    public async Task Chips_are_conserved_over_many_matches()
    {
        await using TestServer server = await TestServer.StartAsync(Fast());
        var accounts = server.Server.Context.Accounts;
        var clients = new List<WireClient>();
        for (int i = 0; i < 6; i++)
        {
            clients.Add(await WireClient.SignInAsync(server.Port, "dev-c" + i));
        }
        // Taken after the sign-ins, so that chips granted to new accounts do not count as a change
        // made by the matches.
        Korvo.Server.Accounts.ChipTotals start = accounts.GetTotals();
        try
        {
            long[] fees = [10, 50, 100];
            await Task.WhenAll(clients.Select(async (c, i) =>
            {
                for (int round = 0; round < 3; round++)
                {
                    // Seat count and fee both shift with client and round. Client 0 asks for 2
                    // seats at 10, then 4 at 50, then 2 at 100, while client 1 starts with 4 at
                    // 50, so different tables run side by side.
                    await c.SendAsync("FTAJ", Ftaj(c, (i + round) % 2 == 0 ? 2 : 4, fees[(i + round) % 3]));
                    await c.WaitAsync("TAD");
                    await c.SendAsync("UADR", new JsonObject { ["isAuto"] = true });
                    await c.WaitAsync("WD", TimeSpan.FromSeconds(60));
                    // Leaves the decided table, so that the next round's FTAJ asks for a new seat.
                    await c.SendAsync("LT", new JsonObject { ["uid"] = c.AccountId });
                }
            }));
        }
        finally
        {
            foreach (WireClient c in clients)
            {
                await c.DisposeAsync();
            }
        }
        Korvo.Server.Accounts.ChipTotals end = accounts.GetTotals();
        Assert.Equal(0, end.Escrow);
        // Every chip granted must be in a balance, in escrow or taken as commission. Escrow is
        // zero by now, as no match is left undecided.
        Assert.Equal(end.Granted, end.Balances + end.Escrow + end.Commission);
        Assert.Equal(start.Balances - (end.Commission - start.Commission), end.Balances);
        // Guards against an empty success: if no fee had been charged, the equalities above would
        // hold as well.
        Assert.NotEqual(start.Balances, end.Balances);
        Assert.All(clients, c => Assert.Empty(c.Errors));
    }

    private static async Task<bool> WaitForAsync(Func<Task<bool>> condition)
    {
        // Polls up to 200 times with 20 ms between tries, about four seconds plus the time of the
        // checks. Running out gives false and not an exception, so the caller has to assert the
        // result.
        for (int i = 0; i < 200; i++)
        {
            if (await condition())
            {
                return true;
            }
            await Task.Delay(20);
        }
        return false;
    }
}
