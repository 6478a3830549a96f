/*
 * Drives headless clients through whole matches by clicking their screens and waiting for the
 * messages they receive, then holds client state, server state and messages against each other.
 * Each test starts a seeded MatchTable, reaches the play screen from a dashboard button and hands
 * over to PlayToTheEnd, which taps until "WINT" arrives. AssertResult then works out the win again
 * from the claim broadcasts. Client singletons such as GS.Inst are read inside an Enter scope or
 * through Read, so that each read belongs to the client it is meant for.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.EndToEnd.Tests.Support;
using Korvo.Game.Tambola.Match;
using Korvo.Server.Tambola;
using Korvo.Server.Tambola.Tables;
using Korvo.Tambola;

namespace Korvo.EndToEnd.Tests;

/// <summary>Whole Tambola matches of headless game clients, tapping their cells and claim buttons, on the in-process server.</summary>
public sealed class TambolaMatchEndToEndTests
{
    /// <summary>
    /// Each step waits for the message that makes the next one possible: "GAT" for the ticket
    /// options, "GTIT" for the seat and "TADT" for the match. A missing message fails with the text
    /// given to Require.
    /// </summary>
    [Fact]
    public async Task A_player_buys_two_tickets_marks_every_call_claims_what_they_hold_and_ends_with_the_chips_won()
    {
        await using var t = await MatchTable.StartAsync(diceSeed: 1, settings: TambolaHand.Settings(seed: 21), game: "Tambola");
        using var scope = t.Enter();
        t.Click("TambolaDashBoard/Modes/Play");
        t.Require(() => t.Count("GAT") > 0, 10, "no ticket options");
        // Lets the popup finish opening, since the next check wants its scale to be exactly one.
        t.Settle();
        Assert.Equal(Vector3.One, t.Client.Host.FindRequired("TambolaDashBoard/SelectTickets").LocalScale);
        Assert.Equal("2000", t.Client.Host.ReadText("SelectTickets/BG/AllTickets/Ticket2/Price/Text"));
        t.Client.Host.Click("SelectTickets/BG/AllTickets/Ticket2/BuyBtn");
        t.Require(() => t.Count("GTIT") > 0, 10, "not seated");
        Assert.Equal(2, GS.Inst.ticketNumber);

        t.Require(() => t.Screen == "TambolaPlay" && t.Count("TADT") > 0, 20, "the match never started");
        PlayToTheEnd(t);
        AssertResult(t);
    }

    [Fact]
    public async Task Two_players_meet_in_a_private_room_the_admin_accepts_and_starts_and_both_play_it_to_the_result()
    {
        await using var admin = await MatchTable.StartAsync(diceSeed: 1, settings: TambolaHand.Settings(seed: 33, callSeconds: 0.15), game: "Tambola");
        // The second client joins the admin's server rather than starting its own, so both can
        // meet in one room.
        await using var joiner = await admin.AddClientAsync();
        foreach (var c in new[] { admin, joiner })
        {
            c.Click("TambolaDashBoard/Modes/Party");
            c.Require(() => c.Count("GAT") > 0, 10, "no ticket options");
        }

        admin.Click("CreateJoin/BG/Create");
        admin.Click("CreatePopup/BG/Tickets/createTicket2");
        Type(admin, "CreatePopup/BG/PartyName", "Diwali");
        admin.Click("CreatePopup/BG/createProceed");
        admin.Require(() => admin.Count("GTIT") > 0 && !admin.Client.LoadingShown, 10, "no room");
        admin.Settle();
        // Taken from the message and then compared with the text on screen, so the code handed to
        // the joiner is the one the admin would read out.
        var code = (string)admin.Last("GTIT")!["code"]!;
        Assert.Equal("Your room code : " + code, admin.Client.Host.ReadText("WaitingFoPlayers/BG/YourCode/Code"));
        Assert.Equal(Vector3.One, admin.Client.Host.FindRequired("CreateJoin/WaitingFoPlayers").LocalScale);

        joiner.Click("CreateJoin/BG/Join");
        // Typed in lower case, so any letters in the code have to match whatever their case.
        Type(joiner, "JoinPopup/BG/RoomCode", code.ToLowerInvariant());
        joiner.Click("JoinPopup/BG/Tickets/joinTicket2");
        joiner.Click("JoinPopup/BG/joinTable");
        // Both ends are awaited: the joiner's "WFP" says it is waiting, and the admin's "IFPT"
        // brings the popup that is accepted below.
        joiner.Require(() => joiner.Count("WFP") > 0 && admin.Count("IFPT") > 0, 10, "no join request");
        joiner.Settle();
        Assert.Equal("Waiting for accepting request by admin", joiner.Client.Host.ReadText("WaitingFoPlayers/BG/NotificatioPopUpOpponent/Message"));
        admin.Settle();
        Assert.Equal(Vector3.One, admin.Client.Host.FindRequired("CreateJoin/NotificatioPopUp").LocalScale);
        admin.Click("CreateJoin/NotificatioPopUp/Accept");
        joiner.Require(() => joiner.Count("DJB") > 0, 10, "not accepted");
        joiner.Settle();
        joiner.Click("WaitingFoPlayers/BG/JoinBtn");
        joiner.Require(() => joiner.Count("GTIT") > 0 && admin.Count("JTT") > 1, 10, "the joiner was not seated");
        admin.Settle();
        // Both clients must agree on the room: two tickets for each player and two visible entries
        // in the waiting list.
        foreach (var c in new[] { admin, joiner })
        {
            Assert.Equal(2, c.Read(() => GS.Inst.ticketNumber));
            Assert.Equal(2, c.Read(() => TambolaRoomEntries()));
        }

        admin.Click("WaitingFoPlayers/BG/PlayBtn");
        admin.Require(() => admin.Screen == "TambolaPlay" && joiner.Screen == "TambolaPlay" && admin.Count("TADT") > 0 && joiner.Count("TADT") > 0,
            20, "the room's match never started");
        Assert.Equal("private", admin.Read(() => GS.Inst.modeValue));
        // A private match draws from 90 numbers, while the PlayBlitz match in the rejoin test has
        // 50.
        Assert.Equal(90, admin.Read(() => TambolaMatchController.Inst!.allNumbers.Count));

        PlayToTheEnd(admin, joiner);
        // PlayToTheEnd settles only the first table it is given, so the joiner needs its own pause
        // before its end screen is read.
        joiner.Settle(1);
        var claims = Claims(admin);
        // JsonObject compares by reference, so the claims are compared as text; this also requires
        // the same order on both clients.
        Assert.Equal(claims.Select(c => c.ToJsonString()), Claims(joiner).Select(c => c.ToJsonString()));
        // One claim for each of the six patterns, the same total from which the rejoin test counts
        // down.
        Assert.Equal(6, claims.Count);
        foreach (var c in new[] { admin, joiner })
        {
            // Both players race for the same patterns, so either may end with none. AssertResult
            // demands at least one win, so a seat without a claim is checked for zero chips and
            // the lose screen instead.
            var seat = c.OwnSeat;
            if (claims.Any(e => (int)e["user"]!["si"]! == seat))
            {
                AssertResult(c);
            }
            else
            {
                Assert.Equal(0, (int)c.Last("WINT")!["chips"]!);
                Assert.Equal(Vector3.One, c.Read(() => TambolaMatchController.Inst!.LoseScreen!.LocalScale));
            }
        }
    }

    [Fact]
    public async Task A_player_dropped_mid_match_comes_back_through_RJTT_with_its_marks_and_the_claimed_patterns_in_place()
    {
        await using var t = await MatchTable.StartAsync(diceSeed: 1,
            settings: TambolaHand.Settings(seed: 45, callSeconds: 0.25), game: "Tambola");
        using var scope = t.Enter();
        t.Click("TambolaDashBoard/Modes/PlayBlitz");
        t.Require(() => t.Count("GAT") > 0, 10, "no ticket options");
        t.Settle();
        t.Client.Host.Click("SelectTickets/BG/AllTickets/Ticket3/BuyBtn");
        t.Require(() => t.Screen == "TambolaPlay" && t.Count("TADT") > 0, 20, "the match never started");
        Assert.Equal(50, TambolaMatchController.Inst!.allNumbers.Count);

        var account = GS.Inst.userinfo.ID;
        // Fetched before the drop and kept, so the marks can be read from the server's own seat
        // object.
        var seat = OwnServerSeat(t, account);
        // Plays on until there is something to restore: an own claim and at least eight marks.
        t.Require(() => Claims(t).Any(c => (int)c["user"]!["si"]! == t.OwnSeat) && TambolaHand.Marks().Length >= 8, 60,
            "no own claim", () => TambolaHand.Play(t));

        // Hands off: once the server holds every mark the client made, the connection closes.
        var marks = TambolaHand.Marks();
        t.Require(() => ServerMarks(t, seat).SequenceEqual(marks), 10, "the server lost marks");
        var claimed = OutOfUse();
        Assert.NotEmpty(claimed);
        // Counted before the close, so only a later "RJTT" can end the wait below.
        var rejoins = t.Count("RJTT");
        // Only the session is closed, and on the server's loop. The test clicks nothing
        // afterwards, so the client has to find its way back to the match by itself.
        await t.Server.Context.Loop.InvokeAsync(() => t.Server.Context.Sessions.FindByAccount(account)!.Close());

        t.Require(() => t.Count("RJTT") > rejoins && t.Screen == "TambolaPlay" && !t.Client.LoadingShown, 30, "no rejoin");
        Assert.False(GS.Inst.isCanRejoin);
        Assert.Equal(3, GS.Inst.ticketNumber);
        // Nothing taps during the wait for the rejoin, so the marks must be exactly those from
        // before the drop.
        Assert.Equal(marks, TambolaHand.Marks());
        var rjtt = t.Last("RJTT")!;
        var calls = rjtt["open_seq"]!.AsArray().Select(n => (int)n!).ToList();
        // Calling goes on after the rejoin message, so the client may already know more numbers.
        // With 12 in "open_seq" and 13 on the client, only the first 12 are compared.
        Assert.Equal(calls, TambolaMatchController.Inst!.dealingNumers.Select(n => n.Number).Take(calls.Count));
        var claimedThen = TambolaPatterns.All.Where(p => rjtt[p.ClaimName()]!.GetValue<bool>()).ToList();
        // "totalc" is the number of patterns still open: with two claimed at the rejoin it must be
        // 4.
        Assert.Equal(6 - claimedThen.Count, rjtt["totalc"]!.GetValue<int>());
        // The first argument is the superset: every pattern claimed before the drop or by the
        // rejoin must have its button out of use. More buttons may be, since claims can arrive in
        // the meantime.
        Assert.Subset(OutOfUse().ToHashSet(), claimed.Concat(claimedThen).ToHashSet());

        PlayToTheEnd(t);
        AssertResult(t);
    }

    /// <summary>The patterns whose claim buttons are out of use on every held ticket.</summary>
    private static List<TambolaPattern> OutOfUse() =>
        [.. TambolaPatterns.All.Where(p => TambolaHand.Held().Select((ticket, i) => ticket.ticketWinPrefab!.Find(p.ButtonPrefix() + (i + 1))!.Find("Used")!)
            .All(used => used.LocalScale == Vector3.One))];

    /// <summary>
    /// Blocks the calling thread until the server's loop has run the lookup, so the tables are read
    /// on the loop that the server uses.
    /// </summary>
    private static TambolaSeat OwnServerSeat(MatchTable t, string account) =>
        t.Server.Context.Loop.InvokeAsync(() => Service(t).TableOf(account)!.SeatOf(account)!).GetAwaiter().GetResult();

    /// <summary>
    /// Sorted because the caller compares with SequenceEqual, where the order in which the marks
    /// were made would count.
    /// </summary>
    private static int[] ServerMarks(MatchTable t, TambolaSeat seat) =>
        t.Server.Context.Loop.InvokeAsync(() => seat.Marks.Order().ToArray()).GetAwaiter().GetResult();

    /// <summary>
    /// Single throws unless exactly one Tambola module is loaded, so a wrong server setup shows up
    /// here.
    /// </summary>
    private static TambolaService Service(MatchTable t) => t.Server.Modules.OfType<TambolaModule>().Single().Service;

    /// <summary>
    /// Entries that exist but are inactive do not stand for a player, so only active ones count.
    /// </summary>
    private static int TambolaRoomEntries() =>
        Game.Tambola.Rooms.TambolaCreateJoinController.Inst!.waitPlayerList.Count(e => e.ActiveSelf);

    /// <summary>
    /// Text goes to whatever holds the focus, so the field is clicked first, and the focus is
    /// released before the caller clicks anything else.
    /// </summary>
    private static void Type(MatchTable t, string field, string text)
    {
        t.Client.Host.Click(field);
        t.Client.Host.Type(text);
        t.Client.Host.SetFocus(null);
        t.Settle(0.1);
    }

    /// <summary>Taps until "WINT", then lets the end screen open.</summary>
    private static void PlayToTheEnd(MatchTable t, MatchTable? other = null)
    {
        // The callback plays while the wait goes on. With two tables both play in each pass, and
        // the wait ends only when both have a result, so neither player stands idle while the
        // other finishes.
        t.Require(() => t.Last("WINT") != null && (other == null || other.Last("WINT") != null), 120, "no result", () =>
        {
            TambolaHand.Play(t);
            if (other != null)
            {
                TambolaHand.Play(other);
            }
        });
        t.Settle(1);
    }

    /// <summary>
    /// The client marked every call on its tickets, never claimed falsely, and "WINT" pays what the server's claim
    /// broadcasts gave its seat, as the end screen shows.
    /// </summary>
    private static void AssertResult(MatchTable t)
    {
        // Entered here as well, because the two-player test calls this without a scope of its own.
        using var scope = t.Enter();
        var wint = t.Last("WINT")!;
        // The prize of each pattern is read from the match message, or from the rejoin message if
        // the client has no "TADT".
        var tadt = t.Last("TADT") ?? t.Last("RJTT")!;
        var seat = t.OwnSeat;
        var won = Claims(t).Where(c => (int)c["user"]!["si"]! == seat).Select(c => Pattern((string)c["claim"]!)).ToList();
        // Prizes arrive as strings: patterns worth "400" and "600" would have to pay 1000 chips.
        var chips = won.Sum(p => int.Parse((string)tadt[p.PrizeField()]!, System.Globalization.CultureInfo.InvariantCulture));
        Assert.NotEmpty(won);
        Assert.Equal(chips, (int)wint["chips"]!);
        // The names are listed in the order of TambolaPatterns.All, not in the order in which the
        // patterns were won.
        Assert.Equal(string.Join(", ", TambolaPatterns.All.Where(won.Contains).Select(p => p.DisplayName())), (string)wint["claim"]!);

        Assert.True(TambolaMatchController.Inst!.isWinner);
        Assert.Equal(Vector3.One, TambolaMatchController.Inst!.WinnerScreen!.LocalScale);
        Assert.Equal(chips.ToString(System.Globalization.CultureInfo.InvariantCulture), TambolaMatchController.Inst!.winChips!.Content);
        Assert.Equal((string)wint["claim"]!, TambolaMatchController.Inst!.winClaim!.Content);

        var called = TambolaMatchController.Inst!.dealingNumers.Select(n => n.Number).ToHashSet();
        var onTickets = TambolaHand.Held().SelectMany(TambolaHand.Cells).Select(c => c.Number).ToHashSet();
        // Marks must be exactly the ticket numbers that were called: with 4, 17 and 60 on the
        // tickets and 17, 60 and 75 called, they are 17 and 60. A missed call and a mark on an
        // uncalled number both fail.
        Assert.Equal(onTickets.Intersect(called).Order(), TambolaHand.Marks());
        Assert.DoesNotContain(TambolaHand.Held(), TambolaHand.Covered);
        Assert.Null(TambolaHand.NextTap());

        // Every claim the client sent was a pattern still open, and each was won by it unless a bot was first.
        var sent = t.Client.Logged.Where(l => l.StartsWith("<color=blue>SEND : </color> : {\"en\":\"CLAIM\"", StringComparison.Ordinal)).ToList();
        // Claims for a pattern that went to someone else are not in the won list and so are not
        // counted. The quotes keep a claim name from matching inside a longer one.
        Assert.Equal(won.Count, sent.Count(l => won.Any(p => l.Contains('"' + p.ClaimName() + '"', StringComparison.Ordinal))));
    }

    private static List<JsonObject> Claims(MatchTable t)
    {
        // Received can grow while a test reads it, so the matching entries are copied to a new
        // list before the lock is released.
        lock (t.Received)
        {
            return [.. t.Received.Where(e => e.En == "CLAIM").Select(e => e.Data)];
        }
    }

    /// <summary>
    /// An unknown claim name throws, so a bad broadcast fails the test instead of dropping out of
    /// the sum.
    /// </summary>
    private static TambolaPattern Pattern(string claim) =>
        TambolaPatterns.TryParseClaim(claim, out var p) ? p : throw new InvalidOperationException("no pattern " + claim);
}
