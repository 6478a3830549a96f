/*
 * Plays a Tambola match from the client's side and compares what the client shows with the state
 * of the server's table. Start buys the tickets and looks up that table; WaitFor and
 * FinishAndAssertChips pump frames while TambolaHand.Play acts for the player. RejoinMark has to
 * run before a drop, because IsBack and AssertBoard use the sign-up count, winners and calls it
 * stores. Server state is read through OnLoop, and the client's events and log are read under
 * their locks.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvo.EndToEnd.Tests.Support;
using Korvo.Game.Tambola.Match;
using Korvo.Server.Tambola;
using Korvo.Server.Tambola.Tables;
using Korvo.Tambola;

namespace Korvo.EndToEnd.Tests.Drops;

/// <summary>
/// A paid public Tambola match of the game client against the server's bots, the client tapping its cells and
/// claim buttons like a player. The server's table is the reference for tickets, marks, calls and claims.
/// </summary>
public sealed class TambolaDropMatch : IDropMatch
{
    /// <summary>
    /// Start of the log line the client writes when it sends a claim. SentClaims matches it
    /// literally, so a change in the log format would make the claim moments never come.
    /// </summary>
    private const string ClaimSent = "<color=blue>SEND : </color> : {\"en\":\"CLAIM\"";

    private readonly Random _random;
    private readonly string _clientId;
    private readonly long _clientBefore;
    private readonly long _fee;
    private readonly TambolaTable _table;
    private readonly TambolaSeat _seat;
    /// <summary>
    /// This and the next two fields are a snapshot that RejoinMark takes; IsBack and AssertBoard
    /// measure the state after the drop against it.
    /// </summary>
    private int _signUps;
    private HashSet<TambolaPattern> _wonBefore = [];
    private int _calledBefore;

    private TambolaDropMatch(MatchTable table, Random random, string clientId, long before, long fee, TambolaTable server)
    {
        Table = table;
        _random = random;
        _clientId = clientId;
        _clientBefore = before;
        _fee = fee;
        _table = server;
        // The seat object is kept, not copied, so later reads through OnLoop see its current marks
        // and winnings. It exists only once the server has seated the client, which Start waits
        // for.
        _seat = OnLoop(() => server.SeatOf(clientId)!);
    }

    public MatchTable Table { get; }

    public IReadOnlyList<string> Moments { get; } = ["call", "claim", "full house", "result"];

    public bool Finished => Table.Last("WINT") != null;

    /// <summary>Server settings: quick calls, slow enough bots that the client wins some prizes and loses others.</summary>
    public static Dictionary<string, string?> Settings(int seed)
    {
        // The bots wait 0.6 to 2 seconds before a claim while numbers are called every 0.1
        // seconds, which leaves the client time to claim first on some prizes.
        var settings = TambolaHand.Settings(seed, callSeconds: 0.1);
        settings["Tambola:BotClaimMinSeconds"] = "0.6";
        settings["Tambola:BotClaimMaxSeconds"] = "2";
        return settings;
    }

    /// <summary>Buys one to three tickets of a random mode and waits for the match to start.</summary>
    public static TambolaDropMatch Start(MatchTable t, Random random)
    {
        var clientId = t.Read(() => GS.Inst.userinfo.ID);
        var before = t.Server.Context.Accounts.GetChips(clientId);
        t.Click("TambolaDashBoard/Modes/" + (random.Next(2) == 0 ? "Play" : "PlayBlitz"));
        t.Require(() => t.Count("GAT") > 0, 10, "no ticket options");
        t.Settle();
        var tickets = random.Next(1, 4);
        // The fee is taken from the row for the chosen ticket count in the server's own offer;
        // Single throws if that count is missing or listed twice.
        var fee = t.Last("GAT")!["tickets"]!.AsArray().OfType<JsonObject>().Where(o => (int)o["ticket"]! == tickets).Select(o => (long)o["fee"]!).Single();
        t.Client.Host.Click($"SelectTickets/BG/AllTickets/Ticket{tickets}/BuyBtn");
        t.Require(() => t.Screen == "TambolaPlay" && t.Count("TADT") > 0 && !t.Client.LoadingShown, 20, "the match never started");
        var service = t.Server.Modules.OfType<TambolaModule>().Single().Service;
        var table = t.Server.Context.Loop.InvokeAsync(() => service.TableOf(clientId)!).GetAwaiter().GetResult();
        return new TambolaDropMatch(t, random, clientId, before, fee, table);
    }

    public bool WaitFor(string moment, double realSeconds)
    {
        var t = Table;
        // Both counts are taken at entry, so only calls and claims made during this wait count.
        // With 10 calls so far and a skip of 3, the moment is the fourteenth call.
        var counts = (Cn: t.Count("CN"), Claims: SentClaims().Count);
        var skip = _random.Next(6);
        bool Reached() => moment switch
        {
            "call" => t.Count("CN") > counts.Cn + skip && LastIs("CN"),
            "claim" => SentClaims().Count > counts.Claims,
            "full house" => SentClaims().Skip(counts.Claims).Any(l => l.Contains("\"full_house\"", StringComparison.Ordinal)),
            "result" => Finished,
            _ => throw new ArgumentOutOfRangeException(nameof(moment)),
        };
        // A full house claim may be followed by the result within the same pump, so that moment
        // still counts when the match has finished. A call or a claim does not, as there would be
        // no running match left to cut.
        return t.Pump(() => Reached() || Finished, realSeconds, () => TambolaHand.Play(t)) && Reached()
            && (moment is "result" or "full house" || !Finished);
    }

    /// <summary>
    /// Besides returning the mark, this stores the state that IsBack and AssertBoard compare with,
    /// so it has to be called before each drop. Winners and calls are read in one loop action and
    /// therefore belong to the same instant.
    /// </summary>
    public int RejoinMark()
    {
        _signUps = Table.Count("SP");
        (_wonBefore, _calledBefore) = OnLoop(() => (_table.Winners.Keys.ToHashSet(), _table.Called.Count));
        return Table.Count("RJTT");
    }

    public bool IsBack(int mark)
    {
        var t = Table;
        // Until a sign-up reply newer than the mark has arrived and the loading screen is gone,
        // the screen may still be the one from before the drop.
        if (t.Count("SP") <= _signUps || t.Client.LoadingShown)
        {
            return false;
        }

        // After the result the player is free: the sign-up reply names no table and game selection opens.
        return t.Count("RJTT") > mark ? t.Screen == "TambolaPlay" : Finished && t.Screen == "GameSelection";
    }

    public void AssertBoard()
    {
        var t = Table;
        using var scope = t.Enter();
        Assert.False(GS.Inst.isCanRejoin);
        // All four values are copied in a single loop action, so no call or claim can fall between
        // them; the asserts then work on copies while the match goes on.
        var (tickets, marks, called, winners) = OnLoop(() => (_seat.Tickets.ToList(), _seat.Marks.Order().ToArray(),
            _table.Called.Sequence.ToList(), _table.Winners.ToDictionary(w => w.Key, w => w.Value.Index)));

        var held = TambolaHand.Held();
        Assert.Equal(tickets.Count, GS.Inst.ticketNumber);
        Assert.Equal(tickets.Count, held.Count);
        for (var i = 0; i < held.Count; i++)
        {
            var ticket = held[i];
            // Rows are compared as sorted numbers, so the order of the cells within a row does not
            // matter, but a number in the wrong row fails.
            Assert.Equal(tickets[i].RowNumbers(0).Order(), ticket.ticket1TopLine.Select(c => c.Number).Order());
            Assert.Equal(tickets[i].RowNumbers(1).Order(), ticket.ticket1MiddleLine.Select(c => c.Number).Order());
            Assert.Equal(tickets[i].RowNumbers(2).Order(), ticket.ticket1BottomLine.Select(c => c.Number).Order());
        }

        // This row serves only the failure message below, where it shows which marks the rejoin
        // reply carried for the own seat.
        var rjtt = t.Last("RJTT")!["pi"]!.AsArray().OfType<JsonObject>().Single(e => (int)e["si"]! == _seat.Index);
        Assert.True(marks.SequenceEqual(TambolaHand.Marks()), $"server marks [{string.Join(",", marks)}], shown [{string.Join(",", TambolaHand.Marks())}], "
            + $"RJTT check_no {rjtt["check_no"]!.ToJsonString()}\n" + string.Join("\n", t.Client.Logged.TakeLast(60)));

        // The client's calls are the server's, none missing since before the drop.
        var shown = TambolaMatchController.Inst!.dealingNumers.Select(n => n.Number).ToList();
        Assert.True(shown.Count >= _calledBefore, $"{shown.Count} calls shown, {_calledBefore} made before the drop");
        // The server may have called more numbers than the client shows yet, so only the common
        // beginning is compared: with 12 called and 11 shown, the first 11 must agree in order.
        Assert.Equal(called.Take(shown.Count), shown);

        // Every prize won before the drop shows out of use, and none the server has not given.
        var outOfUse = TambolaPatterns.All.Where(p => held.Select((ticket, i) => ticket.ticketWinPrefab!.Find(p.ButtonPrefix() + (i + 1))!.Find("Used")!)
            .All(used => used.LocalScale.X > 0)).ToHashSet();
        // The two subset checks enclose the shown set. If A was won before the drop and the server
        // now has A and B, showing A or both passes, while showing nothing or A and C fails.
        Assert.Subset(outOfUse, _wonBefore);
        Assert.Subset(winners.Keys.ToHashSet(), outOfUse);
    }

    public void FinishAndAssertChips()
    {
        var t = Table;
        t.Require(() => Finished, 120, "no result", () => TambolaHand.Play(t));
        // Winners and the seat's paid total are read together, so a prize cannot be in one and
        // missing from the other because of timing.
        var (won, paid) = OnLoop(() => (_table.Winners.Where(w => w.Value == _seat).Select(w => w.Key).ToList(), _seat.ChipsWon));
        var prizes = t.Last("TADT") ?? t.Last("RJTT")!;
        // The expected sum is built from the prize amounts sent to the client and the patterns the
        // server gave this seat. Starting at 10000 with a fee of 50 and prizes of 40 and 25, the
        // balance must reach 10015.
        var prize = won.Sum(p => long.Parse((string)prizes[p.PrizeField()]!, CultureInfo.InvariantCulture));
        var accounts = t.Server.Context.Accounts;
        t.Require(() => accounts.GetChips(_clientId) == _clientBefore - _fee + prize, 10,
            $"chips: {_clientBefore} -> {accounts.GetChips(_clientId)}, fee {_fee}, prizes {string.Join(", ", won)} = {prize}");
        Assert.Equal(prize, paid);
        // If the result arrived more than once, for example again after a rejoin, each copy has to
        // carry the same total.
        Assert.All(Events("WINT"), wint => Assert.Equal(prize, (long)wint["chips"]!));

        // Every claim broadcast names the server's winner, once per pattern.
        var claims = Events("CLAIM").Select(c => (Pattern: (string)c["claim"]!, Seat: (int)c["user"]!["si"]!)).ToList();
        // A pattern broadcast twice makes the distinct count smaller than the list, which fails
        // here.
        Assert.Equal(claims.Count, claims.Select(c => c.Pattern).Distinct().Count());
        var winners = OnLoop(() => _table.Winners.ToDictionary(w => w.Key.ClaimName(), w => w.Value.Index));
        Assert.All(claims, c => Assert.Equal(winners[c.Pattern], c.Seat));
        var totals = accounts.GetTotals();
        Assert.Equal(totals.Granted, totals.Balances + totals.Escrow + totals.Commission);
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    /// <summary>
    /// Runs the read on the server's loop and blocks until it is done, so that table state is not
    /// read while the loop is changing it. Calling it from the loop itself could wait forever.
    /// </summary>
    private T OnLoop<T>(Func<T> read) => Table.Server.Context.Loop.InvokeAsync(read).GetAwaiter().GetResult();

    private List<string> SentClaims()
    {
        lock (Table.Client.Logged)
        {
            return [.. Table.Client.Logged.Where(l => l.StartsWith(ClaimSent, StringComparison.Ordinal))];
        }
    }

    private List<JsonObject> Events(string en)
    {
        lock (Table.Received)
        {
            return [.. Table.Received.Where(e => e.En == en).Select(e => e.Data)];
        }
    }

    private bool LastIs(string en)
    {
        lock (Table.Received)
        {
            return Table.Received.Count > 0 && Table.Received[^1].En == en;
        }
    }
}
