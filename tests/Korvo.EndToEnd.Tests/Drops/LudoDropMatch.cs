/*
 * Drives a two-seat Ludo match that can be cut at a named moment, then checks the board and the
 * chips. StartAsync records both balances, seats the client before the peer and turns automatic
 * play on; WaitFor pumps frames until the chosen moment. A caller takes RejoinMark before the cut,
 * passes it to IsBack until that holds, and can then call AssertBoard. FinishAndAssertChips plays
 * on to the result and compares the balances with those recorded at the start.
 */
using System.Text.Json.Nodes;
using Korvo.EndToEnd.Tests.Support;
using Korvo.Game.Ludo.Match;

namespace Korvo.EndToEnd.Tests.Drops;

/// <summary>A paid two-seat Ludo match between the game client and a protocol peer the server plays.</summary>
public sealed class LudoDropMatch : IDropMatch
{
    /// <summary>
    /// The peer names this fee when it joins, while the client plays with the one its screen has
    /// selected. The chip check subtracts it from both accounts, so it has to equal what the client
    /// stakes.
    /// </summary>
    public const int Fee = 10;

    private readonly LudoPeer _peer;
    private readonly Random _random;
    private readonly long _clientBefore;
    private readonly long _peerBefore;
    private readonly string _clientId;
    private readonly int _clientSeat;

    private LudoDropMatch(MatchTable table, LudoPeer peer, string clientId, (long Client, long Peer) before, Random random)
    {
        _random = random;
        Table = table;
        _peer = peer;
        _clientId = clientId;
        (_clientBefore, _peerBefore) = before;
        _clientSeat = table.OwnSeat;
    }

    public MatchTable Table { get; }

    public IReadOnlyList<string> Moments { get; } = ["roll", "walk", "capture", "turn timer", "result"];

    public bool Finished => Table.Result != null;

    /// <summary>Seats the client and a new peer at a paid table and waits for the match to start.</summary>
    public static async Task<LudoDropMatch> StartAsync(MatchTable t, int number, Random random)
    {
        var peer = await LudoPeer.SignUpAsync(t.Server.SocketUrl, "drop-peer-" + number, auto: true);
        var clientId = t.Read(() => GS.Inst.userinfo.ID);
        // Both balances are read before the play button is clicked, so neither has paid the fee
        // yet.
        var before = (t.Server.Context.Accounts.GetChips(clientId), t.Server.Context.Accounts.GetChips(peer.AccountId));
        t.Click("Dashboard/Modes/OnlineMultiplayer");
        t.Require(() => t.Read(() => OnlineController.Inst!.Counter == 0), 10, "no fee list");
        t.Settle();
        t.Client.Host.Click("PlayOnlineScreen/BG/PlayButton");
        t.Require(() => t.Count("GTI") > 0, 10, "not seated");
        peer.Join(2, Fee, "red");
        t.Require(() => t.AtTable, 20, "the match never started");
        t.AutoPlayOn();
        return new LudoDropMatch(t, peer, clientId, before, random);
    }

    public bool WaitFor(string moment, double realSeconds)
    {
        var t = Table;
        // Counting at entry keeps earlier events from satisfying the wait. The skip of 0 to 3
        // varies which event is hit: after 5 RC events and with a skip of 2 the count must pass 7,
        // so the eighth RC is the moment.
        var counts = (Rc: t.Count("RC"), Kuk: t.Count("KUK"), Uts: t.Count("UTS"));
        var skip = _random.Next(4);
        bool Reached() => moment switch
        {
            "roll" => t.Count("RC") > counts.Rc + skip,
            "walk" => t.Screen == "LudoPlay" && t.Read(() => GameManager.Inst?.ALLKUKARIS.Any(k => k.IsWalking) ?? false),
            "capture" => t.Count("KUK") > counts.Kuk,
            "turn timer" => t.Count("UTS") > counts.Uts + skip && LastIs("UTS"),
            "result" => Finished,
            _ => throw new ArgumentOutOfRangeException(nameof(moment)),
        };
        // The end of the match stops the pump early but is a success only for "result". Reached is
        // asked again because the pump may have stopped on Finished alone.
        return t.Pump(() => Reached() || (moment != "result" && Finished), realSeconds) && Reached() && (moment == "result" || !Finished);
    }

    public int RejoinMark() => Table.Count("RJT_GTI");

    public bool IsBack(int mark)
    {
        var t = Table;
        // After the result there may be no table to rejoin, so a sign-up reply without a table id
        // is enough; if it names a table, a rejoin newer than the mark is still needed.
        if (Finished && t.Last("SP") is { } sp && t.Count("SP") > 0 && !t.Client.LoadingShown
            && t.Screen is "GameSelection" or "LudoPlay")
        {
            return sp["tbid"]?.GetValue<string>() is "" or null || t.Count("RJT_GTI") > mark;
        }

        return t.Count("RJT_GTI") > mark && t.AtTable && t.TokensStill();
    }

    public void AssertBoard()
    {
        var t = Table;
        List<(string En, JsonObject Data)> events;
        lock (t.Received)
        {
            events = [.. t.Received];
        }

        var last = events.FindLastIndex(e => e.En == "RJT_GTI");
        if (events.Skip(last + 1).Any(e => e.En is "MUK" or "KUK"))
        {
            return; // the match moved on since the rejoin; the next rejoin or the result checks it
        }

        var board = t.Board();
        foreach (var entry in events[last].Data["pi"]!.AsArray().OfType<JsonObject>())
        {
            // The server's dvp values are one lower than the client's steps, so 56 there has to
            // show as step 57 here.
            Assert.Equal(entry["dvp"]!.AsArray().Select(p => (int)p! + 1), board[(int)entry["si"]!]);
        }
    }

    public void FinishAndAssertChips()
    {
        var t = Table;
        t.Require(() => Finished, 120, "no result");
        var accounts = t.Server.Context.Accounts;
        var pi = t.Result!["pi"]!.AsArray().OfType<JsonObject>().ToList();
        // A losing seat has no matching row and yields 0; two rows for one seat would throw.
        long Prize(int seat) => pi.Where(e => (int)e["si"]! == seat && (string)e["status"]! != "loser").Select(e => long.Parse(e["chips"]!.ToString(), System.Globalization.CultureInfo.InvariantCulture)).SingleOrDefault();
        // With a prize of 18 the winner ends 8 above its starting balance and the loser 10 below.
        // A fee or prize booked twice never matches, and the wait fails.
        t.Require(() => accounts.GetChips(_clientId) == _clientBefore - Fee + Prize(_clientSeat)
            && accounts.GetChips(_peer.AccountId) == _peerBefore - Fee + Prize(_peer.Seat), 10,
            $"chips: client {_clientBefore} -> {accounts.GetChips(_clientId)}, peer {_peerBefore} -> {accounts.GetChips(_peer.AccountId)}, result {t.Result.ToJsonString()}");
        var totals = accounts.GetTotals();
        Assert.Equal(totals.Granted, totals.Balances + totals.Escrow + totals.Commission);
    }

    public ValueTask DisposeAsync()
    {
        _peer.Dispose();
        return ValueTask.CompletedTask;
    }

    private bool LastIs(string en)
    {
        lock (Table.Received)
        {
            return Table.Received.Count > 0 && Table.Received[^1].En == en;
        }
    }
}
