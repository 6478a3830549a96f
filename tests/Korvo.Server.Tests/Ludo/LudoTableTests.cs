/*
 * Tests Ludo tables in process, from seating and fees through turns, time-outs, leaving and
 * rejoining to the pay-out. LudoHarness supplies a clock that the tests move, dice that can be
 * queued, a ledger held in memory and a record of the outgoing events. Some tests let ClientModel
 * play a match through RunUntil, while others use TwoPeople to get a running match and then call
 * the table's Request methods step by step. Order matters in the second kind: dice are queued
 * before the players join, and the clock must pass a pause or walk before the next turn can be
 * used.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Ludo.Rules;
using Korvo.Server.Ludo.Tables;

namespace Korvo.Server.Tests.Ludo;

public class LudoTableTests
{
    private static string[] Codes(RecordingOutbound o, string account) => o.To(account).Select(e => e.En).ToArray();

    /// <summary>
    /// The fee is 0, so the player needs no ledger entry and the table fills with bots. The result
    /// still lists chips for each seat, as the text "0".
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Computer_table_fills_with_bots_and_plays_to_the_end(int seats)
    {
        var h = new LudoHarness(LudoHarness.Fast());
        var client = new ClientModel(h, "p1", plays: true);
        h.Join("p1", seats, 0, "green");
        Assert.True(h.RunUntil(() => client.Result is not null));

        string[] codes = Codes(h.Outbound, "p1");
        Assert.Equal(["GTI", "JT"], codes[..2]);
        Assert.Equal(seats, codes.TakeWhile(c => c != "PSCO").Count(c => c == "JT"));
        int psco = Array.IndexOf(codes, "PSCO");
        Assert.Equal(["PSCO", "TAD", "RTS", "UTS"], codes[psco..(psco + 4)]);
        Assert.Equal("WD", codes[^1]);
        Assert.Empty(client.Errors);

        LudoTable table = h.TableOf("p1");
        Assert.Equal(LudoColor.Green, table.SeatOf("p1")!.Color);
        // Two players sit opposite each other at indexes 0 and 2, so seat numbers at a two-seat
        // table are not consecutive.
        Assert.Equal(seats == 2 ? new[] { 0, 2 } : [0, 1, 2, 3], table.Occupied.Select(s => s.Index));
        Assert.All(table.Occupied.Where(s => s.IsBot), s => Assert.StartsWith("Bot ", s.Player.Name));
        JsonArray pi = client.Result!["pi"]!.AsArray();
        Assert.Equal(seats, pi.Count);
        Assert.All(pi, p => Assert.Equal("0", (string?)p!["chips"]));
        Assert.Equal(seats - 1, pi.Count(p => (string?)p!["status"] != LudoStatus.Loser));
        Assert.True(table.Match!.IsOver);
    }

    /// <summary>
    /// The first player's colour fixes seat 0, and the others follow the cycle red, green, yellow,
    /// blue. Red at 0 therefore puts yellow at 2, and "c", asking for the taken yellow, gets the
    /// free seat 1, which is green.
    /// </summary>
    [Fact]
    public void Requested_colour_is_honoured_when_free_and_seats_follow_the_cycle()
    {
        var h = new LudoHarness(new LudoSettings { BotFillSeconds = 0 });
        h.Ledger.Chips["a"] = h.Ledger.Chips["b"] = h.Ledger.Chips["c"] = h.Ledger.Chips["d"] = 1000;
        h.Join("a", 4, 100, "red");
        h.Join("b", 4, 100, "yellow");
        h.Join("c", 4, 100, "yellow");   // taken: next free seat
        h.Join("d", 4, 100, null);
        LudoTable t = h.TableOf("a");
        Assert.Equal(t, h.TableOf("d"));
        Assert.Equal((0, LudoColor.Red), (t.SeatOf("a")!.Index, t.SeatOf("a")!.Color));
        Assert.Equal((2, LudoColor.Yellow), (t.SeatOf("b")!.Index, t.SeatOf("b")!.Color));
        Assert.Equal((1, LudoColor.Green), (t.SeatOf("c")!.Index, t.SeatOf("c")!.Color));
        Assert.Equal((3, LudoColor.Blue), (t.SeatOf("d")!.Index, t.SeatOf("d")!.Color));

        JsonObject gti = h.Outbound.To("c", "GTI").Single().Data;
        Assert.Equal(1, (int)gti["si"]!);
        Assert.Equal(100, (long)gti["bv"]!);
        Assert.Equal("normal", (string?)gti["gt"]);
        Assert.Contains(gti["pi"]!.AsArray(), p => (string?)p!["uid"] == "c" && (string?)p["token"] == "green");
        // A player hears of its own arrival too: "b" is the second to sit down, so its counts run
        // from 2 to 4.
        Assert.Equal([2, 3, 4], h.Outbound.To("b", "JT").Select(e => (int)e.Data["ap"]!));
        // The fourth arrival moves the table to Starting, and the fees are already gone by then:
        // 1000 less 100 for each player, before any turn has begun.
        Assert.Equal(LudoTableState.Starting, t.State);
        Assert.All(h.Ledger.Chips.Values, c => Assert.Equal(900, c));
    }

    /// <summary>
    /// Fee and seat count decide which table a player can share. A colour that cannot be had does
    /// not keep "b" out: after blue at index 0 the cycle puts red at 1, a seat that a two-seat
    /// table does not use.
    /// </summary>
    [Fact]
    public void Two_seat_table_prefers_a_table_where_the_colour_is_free()
    {
        var h = new LudoHarness(new LudoSettings { BotFillSeconds = 0 });
        foreach (string a in new[] { "a", "b", "c" })
        {
            h.Ledger.Chips[a] = 500;
        }
        h.Join("a", 2, 50, "blue");    // table 1: blue at 0, green free at 2
        h.Join("b", 2, 50, "red");     // red is not free at table 1 (seats 0/2 only): joins anyway, gets green
        Assert.Equal(h.TableOf("a"), h.TableOf("b"));
        Assert.Equal(LudoColor.Green, h.TableOf("b").SeatOf("b")!.Color);
        Assert.Equal(2, h.TableOf("b").SeatOf("b")!.Index);
        h.Join("c", 2, 100, "blue");   // another fee: another table
        Assert.NotEqual(h.TableOf("a"), h.TableOf("c"));
    }

    [Fact]
    public void Short_of_chips_gets_IC_and_nothing_is_taken()
    {
        var h = new LudoHarness(new LudoSettings { BotFillSeconds = 0 });
        h.Ledger.Chips["poor"] = 40;
        h.Join("poor", 2, 50);
        Assert.Equal(["IC"], Codes(h.Outbound, "poor"));
        Assert.Null(h.Service.TableOf("poor"));
        Assert.Equal(40, h.Ledger.Chips["poor"]);

        // Short only when the match starts (chips spent elsewhere meanwhile): removed with IC, the other waits on.
        h.Ledger.Chips["a"] = 100;
        h.Ledger.Chips["b"] = 100;
        h.Join("a", 2, 50);
        // Chips are checked when joining and again when the table is full. Lowering the balance
        // between the two joins makes the second check fail for "a" alone.
        h.Ledger.Chips["a"] = 10;
        h.Join("b", 2, 50);
        Assert.Equal("IC", Codes(h.Outbound, "a")[^1]);
        Assert.Null(h.Service.TableOf("a"));
        Assert.Equal(LudoTableState.Waiting, h.TableOf("b").State);
        // The 100 of "b" is whole, so a start that falls through charges nobody, not even the
        // player who could pay.
        Assert.Equal((10, 100), (h.Ledger.Chips["a"], h.Ledger.Chips["b"]));
    }

    [Fact]
    public void Paid_table_fills_with_bots_after_the_wait_and_pays_the_winner()
    {
        var settings = LudoHarness.Fast();
        settings.BotFillSeconds = 15;
        var h = new LudoHarness(settings);
        h.Ledger.Chips["p"] = 1000;
        var client = new ClientModel(h, "p", plays: true);
        h.Join("p", 2, 100);
        // 14.9 and then 15.1 seconds, on either side of the 15-second wait for bots.
        h.Clock.Advance(14.9);
        Assert.Equal(LudoTableState.Waiting, h.TableOf("p").State);
        h.Clock.Advance(0.2);
        Assert.NotEqual(LudoTableState.Waiting, h.TableOf("p").State);
        Assert.Equal(900, h.Ledger.Chips["p"]);
        Assert.True(h.RunUntil(() => client.Result is not null));
        Assert.Empty(client.Errors);
        JsonObject own = client.Result!["pi"]!.AsArray().Single(p => (int)p!["si"]! == client.Seat)!.AsObject();
        // The dice decide the match, so both outcomes are allowed for. The pot is two fees of 100,
        // the bot's included, and a tenth is kept: a win gives 900 + 180 = 1080, a loss leaves
        // 900. The counter pair holds wins first, then losses.
        bool won = (string?)own["status"] == LudoStatus.First;
        Assert.Equal(won ? "180" : "0", (string?)own["chips"]);
        Assert.Equal(won ? 1080 : 900, h.Ledger.Chips["p"]);
        Assert.Equal(won ? (1, 0) : (0, 1), h.Ledger.Counters["p"]);
    }

    /// <summary>
    /// A wait of 0 means no bots at all and not bots at once: after ten minutes the player still
    /// sits alone.
    /// </summary>
    [Fact]
    public void Bot_filling_can_be_turned_off_for_paid_tables()
    {
        var h = new LudoHarness(new LudoSettings { BotFillSeconds = 0 });
        h.Ledger.Chips["p"] = 1000;
        h.Join("p", 4, 10);
        h.Clock.Advance(600);
        Assert.Equal((LudoTableState.Waiting, 1), (h.TableOf("p").State, h.TableOf("p").PlayerCount));
    }

    /// <summary>A running 2-seat match of two people, both waiting for the test to act; returns the table.</summary>
    private static LudoTable TwoPeople(LudoHarness h, params int[] dice)
    {
        // The dice are queued before anyone joins, because values are drawn in queue order from
        // the first turn on.
        foreach (int d in dice)
        {
            h.Dice.Next.Enqueue(d);
        }
        // Sets both balances to 1000 whatever they were, which lets a test call this again on a
        // harness already used. With the fee of 10 taken, each stands at 990 when the match runs.
        h.Ledger.Chips["a"] = h.Ledger.Chips["b"] = 1000;
        // Places "a" at seat 0, the seat that moves first, and "b" at seat 2.
        h.Join("a", 2, 10, "blue");
        h.Join("b", 2, 10);
        // The extra millisecond carries the clock just past the start of the first turn. Tests
        // that count seconds from here are that much into the turn.
        h.Clock.Advance(h.Settings.StartPauseSeconds + h.Settings.FirstTurnSeconds + 0.001);
        LudoTable t = h.TableOf("a");
        Assert.Equal(LudoTableState.Playing, t.State);
        return t;
    }

    [Fact]
    public void Out_of_turn_repeated_and_malformed_requests_change_nothing()
    {
        var h = new LudoHarness();
        LudoTable t = TwoPeople(h, 6, 3);
        Assert.Equal(0, t.Match!.TurnSeat);
        // The count of sent events is the measure for "no effect": a refused request must send
        // nothing to anyone, not even an error to its sender.
        int before = h.Outbound.Events.Count;

        Assert.False(t.RequestRoll("b", new JsonObject { ["si"] = 2 }));              // not b's turn
        Assert.False(t.RequestRoll("a", new JsonObject { ["si"] = 2 }));              // wrong seat named
        Assert.False(t.RequestRoll("a", new JsonObject { ["tbid"] = "other" }));      // another table
        Assert.False(t.RequestMove("a", new JsonObject { ["kukari"] = 0 }));          // move before the roll
        Assert.False(t.RequestRoll("stranger", []));
        // Holds whether or not Send reports the event as handled; it fails only if a roll from
        // someone without a seat ends with that account at a table.
        Assert.False(h.Send("stranger", "RC", []) && h.Service.TableOf("stranger") is not null);
        Assert.Equal(before, h.Outbound.Events.Count);

        Assert.True(t.RequestRoll("a", new JsonObject { ["si"] = 0, ["tbid"] = t.Id }));
        Assert.False(t.RequestRoll("a", new JsonObject { ["si"] = 0 }));             // repeated
        Assert.False(t.RequestMove("b", new JsonObject { ["kukari"] = 0 }));
        // Tokens are numbered 0 to 3, so 4 is the first number out of range.
        Assert.False(t.RequestMove("a", new JsonObject { ["kukari"] = 4 }));
        Assert.False(t.RequestMove("a", new JsonObject { ["kukari"] = "x" }));
        Assert.False(t.RequestMove("a", []));
        Assert.False(t.RequestMove("a", new JsonObject { ["kukari"] = new JsonArray() }));
        Assert.Equal(before + 2, h.Outbound.Events.Count);                            // only the RC echo
        Assert.All(t.Match.StepsOf(0), s => Assert.Equal(0, s));

        // The client's "kill" list and "dv" are ignored: the server's dice and captures count.
        Assert.True(t.RequestMove("a", new JsonObject
        {
            ["wk"] = true,
            ["kukari"] = "1",
            ["dv"] = 5,
            ["kill"] = new JsonArray(new JsonObject { ["osi"] = 2, ["okukari"] = 0 }),
        }));
        // A six brings a token from the yard, step 0, onto step 1 and no further. Token 1 moved,
        // so a token number sent as text is accepted.
        Assert.Equal([0, 1, 0, 0], t.Match.StepsOf(0));
        Assert.DoesNotContain(h.Outbound.Events, e => e.En == "KUK");
        // The turn cannot be used again while the token walks, even though the six will give "a"
        // another one.
        Assert.False(t.RequestMove("a", new JsonObject { ["kukari"] = 1 }));         // repeated move
        JsonObject muk = h.Outbound.To("b", "MUK").Single().Data;
        // Both players are told of the move with the server's 6 and not the 5 that the client
        // sent.
        Assert.Equal((0, 1, 6), ((int)muk["si"]!, (int)muk["kukari"]!, (int)muk["dv"]!));
    }

    [Fact]
    public void Walk_time_passes_before_the_next_turn_and_a_six_plays_again()
    {
        var h = new LudoHarness();
        LudoTable t = TwoPeople(h, 6, 3, 2);
        t.RequestRoll("a", []);
        t.RequestMove("a", new JsonObject { ["kukari"] = 0 });
        int uts = h.Outbound.Count("UTS");
        // Walking takes 0.3 seconds a square. The next UTS is held back for that time, so clients
        // can show the move before the turn goes on.
        h.Clock.Advance(0.29);                                  // one square out of the yard: 0.3 s
        Assert.Equal(uts, h.Outbound.Count("UTS"));
        h.Clock.Advance(0.02);
        Assert.Equal(uts + 2, h.Outbound.Count("UTS"));        // to both players
        // After the six it is seat 0 again. The three that follows gives no further turn, so the
        // next UTS names seat 2.
        Assert.Equal(0, (int)h.Outbound.To("a", "UTS").Last().Data["si"]!);
        t.RequestRoll("a", []);
        t.RequestMove("a", new JsonObject { ["kukari"] = 0 });  // 3 squares: 0.9 s
        h.Clock.Advance(0.89);
        Assert.Equal(0, (int)h.Outbound.To("a", "UTS").Last().Data["si"]!);
        h.Clock.Advance(0.02);
        Assert.Equal(2, (int)h.Outbound.To("a", "UTS").Last().Data["si"]!);
    }

    /// <summary>
    /// With all tokens in the yard a four moves nothing. The roll is still accepted and shown, any
    /// move is refused, and the turn passes one second later.
    /// </summary>
    [Fact]
    public void No_legal_move_passes_about_a_second_after_the_roll()
    {
        var h = new LudoHarness();
        LudoTable t = TwoPeople(h, 4, 5);
        Assert.True(t.RequestRoll("a", []));
        Assert.False(t.RequestMove("a", new JsonObject { ["kukari"] = 0 }));
        h.Clock.Advance(0.99);
        Assert.Equal(0, t.Match!.TurnSeat);
        h.Clock.Advance(0.02);
        Assert.Equal(2, t.Match.TurnSeat);
        JsonObject uts = h.Outbound.To("a", "UTS").Last().Data;
        // The UTS for "b" already carries 5, the second value queued, although "b" has not rolled:
        // the dice is drawn when the turn begins and the roll only reveals it.
        Assert.Equal((2, 5, false, "b"), ((int)uts["si"]!, (int)uts["dv"]!, (bool)uts["IsTtsix"]!, (string?)uts["uid"]));
    }

    [Fact]
    public void Third_six_is_announced_and_the_turn_passes_after_the_roll()
    {
        var h = new LudoHarness();
        LudoTable t = TwoPeople(h, 6, 6, 6, 2);
        // Two full turns with a six. Token 0 walks one square and then six, at most 1.8 seconds,
        // so advancing by 2 is enough to reach the next turn both times.
        for (int i = 0; i < 2; i++)
        {
            t.RequestRoll("a", []);
            t.RequestMove("a", new JsonObject { ["kukari"] = 0 });
            h.Clock.Advance(2);
        }
        JsonObject uts = h.Outbound.To("a", "UTS").Last().Data;
        // As the dice is drawn at the start of the turn, the third six in a row can be announced
        // before the roll. The roll itself is accepted, but no move is, and the turn passes after
        // the same second as when no move is legal.
        Assert.True((bool)uts["IsTtsix"]!);
        Assert.True(t.RequestRoll("a", []));
        Assert.False(t.RequestMove("a", new JsonObject { ["kukari"] = 0 }));
        h.Clock.Advance(1.01);
        Assert.Equal(2, t.Match!.TurnSeat);
    }

    [Fact]
    public void Turn_time_out_rolls_and_moves_for_the_seat()
    {
        var h = new LudoHarness();
        LudoTable t = TwoPeople(h, 6, 1);
        // A turn lasts 26 seconds by default; the clock stands just before and then just after
        // that limit.
        h.Clock.Advance(25.9);
        Assert.Equal(LudoTurnPhase.AwaitRoll, t.Match!.Phase);
        h.Clock.Advance(0.2);
        Assert.Single(h.Outbound.To("a", "RC"));
        // The time-out only rolls. The move follows as a second step after AutoPlaySeconds, so the
        // two events have to be looked for separately.
        h.Clock.Advance(h.Settings.AutoPlaySeconds + 0.01);
        Assert.Single(h.Outbound.To("a", "MUK"));
        Assert.Equal(1, t.Match.StepsOf(0).Count(s => s == 1));
        Assert.False(t.SeatOf("a")!.Auto);                     // a time-out does not switch automatic play on

        // Rolled but not moved: the time-out moves.
        h.Clock.Advance(1);
        // The roll made for "a" was a six, so seat 0 is on turn again once the walk is over. The
        // second dice, a one, can be moved because a token is now on the board.
        Assert.Equal(0, t.Match.TurnSeat);
        t.RequestRoll("a", []);
        h.Clock.Advance(26.1);
        Assert.Equal(2, h.Outbound.To("a", "MUK").Count());
    }

    [Fact]
    public void Automatic_play_and_a_disconnected_seat_are_played_by_the_server()
    {
        var h = new LudoHarness();
        LudoTable t = TwoPeople(h, 6, 2, 3);
        // Automatic play also takes one AutoPlaySeconds for the roll and another for the move.
        Assert.True(t.RequestAuto("a", new JsonObject { ["isAuto"] = true }));
        h.Clock.Advance(h.Settings.AutoPlaySeconds + 0.01);
        Assert.Single(h.Outbound.To("a", "RC"));
        h.Clock.Advance(h.Settings.AutoPlaySeconds + 0.01);
        Assert.Single(h.Outbound.To("a", "MUK"));
        // Text that spells a boolean is taken as one, while any other text is refused and leaves
        // the setting as it was.
        Assert.False(t.RequestAuto("a", new JsonObject { ["isAuto"] = "maybe" }));
        Assert.True(t.RequestAuto("a", new JsonObject { ["isAuto"] = "false" }));

        // a is still on its six: seat turns until the next non-six; make b's turn and disconnect b.
        h.RunUntil(() => t.Match!.TurnSeat == 2 && t.Match.Phase == LudoTurnPhase.AwaitRoll, 60);
        h.Service.Disconnected("b");
        // Five seconds is far below the 26-second turn, so a turn of "b" that ends in this window
        // was played because of the lost connection and not by time-out. RunUntil's answer is not
        // checked; the RC for seat 2 below is the proof.
        h.RunUntil(() => t.Match!.TurnSeat != 2, 5);
        Assert.Contains(h.Outbound.To("a", "RC"), e => (int)e.Data["si"]! == 2);
    }

    [Fact]
    public void Rejoin_after_a_disconnect_reproduces_every_token_position()
    {
        var h = new LudoHarness(LudoHarness.Fast());
        var a = new ClientModel(h, "a", plays: true);
        var b = new ClientModel(h, "b", plays: true);
        h.Ledger.Chips["a"] = h.Ledger.Chips["b"] = 1000;
        h.Join("a", 2, 10, "yellow");
        h.Join("b", 2, 10);
        LudoTable t = h.TableOf("a");
        // Stops in the middle of a turn of "b", rolled but not moved, after at least 30 moves, so
        // that tokens are spread over the board when the connection is lost.
        h.RunUntil(() => t.Moves >= 30 && t.Match!.Phase == LudoTurnPhase.AwaitMove && t.Match.TurnSeat == 2);
        Assert.False(t.Match!.IsOver);
        h.Service.Disconnected("b");
        Assert.True(h.Service.TryGetRunningTable("b", out string tbid, out string gt));
        Assert.Equal((t.Id, "normal"), (tbid, gt));
        // The match goes on while "b" is away, so the positions below are compared with the match
        // as it stands now and not with a copy from before.
        h.Clock.Advance(3.2);

        Assert.True(h.Send("b", "RJT", new JsonObject { ["_id"] = "b", ["gt"] = "normal" }));
        JsonObject r = h.Outbound.To("b", "RJT_GTI").Single().Data;
        Assert.False((bool)r["winner_declare"]!);
        Assert.Equal((2, "b", 2, false), ((int)r["si"]!, (string?)r["uid"], (int)r["ap"]!, (bool)r["is_teamup"]!));
        Assert.Equal((10L, t.Id, "normal", 26), ((long)r["bv"]!, (string?)r["_id"], (string?)r["gt"], (int)r["tt"]!));
        foreach (JsonNode? p in r["pi"]!.AsArray())
        {
            int si = (int)p!["si"]!;
            // Positions on the wire are one less than the step count, so a token in the yard is
            // sent as -1.
            Assert.Equal(t.Match.StepsOf(si).Select(s => s - 1), p["dvp"]!.AsArray().Select(v => (int)v!));
            Assert.Equal(t.SeatAt(si)!.Color.ToWire(), (string?)p["ui"]!["token"]);
        }
        int tos = (int)r["tos"]!;
        // tos is -1 or the seat on turn. In the first case dice, timer and roll status are not
        // checked, as they describe a turn.
        Assert.Equal(tos < 0 ? -1 : t.Match.TurnSeat, tos);
        if (tos >= 0)
        {
            Assert.Equal(t.Match.Dice, (int)r["uldv"]!);
            Assert.InRange((int)r["Timer"]!, 0, 26);
            Assert.Equal(t.Match.Phase == LudoTurnPhase.AwaitMove ? "RD" : "", (string?)r["r_status"]);
        }
        Assert.Empty(r["leave_players"]!.AsArray());
        Assert.True(t.SeatOf("b")!.Connected);
        Assert.True(h.RunUntil(() => a.Result is not null && b.Result is not null));
        Assert.Empty(a.Errors);
        Assert.Empty(b.Errors);
    }

    [Fact]
    public void Rejoin_data_mid_turn_carries_the_timer_and_roll_status()
    {
        var h = new LudoHarness();
        LudoTable t = TwoPeople(h, 4);
        h.Clock.Advance(8.4);
        t.RequestRoll("a", []);
        h.Send("a", "RJT", []);
        JsonObject r = h.Outbound.To("a", "RJT_GTI").Single().Data;
        // 26 seconds less the 8.4 gone leaves 17.6, sent as whole seconds rounded down to 17. The
        // roll does not restart the timer, and "RD" says that it has been made. The four allows no
        // move, but the turn stays with "a" for one more second.
        Assert.Equal((0, 4, 17, "RD"), ((int)r["tos"]!, (int)r["uldv"]!, (int)r["Timer"]!, (string?)r["r_status"]));
        Assert.False((bool)r["isAuto"]!);
    }

    [Fact]
    public void Leaving_a_two_seat_match_makes_the_other_player_win_and_pays_out()
    {
        var h = new LudoHarness();
        LudoTable t = TwoPeople(h, 3);
        Assert.True(h.Send("a", "RC", []));            // a plays its turn first: leaving then forfeits to the other
        Assert.True(h.Send("a", "LT", new JsonObject { ["uid"] = "a" }));
        Assert.Equal(0, (int)h.Outbound.To("b", "LT").Single().Data["si"]!);
        Assert.Empty(h.Outbound.To("a", "LT"));
        Assert.Empty(h.Outbound.To("a", "WD"));
        JsonObject wd = h.Outbound.To("b", "WD").Single().Data;
        // The prize is two fees of 10 less a tenth, 18, so "b" ends at 990 + 18 = 1008. The one
        // who left is marked as loser and gets nothing back.
        Assert.Equal(
            [(0, LudoStatus.Loser, "0"), (2, LudoStatus.First, "18")],
            wd["pi"]!.AsArray().Select(p => ((int)p!["si"]!, (string?)p["status"], (string?)p["chips"])));
        Assert.Equal((990, 1008), (h.Ledger.Chips["a"], h.Ledger.Chips["b"]));
        Assert.Equal((0, 1), h.Ledger.Counters["a"]);
        Assert.Null(h.Service.TableOf("a"));

        // After the result: the rejoin says so, and "GGML" answers the result again.
        Assert.True(h.Service.TryGetRunningTable("b", out _, out _));
        h.Send("b", "RJT", []);
        Assert.True((bool)h.Outbound.To("b", "RJT_GTI").Single().Data["winner_declare"]!);
        h.Send("b", "GGML", []);
        Assert.Equal(wd.ToJsonString(), h.Outbound.To("b", "WD").Last().Data.ToJsonString());
        h.Clock.Advance(h.Settings.ResultKeepSeconds + 1);
        Assert.False(h.Service.TryGetRunningTable("b", out _, out _));
        Assert.Empty(h.Service.Tables);
    }

    [Fact]
    public void Leaving_before_playing_forfeits_the_fee_to_the_house_and_pays_no_opponent()
    {
        // Three throw-away accounts join the main one's table and leave at once, match after match.
        var h = new LudoHarness(new LudoSettings { BotFillSeconds = 0 });
        string[] guests = ["g1", "g2", "g3"];
        foreach (string p in guests.Append("main"))
        {
            h.Ledger.Chips[p] = 10_000;
        }
        // Three guests at 1000 each lose 3000 to the house per match. Over six matches that makes
        // 18,000, or 6000 for each guest, while "main" gets its own 1000 back every time.
        for (int match = 0; match < 6; match++)
        {
            h.Join("main", 4, 1000);
            foreach (string g in guests)
            {
                h.Join(g, 4, 1000);
            }
            h.Clock.Advance(h.Settings.StartPauseSeconds + h.Settings.FirstTurnSeconds + 0.001);
            LudoTable t = h.TableOf("main");
            Assert.Equal(LudoTableState.Playing, t.State);
            foreach (string g in guests)
            {
                h.Send(g, "LT", []);
            }
            Assert.Equal(LudoTableState.Over, t.State);
            // The finished table has to be dropped before the same accounts sit down again in the
            // next round.
            h.Clock.Advance(h.Settings.ResultKeepSeconds + 1);
        }

        Assert.Equal(10_000, h.Ledger.Chips["main"]);                  // its own fee back each time, no prize
        Assert.All(guests, g => Assert.Equal(4_000, h.Ledger.Chips[g])); // each early leave cost the leaver its fee
        Assert.Equal(18_000, h.Ledger.House);

        // Two players, the first leaves before its first roll: the other gets its own fee back.
        TwoPeople(h, 3);
        h.Send("a", "LT", []);
        // Set against the test above, where "a" had rolled before leaving and "b" won 18: without
        // that roll "b" gets just its own fee of 10 back, with no prize and no commission.
        Assert.Equal((990, 1000), (h.Ledger.Chips["a"], h.Ledger.Chips["b"]));
    }

    /// <summary>
    /// At an ordinary waiting table a lost connection works like LT: the seat is given up and the
    /// empty table disappears. Fees are taken only at the start, so both balances stay at 100.
    /// </summary>
    [Fact]
    public void Leaving_while_waiting_frees_the_seat_without_fees()
    {
        var h = new LudoHarness(new LudoSettings { BotFillSeconds = 0 });
        h.Ledger.Chips["a"] = h.Ledger.Chips["b"] = 100;
        h.Join("a", 2, 10);
        Assert.False(h.Service.TryGetRunningTable("a", out _, out _));
        h.Send("a", "LT", []);
        Assert.Empty(h.Service.Tables);
        h.Join("b", 2, 10);
        h.Service.Disconnected("b");
        Assert.Empty(h.Service.Tables);
        Assert.Equal((100, 100), (h.Ledger.Chips["a"], h.Ledger.Chips["b"]));
        Assert.False(h.Send("nobody", "LT", []));     // no table: left to the caller, harmless
    }

    [Fact]
    public void Leaving_a_four_seat_match_leaves_the_others_playing()
    {
        var h = new LudoHarness(LudoHarness.Fast());
        var b = new ClientModel(h, "b", plays: true);
        h.Ledger.Chips["a"] = h.Ledger.Chips["b"] = 100;
        h.Join("a", 4, 10);
        h.Join("b", 4, 10);
        h.Clock.Advance(1.05);                       // bots fill the other two seats
        LudoTable t = h.TableOf("b");
        // More than five moves are played first, so the match is under way when "a" at seat 0
        // leaves.
        h.RunUntil(() => t.Moves > 5);
        h.Send("a", "LT", []);
        // Counted right after the leave and compared at the end, to show that the rest of the
        // match is not sent to the one who left.
        int toLeaver = h.Outbound.To("a").Count();
        Assert.Equal(0, (int)h.Outbound.To("b", "LT").Single().Data["si"]!);
        Assert.False(t.Match!.IsOver);
        Assert.True(h.RunUntil(() => b.Result is not null));
        Assert.Empty(b.Errors);
        JsonObject wd = b.Result!;
        Assert.Equal(LudoStatus.Loser, (string?)wd["pi"]!.AsArray().Single(p => (int)p!["si"]! == 0)!["status"]);
        Assert.Equal(toLeaver, h.Outbound.To("a").Count());       // nothing more reaches the one who left
        long paid = t.Settlement!.Players.Sum(p => p.Chips);
        // Both began with 100 and paid 10, so 180 plus the prizes in the settlement must equal
        // what they hold now, whoever won.
        Assert.Equal(h.Ledger.Chips["a"] + h.Ledger.Chips["b"], 200 - 20 + paid);
    }

    /// <summary>
    /// With only bots left the match is not played out: it is Over at once. The table closes after
    /// the usual time for keeping a result.
    /// </summary>
    [Fact]
    public void Last_human_leaving_ends_a_match_of_bots()
    {
        var h = new LudoHarness(LudoHarness.Fast());
        h.Join("p", 4, 0);
        h.Clock.Advance(0.1);
        LudoTable t = h.TableOf("p");
        h.Send("p", "LT", []);
        Assert.Equal(LudoTableState.Over, t.State);
        h.Clock.Advance(h.Settings.ResultKeepSeconds + 1);
        Assert.Equal(LudoTableState.Closed, t.State);
        Assert.Empty(h.Service.Tables);
    }

    [Fact]
    public void Chat_and_emoji_are_echoed_with_the_senders_seat()
    {
        var h = new LudoHarness();
        LudoTable t = TwoPeople(h);
        Assert.True(h.Send("b", "SMIT", new JsonObject { ["t_id"] = t.Id, ["text"] = "  Well played!\n" }));
        // Outer spaces and the line break are trimmed, and the server adds the sender's seat. The
        // text is read from the copy of "a" and the seat from that of "b", which shows that both
        // players get the message.
        Assert.Equal(("Well played!", 2), ((string?)h.Outbound.To("a", "SMIT").Single().Data["text"], (int)h.Outbound.To("b", "SMIT").Single().Data["si"]!));
        Assert.True(h.Send("a", "SEMOJI", new JsonObject { ["t_id"] = t.Id, ["eid"] = "Emoji_29" }));
        Assert.Equal(("Emoji_29", 0), ((string?)h.Outbound.To("b", "SEMOJI").Single().Data["eid"], (int)h.Outbound.To("a", "SEMOJI").Single().Data["si"]!));

        int before = h.Outbound.Events.Count;
        // One character over the limit is refused outright and not cut to length.
        Assert.False(t.RequestChat("a", new JsonObject { ["text"] = new string('x', h.Settings.ChatMaxLength + 1) }));
        Assert.False(t.RequestChat("a", new JsonObject { ["text"] = " \t " }));
        Assert.False(t.RequestChat("a", new JsonObject { ["t_id"] = "elsewhere", ["text"] = "hi" }));
        Assert.False(t.RequestChat("stranger", new JsonObject { ["text"] = "hi" }));
        // Emoji_29 was accepted above and Emoji_30 is not, so the number has an upper limit. A
        // refused chat or emoji sends nothing, hence the unchanged event count.
        Assert.False(t.RequestEmoji("a", new JsonObject { ["eid"] = "Emoji_30" }));
        Assert.False(t.RequestEmoji("a", new JsonObject { ["eid"] = "../../etc/passwd" }));
        Assert.False(t.RequestEmoji("a", []));
        Assert.Equal(before, h.Outbound.Events.Count);
    }

    /// <summary>
    /// A match cut short by shutdown counts as not played: both get the fee of 10 back, without
    /// prize or commission.
    /// </summary>
    [Fact]
    public void Shutdown_refunds_fees_of_running_matches()
    {
        var h = new LudoHarness();
        TwoPeople(h, 3);
        Assert.Equal(990, h.Ledger.Chips["a"]);
        h.Service.Shutdown();
        Assert.Equal((1000, 1000), (h.Ledger.Chips["a"], h.Ledger.Chips["b"]));
        Assert.Empty(h.Service.Tables);
    }

    [Fact]
    public void A_failing_chips_store_loses_no_chips_and_leaves_nobody_waiting()
    {
        var h = new LudoHarness(new LudoSettings { BotFillSeconds = 0 });
        h.Ledger.Chips["a"] = h.Ledger.Chips["b"] = 1000;
        // The ledger fails when the second join makes the table full and the fees are due. Both
        // players are told by WC and the table is removed, so neither is left in a seat that will
        // never start.
        h.Ledger.FailTakeFees = true;
        h.Join("a", 2, 10);
        h.Join("b", 2, 10);
        Assert.Equal("WC", Codes(h.Outbound, "a")[^1]);
        Assert.Equal("WC", Codes(h.Outbound, "b")[^1]);
        Assert.Empty(h.Service.Tables);
        Assert.Null(h.Service.TableOf("a"));

        h.Ledger.FailTakeFees = false;
        LudoTable t = TwoPeople(h, 3);
        // Now the fees are taken but the pay-out fails. The match still ends and "b" still gets
        // WD.
        h.Ledger.FailSettle = true;
        h.Send("a", "LT", []);
        Assert.Equal(LudoTableState.Over, t.State);
        Assert.Single(h.Outbound.To("b", "WD"));
        // The fees are refunded and not settled: a completed early leave would have left "a" at
        // 990. Escrow at zero shows that nothing is stuck in between.
        Assert.Equal((1000, 1000, 0L), (h.Ledger.Chips["a"], h.Ledger.Chips["b"], h.Ledger.Escrow));
    }

    [Fact]
    public void Joining_again_while_playing_is_refused()
    {
        var h = new LudoHarness();
        LudoTable t = TwoPeople(h);
        // Another seat count would mean another table, yet "a" is told by WC and stays where it
        // is.
        h.Join("a", 4, 10);
        Assert.Equal("WC", h.Outbound.To("a").Last().En);
        Assert.Equal(t, h.TableOf("a"));
        // A seat count of 3, a fee of 11 and a request without data must not open a second table
        // either.
        h.Send("a", "FTAJ", new JsonObject { ["ms"] = 3, ["bv"] = 10 });
        h.Send("a", "FTAJ", new JsonObject { ["ms"] = 2, ["bv"] = 11 });
        h.Send("a", "FTAJ", null);
        Assert.Single(h.Service.Tables);
    }

    /// <summary>
    /// Random play with fixed seeds for dice and choices, so a failure can be repeated. It checks
    /// the totals only, because single results depend on the dice.
    /// </summary>
    [Fact]
    public void Chips_are_conserved_over_many_matches()
    {
        var settings = LudoHarness.Fast();
        var h = new LudoHarness(settings, seed: 3);
        string[] players = Enumerable.Range(0, 10).Select(i => "u" + i).ToArray();
        foreach (string p in players)
        {
            h.Ledger.Chips[p] = 10_000;
            // The model attaches itself to the harness when it is constructed, so the reference
            // can be dropped and it still plays for its account.
            _ = new ClientModel(h, p, plays: true);
        }
        var rng = new Random(5);
        long[] fees = [10, 50, 100];
        for (int round = 0; round < 60; round++)
        {
            // Only players without a table, or whose match is decided, join again; the rest are
            // still waiting or playing.
            foreach (string p in players.Where(p => h.Service.TableOf(p) is null || h.Service.TableOf(p)!.State == LudoTableState.Over))
            {
                h.Join(p, rng.Next(2) == 0 ? 2 : 4, fees[rng.Next(fees.Length)]);
            }
            h.Clock.Advance(rng.Next(5, 40));
            if (rng.Next(6) == 0)
            {
                // The one chosen may have no table, in which case LT does nothing, or may be
                // waiting, playing or done, so leaving is tried at various stages.
                string leaver = players[rng.Next(players.Length)];
                h.Send(leaver, "LT", []);
            }
        }
        // An hour lets the running matches finish, by play or by time-out, so that no fee is still
        // in escrow for the sums below.
        h.Clock.Advance(3600);
        Assert.All(h.Service.Tables, t => Assert.NotEqual(LudoTableState.Playing, t.State));
        // Guards against an empty success: with few or no settlements the sums would hold without
        // having tested anything.
        Assert.True(h.Ledger.Settlements.Count > 20);
        Assert.Equal(0, h.Ledger.Escrow);
        // Ten players with 10,000 each make 100,000. A win over a bot pays 180 for a fee of 100,
        // so the total holds only if House also books what is lost to and won from bots.
        Assert.Equal(players.Length * 10_000L, h.Ledger.Chips.Values.Sum() + h.Ledger.House);
        Assert.Equal(h.Ledger.Settlements.Sum(s => s.HouseTake), h.Ledger.House);  // the table's own account agrees
        Assert.All(h.Ledger.Settlements, s => Assert.True(s.Commission >= 0));
    }
}
