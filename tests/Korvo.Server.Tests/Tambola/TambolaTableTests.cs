/*
 * Follows tables through their whole life on the harness's virtual clock: waiting, starting,
 * playing, ended and closed. Most tests move the clock to just before or after a change of state
 * and then compare messages, seats and balances. Two threads run through them: what each player
 * may see, and where the chips are at every stage. Private rooms come from
 * TambolaClaimTests.PrivateMatch, which has no bots, so there only the test itself can claim
 * prizes.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Tambola.Tables;
using Korvo.Tambola;

namespace Korvo.Server.Tests.Tambola;

/// <summary>Table life: seating, bots, fees, calls, resume and the chips over many matches.</summary>
public class TambolaTableTests
{
    [Fact]
    public void A_public_table_fills_with_bots_after_its_wait_and_plays_to_the_result()
    {
        using var h = new TambolaHarness();
        string a = h.Person("Ann"), b = h.Person("Bob");
        h.Buy(a, 2);
        // Bob arrives two seconds into the wait, so the later checks can show that his arrival
        // does not restart it.
        h.Clock.Advance(2);
        h.Buy(b, 1);
        TambolaTable table = h.TableOf(a);
        Assert.Same(table, h.TableOf(b));

        // Only the own tickets travel: two from one strip, no number twice.
        JsonObject gtit = h.Outbound.Last(b, "GTIT");
        Assert.Equal(["si", "uid", "mode", "_id", "pi"], gtit.Select(p => p.Key));
        Assert.Equal((1, "normal", table.Id), ((int)gtit["si"]!, (string)gtit["mode"]!, (string)gtit["_id"]!));
        // Ann's entry in Bob's message has no numbers, only Bob's own does.
        Assert.Null(gtit["pi"]![0]!["ticketsNo"]);
        Assert.Equal(1, (int)gtit["pi"]![1]!["ticket"]!);
        List<Ticket> annTickets = h.TicketsOf(a);
        Assert.Equal(2, annTickets.Count);
        Assert.All(annTickets, t => Assert.True(TicketLayout.Normal.Accepts(t)));
        // Two tickets of 15 numbers each give 30 different ones only if they share none.
        Assert.Equal(30, annTickets.SelectMany(t => t.Numbers).Distinct().Count());
        Assert.Equal(10_000, h.Chips(a));   // fees are taken when the match starts

        // Two seconds have passed, so this reaches 4.99 of the 5 seconds; the next step of 0.02
        // crosses the limit.
        h.Clock.Advance(h.Settings.WaitSeconds - 2 - 0.01);
        Assert.Equal(TambolaTableState.Waiting, table.State);
        h.Clock.Advance(0.02);
        Assert.Equal(TambolaTableState.Starting, table.State);
        List<JsonObject> joins = [.. h.Outbound.To(a, "JTT")];
        // Ann sees the table grow from one to four: herself, Bob, and two bots added when the wait
        // ran out.
        Assert.Equal([1, 2, 3, 4], joins.Select(j => (int)j["ap"]!));
        Assert.All(joins.Skip(2), j => Assert.StartsWith("Bot ", (string)j["un"]!));
        Assert.All(table.Seats.Where(s => s.IsBot), s => Assert.StartsWith("bot_", s.Player.AccountId));
        Assert.Equal(8000, h.Chips(a));
        Assert.Equal(9000, h.Chips(b));

        // Compares everything sent to Ann so far, so an additional or misplaced message fails too.
        Assert.Equal(["GTIT", "JTT", "JTT", "JTT", "JTT", "PSCOT"], h.Outbound.Events.Where(e => e.Account == a).Select(e => e.En));
        h.Clock.Advance(h.Settings.StartPauseSeconds);
        JsonObject tadt = h.Outbound.Last(a, "TADT");
        Assert.Equal(["pi", "tticket", "ef", "tl", "bl", "ml", "fc", "fh", "totalc"], tadt.Select(p => p.Key));
        long pot = table.Seats.Sum(s => s.Fee);
        // Bots pay into the pot as well, so it is summed over all seats. The six prizes together
        // make up nine tenths of it, for example 5400 of 6000.
        Assert.Equal(pot * 9 / 10, new[] { "ef", "tl", "bl", "ml", "fc", "fh" }.Sum(f => long.Parse((string)tadt[f]!)));
        Assert.Equal(table.Seats.Sum(s => s.Tickets.Count), (int)tadt["tticket"]!);
        Assert.All(tadt["pi"]!.AsArray(), p => Assert.Null(p!["ticketsNo"]));

        // The first call one interval after "TADT", then one per interval with the whole sequence.
        Assert.Equal(0, h.Outbound.Count("CN"));
        // Two separate steps of one interval each, giving two calls.
        h.Clock.Advance(h.Settings.CallSeconds);
        h.Clock.Advance(h.Settings.CallSeconds);
        List<JsonObject> calls = [.. h.Outbound.To(a, "CN")];
        Assert.Equal(2, calls.Count);
        Assert.Equal(["no", "open_seq"], calls[1].Select(p => p.Key));
        Assert.Equal([(int)calls[0]["no"]!, (int)calls[1]["no"]!], calls[1]["open_seq"]!.AsArray().Select(n => (int)n!));

        Assert.True(h.RunUntil(() => table.State == TambolaTableState.Closed));
        List<JsonObject> claims = [.. h.Outbound.To(a, "CLAIM")];
        Assert.Equal(6, claims.Count);   // people never claim here: the bots win everything, each prize once
        Assert.Equal(6, claims.Select(c => (string)c["claim"]!).Distinct().Count());
        // The number of prizes left falls by one with each claim and reaches 0 with the full
        // house.
        Assert.Equal([5, 4, 3, 2, 1, 0], claims.Select(c => (int)c["totalc"]!));
        Assert.Equal("full_house", (string)claims[^1]["claim"]!);
        Assert.All(claims, c => Assert.StartsWith("Bot ", (string)c["user"]!["un"]!));
        Assert.Equal("""{"chips":0,"claim":"No claim"}""", h.Outbound.Last(a, "WINT").ToJsonString());
        // Ann won nothing, so only her fee of 2000 is gone.
        Assert.Equal(8000, h.Chips(a));
        Assert.Null(h.Service.TableOf(a));
    }

    [Fact]
    public void Buying_checks_the_option_the_chips_and_a_running_match()
    {
        using var h = new TambolaHarness();
        string a = h.Person("Ann"), poor = h.Person("Poor", 999);
        h.Send(a, "GAT");
        Assert.Equal("""{"tickets":[{"_id":"ticket_1","fee":1000,"ticket":1},{"_id":"ticket_2","fee":2000,"ticket":2},{"_id":"ticket_3","fee":3000,"ticket":3}]}""",
            h.Outbound.Last(a, "GAT").ToJsonString());
        // Three tickets are on offer, but not at a price of 1; number and price must match the
        // same option.
        h.Send(a, "FTAJT", new JsonObject { ["ticket"] = 3, ["bv"] = 1, ["mode"] = "normal" });
        Assert.Equal(TambolaTexts.NoSuchOption, (string)h.Outbound.Last(a, "WC")["msg"]!);
        Assert.Throws<Korvo.Server.Game.BadRequestException>(() =>
            h.Send(a, "FTAJT", new JsonObject { ["ticket"] = 1, ["bv"] = 1000, ["mode"] = "private" }));   // logged and ignored by the router
        // With 999 chips she is one short of the cheapest ticket.
        h.Send(poor, "FTAJT", new JsonObject { ["ticket"] = 1, ["bv"] = 1000, ["mode"] = "blitz" });
        Assert.Single(h.Outbound.To(poor, "IC"));
        Assert.Null(h.Service.TableOf(a));
        Assert.Null(h.Service.TableOf(poor));

        // A second purchase while waiting gives the first seat up; while playing it is refused.
        h.Buy(a, 1, "blitz");
        // The second purchase replaces the first, so the seat holds three tickets and not four.
        h.Buy(a, 3, "blitz");
        TambolaTable table = h.TableOf(a);
        Assert.Equal(3, table.SeatOf(a)!.Tickets.Count);
        Assert.True(h.RunUntil(() => table.State == TambolaTableState.Playing));
        h.Buy(a, 1);
        Assert.Equal(TambolaTexts.AlreadyPlaying, (string)h.Outbound.Last(a, "WC")["msg"]!);
        Assert.Same(table, h.TableOf(a));
        // The refused purchase asked for a normal ticket. The latest tickets still fit the blitz
        // layout, so it did not send new ones.
        Assert.All(h.TicketsOf(a), t => Assert.True(TicketLayout.Blitz.Accepts(t)));
    }

    [Fact]
    public void Fees_are_only_taken_from_a_match_that_starts_and_refunded_when_it_cannot_finish()
    {
        using var h = new TambolaHarness();
        string a = h.Person("Ann"), b = h.Person("Bob"), c = h.Person("Cy");

        // Leaving a waiting public table, and a room its admin closes: nothing was taken.
        h.Buy(a, 3);
        TambolaTable publicTable = h.TableOf(a);
        h.Send(a, "LTT");
        // Ann was the only person at the table, so her leaving closes it.
        Assert.Equal(TambolaTableState.Closed, publicTable.State);
        h.Send(b, "CPTT", new JsonObject { ["bv"] = 2000, ["ms"] = 3, ["rn"] = "", ["pn"] = "" });
        TambolaTable room = h.TableOf(b);
        h.Send(c, "JFPTT", new JsonObject { ["bv"] = 2000, ["code"] = room.Room!.Code });
        h.Send(b, "ATR", new JsonObject { ["request_id"] = (string)h.Outbound.Last(b, "IFPT")["_id"]! });
        h.Send(c, "JPT", new JsonObject { ["tbid"] = room.Id });
        // Before the start a lost connection of the admin closes the room for everybody, unlike
        // during a match, where the seat is kept.
        h.Service.Disconnected(b);   // the admin's connection closes before the start
        Assert.Equal("The admin closed the room.", (string)h.Outbound.Last(c, "WC")["msg"]!);
        Assert.Equal(TambolaTableState.Closed, room.State);
        Assert.Equal(30_000, h.Chips(a) + h.Chips(b) + h.Chips(c));

        // A match the server stops gives its fees back.
        h.Buy(a, 2);
        h.Buy(b, 1);
        TambolaTable table = h.TableOf(a);
        // 5 + 1 + 3 = 9 virtual seconds, which leads into the match with a few numbers called.
        h.Clock.Advance(h.Settings.WaitSeconds + h.Settings.StartPauseSeconds + (3 * h.Settings.CallSeconds));
        Assert.Equal(TambolaTableState.Playing, table.State);
        // Ann paid 2000 and Bob 1000, leaving 17,000 together. This proves that fees were really
        // taken before the refund is checked.
        Assert.Equal(7000, h.Chips(a) + h.Chips(b) - 10_000);
        h.Service.Shutdown();
        Assert.Equal(TambolaTableState.Closed, table.State);
        Assert.Equal((10_000, 10_000), (h.Chips(a), h.Chips(b)));
        Assert.Equal(0, h.Accounts.GetTotals().Escrow);
    }

    [Fact]
    public void A_disconnected_player_keeps_the_seat_and_resumes_with_every_field()
    {
        using var h = new TambolaHarness();
        (string a, string b, TambolaTable room) = TambolaClaimTests.PrivateMatch(h);
        List<int[][]> mine = TambolaClaimTests.Rows(h, a);
        // Runs until Ann can win one prize, so that the resumed state has something to show as
        // won.
        Assert.True(h.RunUntil(() => TambolaClaimTests.Complete(mine, "early_five", new HashSet<int>(room.Called.Sequence))));
        // Takes three called numbers from her own tickets, in the order they were called; an early
        // five guarantees that there are enough.
        int[] marked = [.. room.Called.Sequence.Where(n => mine.Any(t => t.Any(r => r.Contains(n)))).Take(3)];
        foreach (int n in marked)
        {
            h.Send(a, "UCN", new JsonObject { ["no"] = n, ["state"] = true });
        }
        // One mark is taken back and 91, which is on no ticket, is marked. Neither may appear in
        // the marks returned after the resume.
        h.Send(a, "UCN", new JsonObject { ["no"] = marked[0], ["state"] = false });
        h.Send(a, "UCN", new JsonObject { ["no"] = 91, ["state"] = true });
        h.Send(a, "CLAIM", new JsonObject { ["claim"] = "early_five" });
        h.Service.Disconnected(a);
        int seen = h.Outbound.To(a, "CN").Count();
        h.Clock.Advance(3 * h.Settings.CallSeconds);
        Assert.Equal(seen, h.Outbound.To(a, "CN").Count());   // nothing is sent to a player away
        Assert.Same(room, h.Service.RunningTableOf(a));
        // Bob is not told that she left, since a lost connection is not the same as leaving.
        Assert.Empty(h.Outbound.To(b, "LTT"));

        h.Send(a, "RJT", new JsonObject { ["_id"] = a, ["gt"] = "tambola" });
        JsonObject r = h.Outbound.Last(a, "RJTT");
        Assert.Equal(["si", "uid", "_id", "pi", "tticket", "ef", "tl", "bl", "ml", "fc", "fh", "totalc",
            "early_five", "top", "bottom", "middle", "four_cor", "full_house", "mode", "gt", "open_seq"], r.Select(p => p.Key));
        // Two players with three tickets each make 6 tickets, and one claimed prize leaves 5 open.
        Assert.Equal((room.SeatOf(a)!.Index, a, room.Id, 6, 5, "private", "tambola"),
            ((int)r["si"]!, (string)r["uid"]!, (string)r["_id"]!, (int)r["tticket"]!, (int)r["totalc"]!, (string)r["mode"]!, (string)r["gt"]!));
        Assert.Equal([true, false, false, false, false, false],
            new[] { "early_five", "top", "middle", "bottom", "four_cor", "full_house" }.Select(f => (bool)r[f]!));
        Assert.Equal(room.Called.Sequence, r["open_seq"]!.AsArray().Select(n => (int)n!));
        JsonObject own = r["pi"]!.AsArray().Single(p => (int)p!["si"]! == room.SeatOf(a)!.Index)!.AsObject();
        // The first mark was withdrawn, so exactly the other two remain, in the order they were
        // set.
        Assert.Equal(marked.Skip(1), own["check_no"]!.AsArray().Select(n => (int)n!));
        Assert.Equal(mine.Select(t => t.SelectMany(x => x)), own["ticketsNo"]!.AsArray().Select(t => t!.AsArray().SelectMany(x => x!.AsArray()).Select(n => (int)n!)));
        Assert.Null(r["pi"]!.AsArray().Single(p => (int)p!["si"]! != room.SeatOf(a)!.Index)!["ticketsNo"]);

        // Away again at the end: the result waits for the resume.
        h.Service.Disconnected(a);
        // Nobody claims a full house here, so the match ends without one. It stops at "Ended" and
        // not "Closed" because Ann has not seen her result.
        Assert.True(h.RunUntil(() => room.State == TambolaTableState.Ended));
        Assert.Empty(h.Outbound.To(a, "WINT"));
        Assert.Same(room, h.Service.RunningTableOf(a));
        // Bob was connected and got his result, so he is already free to play elsewhere.
        Assert.Null(h.Service.TableOf(b));
        h.Send(a, "RJT");
        // Her prize is what the table set for early five, delivered only now that she is back.
        Assert.Equal(room.Prizes![TambolaPattern.EarlyFive], (long)h.Outbound.Last(a, "WINT")["chips"]!);
        // Leaving after the result releases the last player, and with that the table closes.
        h.Send(a, "LTT");
        Assert.Null(h.Service.RunningTableOf(a));
        Assert.Equal(TambolaTableState.Closed, room.State);
    }

    [Fact]
    public void Leaving_a_running_match_keeps_the_fee_in_the_pot_and_ends_a_match_with_no_person_left()
    {
        using var h = new TambolaHarness();
        (string a, string b, TambolaTable room) = TambolaClaimTests.PrivateMatch(h);
        h.Send(a, "LTT");
        Assert.Equal(room.SeatOf(a)!.Index, (int)h.Outbound.Last(b, "LTT")["si"]!);
        Assert.Null(h.Service.TableOf(a));
        // She no longer has a seat, so this claim must not win anything; the balances below would
        // show it.
        h.Send(a, "CLAIM", new JsonObject { ["claim"] = "early_five" });
        h.Send(b, "LTT");
        Assert.Equal(TambolaTableState.Closed, room.State);
        // 20,000 less the two fees of 3000.
        Assert.Equal(14_000, h.Chips(a) + h.Chips(b));   // nobody won a prize: the pot is the house's
        // The pot must not stay in escrow after the table closes without winners.
        Assert.Equal(0, h.Accounts.GetTotals().Escrow);
    }

    [Fact]
    public void Chips_are_conserved_over_many_matches_of_every_kind()
    {
        using var h = new TambolaHarness(seed: 5);
        string[] people = [.. Enumerable.Range(0, 6).Select(i => h.Person("P" + i, 200_000))];
        // Eager clients claim every open pattern after every call; the server judges.
        bool claiming = false;
        // Runs inside the broadcast of a call, so a full house can close the table while the
        // service is still sending that call. The flag keeps a "CN" sent during the claims from
        // starting another round of them.
        h.Outbound.OnSend = e =>
        {
            if (e.En == "CN" && !claiming)
            {
                claiming = true;
                foreach (string p in TambolaClaimTests.Patterns)
                {
                    h.Send(e.Account, "CLAIM", new JsonObject { ["claim"] = p, ["chips"] = 1_000_000 });
                }
                claiming = false;
            }
        };
        int matches = 0;
        // A fixed seed makes buyers and ticket numbers the same in every run, so a failure can be
        // repeated.
        var random = new Random(3);
        for (int round = 0; round < 24; round++)
        {
            // Every third round is a private room. There round % 3 is 2, so the stake is 3000 and
            // three others join, which fills the four places.
            if (round % 3 == 2)
            {
                string admin = people[round % people.Length];
                h.Send(admin, "CPTT", new JsonObject { ["bv"] = 1000 * (1 + (round % 3)), ["ms"] = 4, ["rn"] = "", ["pn"] = "P" });
                TambolaTable room = h.TableOf(admin);
                foreach (string p in people.Where(p => p != admin).Take(1 + (round % 3)))
                {
                    h.Send(p, "JFPTT", new JsonObject { ["bv"] = room.Room!.Stake, ["code"] = room.Room.Code });
                    // Each person is approved and seated before the next one asks, so the latest
                    // "IFPT" is always the right request.
                    h.Send(admin, "ATR", new JsonObject { ["request_id"] = (string)h.Outbound.Last(admin, "IFPT")["_id"]! });
                    h.Send(p, "JPT", new JsonObject { ["tbid"] = room.Id });
                }
                h.Send(admin, "PLAY", new JsonObject { ["tbid"] = room.Id });
                Assert.True(h.RunUntil(() => room.State == TambolaTableState.Closed));
            }
            else
            {
                string mode = round % 2 == 0 ? "normal" : "blitz";
                // A coin toss decides who buys, and the first person steps in if nobody does. The
                // filter runs lazily, so tosses and ticket counts take turns drawing from the same
                // random source; collecting the buyers first would change every match.
                foreach (string p in people.Where(_ => random.Next(2) == 0).DefaultIfEmpty(people[0]))
                {
                    h.Buy(p, 1 + random.Next(3), mode);
                }
                // Single also demands that all buyers of the round share one table and that no
                // earlier table is left over.
                TambolaTable table = h.Service.Tables.Single();
                // Applies in rounds 1, 6, 16 and 21, as round 11 is a private room. The person
                // stays away for good, and the table must still close by itself.
                if (round % 5 == 1)
                {
                    h.Clock.Advance(h.Settings.WaitSeconds + h.Settings.StartPauseSeconds + 10);
                    h.Service.Disconnected(table.Seats.First(s => !s.IsBot).Player.AccountId);
                }
                Assert.True(h.RunUntil(() => table.State == TambolaTableState.Closed));
            }
            matches++;
            Korvo.Server.Accounts.ChipTotals totals = h.Accounts.GetTotals();
            // Checked after each match and not only at the end, so a lost or invented chip is
            // pinned to the round that caused it.
            Assert.Equal(totals.Granted, totals.Balances + totals.Escrow + totals.Commission);
            Assert.Equal(0, totals.Escrow);
        }
        Assert.Equal(24, matches);
        // Guards against a hollow pass, in which chips are conserved only because nobody ever won
        // a prize.
        Assert.True(h.Outbound.Count("CLAIM") > 0);
        Assert.Empty(h.Service.Tables);
    }
}
