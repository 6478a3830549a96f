/*
 * Checks how a table judges prize claims, on a virtual clock and with a repeatable draw.
 * PrivateMatch plays two persons into a running match without bots, Rows reads the tickets a
 * player was sent, and Complete works out independently of the server whether a pattern is done.
 * The tests step from call to call, send claims, and compare the server's broadcasts and payouts
 * with that second opinion. Since only these two persons claim, each prize can be traced to a
 * claim the test sent.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Tambola.Tables;

namespace Korvo.Server.Tests.Tambola;

/// <summary>Claims judged by the table: only called numbers count, only the claimer's tickets, each prize once.</summary>
public class TambolaClaimTests
{
    /// <summary>
    /// Full house stands last because winning it closes the match, and claims sent after it would
    /// no longer count. Loops that claim pattern by pattern rely on this order.
    /// </summary>
    internal static readonly string[] Patterns = ["early_five", "top", "middle", "bottom", "four_cor", "full_house"];

    /// <summary>The claim rules read straight from the ticket rows the player received.</summary>
    internal static bool Complete(IEnumerable<int[][]> tickets, string pattern, ISet<int> called) => tickets.Any(rows =>
    {
        // Zeros are the blank cells. Without them the first and last entries of a row are its
        // outermost numbers, which the corner check needs: 0, 12, 0, 47, 81 gives the corners 12
        // and 81.
        int[][] r = [.. rows.Select(row => row.Where(n => n != 0).ToArray())];
        int[] all = [.. r.SelectMany(x => x)];
        return pattern switch
        {
            "early_five" => all.Count(called.Contains) >= 5,
            "top" => r[0].All(called.Contains),
            "middle" => r[1].All(called.Contains),
            "bottom" => r[2].All(called.Contains),
            "four_cor" => new[] { r[0][0], r[0][^1], r[2][0], r[2][^1] }.All(called.Contains),
            _ => all.Length == 15 && all.All(called.Contains),
        };
    });

    /// <summary>
    /// Finds the player's own entry by matching "si" with that of the message, since only that
    /// entry carries "ticketsNo". It reads the latest "GTIT", so it fails if the player was never
    /// given a seat.
    /// </summary>
    internal static List<int[][]> Rows(TambolaHarness h, string account)
    {
        JsonObject gtit = h.Outbound.Last(account, "GTIT");
        JsonObject own = gtit["pi"]!.AsArray().Select(p => p!.AsObject()).Single(p => (int)p["si"]! == (int)gtit["si"]!);
        return [.. own["ticketsNo"]!.AsArray().Select(t => t!.AsArray().Select(r => r!.AsArray().Select(n => (int)n!).ToArray()).ToArray())];
    }

    /// <summary>A private room of two persons with three tickets each, played up to its "TADT".</summary>
    internal static (string A, string B, TambolaTable Room) PrivateMatch(TambolaHarness h)
    {
        // Both start with the default 10,000 chips and pay 3000 each, which makes a pot of 6000
        // and a prize pool of 5400.
        string a = h.Person("Ann"), b = h.Person("Bob");
        h.Send(a, "CPTT", new JsonObject { ["bv"] = 3000, ["ms"] = 2, ["rn"] = "abc12", ["pn"] = "Party" });
        TambolaTable room = h.TableOf(a);
        // The code is typed with spaces and another letter case on purpose; the room must still be
        // found.
        h.Send(b, "JFPTT", new JsonObject { ["bv"] = 3000, ["code"] = " Abc12 " });
        // Joining takes three steps in this order: the request, the admin's approval by the id in
        // "IFPT", and then the approved player's own "JPT", which takes the seat.
        h.Send(a, "ATR", new JsonObject { ["request_id"] = (string)h.Outbound.Last(a, "IFPT")["_id"]! });
        h.Send(b, "JPT", new JsonObject { ["tbid"] = room.Id });
        h.Send(a, "PLAY", new JsonObject { ["tbid"] = room.Id, ["ms"] = 9 });
        // Advancing by just the start pause reaches "Playing" with no number called yet, as the
        // first call comes one interval later.
        h.Clock.Advance(h.Settings.StartPauseSeconds);
        Assert.Equal(TambolaTableState.Playing, room.State);
        return (a, b, room);
    }

    private static HashSet<int> Called(TambolaTable t) => [.. t.Called.Sequence];

    /// <summary>
    /// The absurd chips amount is sent with each claim to show that the table pays its own prize
    /// and not what the client asks for.
    /// </summary>
    private static JsonObject Claim(string pattern) => new() { ["claim"] = pattern, ["chips"] = 999_999 };

    [Theory]
    [InlineData("early_five")]
    [InlineData("top")]
    [InlineData("middle")]
    [InlineData("bottom")]
    [InlineData("four_cor")]
    [InlineData("full_house")]
    public void A_claim_wins_exactly_when_the_called_numbers_complete_the_pattern(string pattern)
    {
        using var h = new TambolaHarness();
        (string a, string b, TambolaTable room) = PrivateMatch(h);
        List<int[][]> mine = Rows(h, a);
        // Tests both sides of the rule: at each step before completion the claim must fail, and at
        // the first step where the pattern is complete it must win. The first pass runs with no
        // number called at all.
        while (!Complete(mine, pattern, Called(room)))
        {
            // Numbers not called yet do not count, whatever the client marked.
            foreach (int n in mine.SelectMany(t => t.SelectMany(r => r)).Where(n => n != 0))
            {
                h.Send(a, "UCN", new JsonObject { ["no"] = n, ["state"] = true });
            }
            h.Send(a, "CLAIM", Claim(pattern));
            Assert.Equal(0, h.Outbound.Count("CLAIM"));
            h.Clock.Advance(h.Settings.CallSeconds);
        }
        h.Send(a, "CLAIM", Claim(pattern));
        // The repeat must have no effect, which Assert.Single below proves for both players.
        h.Send(a, "CLAIM", Claim(pattern));
        foreach (string who in new[] { a, b })
        {
            JsonObject claim = Assert.Single(h.Outbound.To(who, "CLAIM"));
            Assert.Equal(pattern, (string)claim["claim"]!);
            Assert.Equal(room.SeatOf(a)!.Index, (int)claim["user"]!["si"]!);
            Assert.Equal(a, (string)claim["user"]!["uid"]!);
            // Six prizes less the one just won leaves five.
            Assert.Equal(5, (int)claim["totalc"]!);
        }
        if (pattern == "full_house")
        {
            // Full house ends the match: the prize is the table's (pot 6000, pool 5400, full house the rest: 1620).
            Assert.Equal(TambolaTableState.Closed, room.State);
            Assert.Equal("""{"chips":1620,"claim":"Full House"}""", Assert.Single(h.Outbound.To(a, "WINT")).ToJsonString());
            Assert.Equal("""{"chips":0,"claim":"No claim"}""", Assert.Single(h.Outbound.To(b, "WINT")).ToJsonString());
            Assert.Equal(10_000 - 3000 + 1620, h.Chips(a));
            Assert.Equal(10_000 - 3000, h.Chips(b));
        }
    }

    [Fact]
    public void Only_the_claimers_own_tickets_count_and_each_prize_is_won_once()
    {
        using var h = new TambolaHarness();
        (string a, string b, TambolaTable room) = PrivateMatch(h);
        // Tickets do not change during a match, so they are read once for both players.
        var tickets = new Dictionary<string, List<int[][]>> { [a] = Rows(h, a), [b] = Rows(h, b) };
        var expected = new List<(string Pattern, string Winner)>();
        var won = new Dictionary<string, string>();
        while (room.State == TambolaTableState.Playing)
        {
            HashSet<int> called = Called(room);
            // The filter is evaluated as the loop advances, so a pattern won in this pass is left
            // alone afterwards, and each unwon pattern is tried once per call.
            foreach (string p in Patterns.Where(p => !won.ContainsKey(p)))
            {
                bool doneA = Complete(tickets[a], p, called), doneB = Complete(tickets[b], p, called);
                // Equal means both or neither. With neither complete, both claims are sent and
                // must leave no trace in the broadcasts.
                if (doneA == doneB)
                {
                    if (doneA)
                    {
                        // Both complete at once: the first claim handled wins, the second changes nothing.
                        h.Send(b, "CLAIM", Claim(p));
                        h.Send(a, "CLAIM", Claim(p));
                        expected.Add((p, b));
                        won[p] = b;
                    }
                    else
                    {
                        h.Send(a, "CLAIM", Claim(p));
                        h.Send(b, "CLAIM", Claim(p));
                    }
                    continue;
                }
                string owner = doneA ? a : b, other = doneA ? b : a;
                // The wrong player claims first, so a table that looked at everybody's tickets
                // would give the prize away here and break the expected list.
                h.Send(other, "CLAIM", Claim(p));   // complete on the other player's tickets only
                h.Send(owner, "CLAIM", Claim(p));
                expected.Add((p, owner));
                won[p] = owner;
            }
            foreach ((string p, string winner) in won)
            {
                // Repeated after every call by the player who did not win, so a prize must stay
                // taken for the whole match and not just at the moment it is won.
                h.Send(winner == a ? b : a, "CLAIM", Claim(p));   // already won
            }
            if (won.ContainsKey("full_house"))
            {
                break;
            }
            h.Clock.Advance(h.Settings.CallSeconds);
        }
        List<(string, string)> broadcast = [.. h.Outbound.To(a, "CLAIM").Select(c => ((string)c["claim"]!, (string)c["user"]!["uid"]!))];
        // Compares order as well as content, so an extra, missing or wrongly credited claim shows
        // up.
        Assert.Equal(expected, broadcast);
        Assert.Equal(broadcast, h.Outbound.To(b, "CLAIM").Select(c => ((string)c["claim"]!, (string)c["user"]!["uid"]!)));
        Assert.Equal(TambolaTableState.Closed, room.State);
        long total = h.Outbound.To(a, "WINT").Concat(h.Outbound.To(b, "WINT")).Sum(w => (long)w["chips"]!);
        // Prizes nobody won are not paid out and come off the pool. A completed ticket completes
        // the other five patterns too, so after a full house nothing is deducted and the pool
        // stays 5400.
        long pool = 5400 - Patterns.Where(p => !won.ContainsKey(p)).Sum(p => room.Prizes![Enum.Parse<Korvo.Tambola.TambolaPattern>(Pascal(p))]);
        Assert.Equal(pool, total);
        // With all prizes won this is 20,000 - 6000 + 5400 = 19,400, so the two players together
        // lose exactly the 600 held back from the pot.
        Assert.Equal(20_000 - 6000 + total, h.Chips(a) + h.Chips(b));
    }

    /// <summary>
    /// Translates the claim names of the protocol into the names of the TambolaPattern enum, so
    /// that Enum.Parse can look up the prize.
    /// </summary>
    private static string Pascal(string claim) => claim switch
    {
        "early_five" => "EarlyFive",
        "top" => "TopLine",
        "middle" => "MiddleLine",
        "bottom" => "BottomLine",
        "four_cor" => "FourCorners",
        _ => "FullHouse",
    };

    [Fact]
    public void Of_two_valid_claims_in_a_race_the_first_handled_wins()
    {
        using var h = new TambolaHarness();
        (string a, string b, TambolaTable room) = PrivateMatch(h);
        List<int[][]> ta = Rows(h, a), tb = Rows(h, b);
        // Stops at the first call where both players qualify, so neither claim can fail for lack
        // of numbers and only the order decides.
        Assert.True(h.RunUntil(() => Complete(ta, "early_five", Called(room)) && Complete(tb, "early_five", Called(room))));
        // The joiner goes first, so the result cannot come from the admin or the lower seat being
        // preferred.
        h.Send(b, "CLAIM", Claim("early_five"));
        h.Send(a, "CLAIM", Claim("early_five"));
        JsonObject claim = Assert.Single(h.Outbound.To(a, "CLAIM"));
        Assert.Equal(b, (string)claim["user"]!["uid"]!);
        Assert.Equal(5, (int)claim["totalc"]!);
        Assert.Equal([Korvo.Tambola.TambolaPattern.EarlyFive], room.SeatOf(b)!.Won);
        Assert.Empty(room.SeatOf(a)!.Won);
    }

    [Fact]
    public void Claims_outside_a_running_match_or_malformed_change_nothing()
    {
        using var h = new TambolaHarness();
        string a = h.Person("Ann");
        h.Buy(a, 3);
        TambolaTable table = h.TableOf(a);
        h.Send(a, "CLAIM", Claim("early_five"));   // waiting
        // An unknown name, a number in place of text and a missing field must all be ignored
        // quietly; an exception from the service would surface here and fail the test.
        h.Send(a, "CLAIM", new JsonObject { ["claim"] = "everything" });
        h.Send(a, "CLAIM", new JsonObject { ["claim"] = 5 });
        h.Send(a, "CLAIM", []);
        // The extra hundredth steps just past the end of the wait, and stays well inside the
        // one-second start pause.
        h.Clock.Advance(h.Settings.WaitSeconds + 0.01);
        Assert.Equal(TambolaTableState.Starting, table.State);
        h.Send(a, "CLAIM", Claim("full_house"));   // before "TADT"
        Assert.Equal(0, h.Outbound.Count("CLAIM"));
        // All six prizes are still open, so no refused claim used one up without a broadcast.
        Assert.Equal(6, table.OpenPatterns.Count);
    }
}
