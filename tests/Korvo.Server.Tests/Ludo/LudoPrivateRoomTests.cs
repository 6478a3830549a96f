/*
 * Exercises private Ludo rooms: opening one under a code, joining by code or invitation, starting
 * the match, being refused, and closing. A test builds a LudoHarness, sends client events through
 * it or calls its Service directly, then reads the recorded Outbound events, the table state and
 * the Ledger balances. Create has to run before the helpers that join, invite or accept, since
 * those refer to a room that is already open. Time comes from the harness clock, moved by Advance
 * or while RunUntil plays a match out, so a limit can be checked just before and just after it
 * falls.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Ludo.Tables;

namespace Korvo.Server.Tests.Ludo;

public class LudoPrivateRoomTests
{
    /// <summary>
    /// The bot wait is only one second, so a private room that took bots would show it as soon as a
    /// test moves the clock further. The named accounts get 1000 chips, enough for the usual fee of
    /// 100; a test that needs another balance overwrites the ledger entry afterwards.
    /// </summary>
    private static LudoHarness Harness(params string[] accounts)
    {
        var settings = LudoHarness.Fast();
        settings.BotFillSeconds = 1;
        var h = new LudoHarness(settings);
        foreach (string a in accounts)
        {
            h.Ledger.Chips[a] = 1000;
        }
        return h;
    }

    private static void Create(LudoHarness h, string account, string code, int seats = 4, long fee = 100, string colour = "red") =>
        h.Send(account, "CPT", new JsonObject { ["uid"] = account, ["bv"] = fee, ["ms"] = seats, ["rn"] = code, ["token"] = colour });

    private static void JoinByCode(LudoHarness h, string account, string code, string colour = "blue") =>
        h.Send(account, "JFPT", new JsonObject { ["uid"] = account, ["code"] = code, ["token"] = colour });

    /// <summary>
    /// Gives null when the account has received no WC, so a missing refusal shows up as a failed
    /// text comparison and not as an exception.
    /// </summary>
    private static string? LastMessage(LudoHarness h, string account) =>
        h.Outbound.To(account, "WC").Select(e => (string?)e.Data["msg"]).LastOrDefault();

    [Fact]
    public void A_room_is_created_joined_by_code_and_started_by_its_creator_with_fees_taken_only_then()
    {
        var h = Harness("a", "b", "c");
        var a = new ClientModel(h, "a", plays: true);
        var b = new ClientModel(h, "b", plays: true);
        // The code goes in as lower case and is kept as upper case, which is why the join below
        // uses QK7KZ.
        Create(h, "a", "qk7kz");
        LudoTable table = h.TableOf("a");
        Assert.Equal(("QK7KZ", "a", LudoTable.PrivateType), (table.RoomCode, table.AdminId, table.GameType));
        Assert.Equal(["GTI", "JT", "PTT"], h.Outbound.To("a").Select(e => e.En));
        JsonObject gti = h.Outbound.To("a", "GTI").Single().Data;
        Assert.Equal(("a", "private", 100L), ((string?)gti["adminID"], (string?)gti["gt"], (long)gti["bv"]!));
        Assert.Equal(120, (int)h.Outbound.To("a", "PTT").Single().Data["time"]!);

        JoinByCode(h, "b", "QK7KZ");
        Assert.Equal(table, h.TableOf("b"));
        Assert.Equal("a", (string?)h.Outbound.To("b", "GTI").Single().Data["adminID"]);
        Assert.Empty(h.Outbound.To("b", "PTT"));
        Assert.Equal(2, (int)h.Outbound.To("a", "JT").Last().Data["ap"]!);

        // Thirty seconds is well past the one-second bot wait and well inside the 120-second
        // countdown, so a room that is still Waiting proves that neither bots nor the clock start
        // it. The untouched 1000 shows that being seated costs nothing yet.
        h.Clock.Advance(30);
        Assert.Equal(LudoTableState.Waiting, table.State);
        Assert.Equal(1000, h.Ledger.Balance("a"));
        h.Send("b", "PLAYL", new JsonObject { ["tbid"] = table.Id, ["ms"] = 2 });
        Assert.Equal("Only the room's creator can start the match.", LastMessage(h, "b"));
        h.Send("a", "PLAYL", new JsonObject { ["tbid"] = table.Id, ["ms"] = 2 });
        Assert.NotEqual(LudoTableState.Waiting, table.State);
        Assert.Equal(900, h.Ledger.Balance("a"));
        Assert.True(h.RunUntil(() => a.Result is not null && b.Result is not null));

        // Two seated at a four-seat room: the prize table of two seats (180 of the 200 pot).
        Assert.Equal(180, a.Result!["pi"]!.AsArray().Sum(p => long.Parse((string)p!["chips"]!)));
        // The pot of 200 less the 180 in prizes leaves 20 with the house. The sum of both balances
        // is checked because the dice decide which of the two wins.
        Assert.Equal(2000 - 20, h.Ledger.Balance("a") + h.Ledger.Balance("b"));
        Assert.Equal(["b"], h.Service.PlayedWith("a"));
        Assert.DoesNotContain(table.Occupied, s => s.IsBot);
    }

    /// <summary>
    /// The room has four seats but three are taken, and the prizes follow the number seated: a pot
    /// of 300 less a tenth is 270, split as 189 and 81 with nothing for the last. Sorting the
    /// amounts makes the check independent of who finishes where.
    /// </summary>
    [Fact]
    public void Three_seated_play_for_the_prizes_of_three_seats()
    {
        var h = Harness("a", "b", "c");
        var a = new ClientModel(h, "a", plays: true);
        _ = new ClientModel(h, "b", plays: true);
        _ = new ClientModel(h, "c", plays: true);
        Create(h, "a", "ABCDE", seats: 4, fee: 100);
        JoinByCode(h, "b", "ABCDE");
        JoinByCode(h, "c", "ABCDE", "green");
        h.Send("a", "PLAYL", []);
        Assert.True(h.RunUntil(() => a.Result is not null));
        Assert.Equal(new long[] { 189, 81, 0 }, a.Result!["pi"]!.AsArray().Select(p => long.Parse((string)p!["chips"]!)).OrderDescending());
        Assert.Equal(["b", "c"], h.Service.PlayedWith("a").Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Each case builds up one refusal against a two-seat room with a fee of 100 that "a" has
    /// opened, then compares the last WC text of the account that was refused.
    /// </summary>
    [Theory]
    [InlineData("wrong code", "There is no room with the code ZZZZZ. Please check the code.")]
    [InlineData("full", "This room is full.")]
    [InlineData("started", "The match in this room has already started.")]
    [InlineData("few chips", "You don't have enough chips for this room's entry fee of 100.")]
    [InlineData("duplicate", "The room code ABCDE is already in use. Please create the room again.")]
    [InlineData("one seated", "At least two players are needed to start the match.")]
    public void Refusals_come_as_WC_with_their_text_and_seat_nobody(string @case, string message)
    {
        var h = Harness("a", "b", "c", "d");
        Create(h, "a", "ABCDE", seats: 2);
        string who = "c";
        switch (@case)
        {
            case "wrong code":
                JoinByCode(h, "c", "zzzzz");
                break;
            case "full":
                JoinByCode(h, "b", "ABCDE");
                JoinByCode(h, "c", "ABCDE");
                break;
            case "started":
                // With "b" seated the two-seat room is full as well as started, so this case also
                // fixes which of the two texts wins: the one about the started match.
                JoinByCode(h, "b", "ABCDE");
                h.Send("a", "PLAYL", []);
                JoinByCode(h, "c", "ABCDE");
                break;
            case "few chips":
                // One chip below the fee of 100, the highest balance that must still be refused.
                h.Ledger.Chips["c"] = 99;
                JoinByCode(h, "c", "ABCDE");
                break;
            case "duplicate":
                // The same code in lower case counts as a duplicate, and the refusal shows it in
                // upper case.
                Create(h, "c", "abcde");
                break;
            case "one seated":
                who = "a";
                h.Send("a", "PLAYL", []);
                break;
        }
        Assert.Equal(message, LastMessage(h, who));
        // Only "c" must end up without a seat. In the "one seated" case the refused account is the
        // creator, who rightly keeps the room.
        if (who == "c")
        {
            Assert.Null(h.Service.TableOf("c"));
            Assert.Empty(h.Outbound.To("c", "GTI"));
        }
    }

    [Fact]
    public void A_room_whose_countdown_runs_out_closes_with_nothing_charged_and_its_code_is_free_again()
    {
        var settings = LudoHarness.Fast();
        settings.PrivateRoomSeconds = 60;
        var h = new LudoHarness(settings);
        // The balance equals the fee of 500, so this also shows that having exactly the fee is
        // enough to create and to join.
        h.Ledger.Chips["a"] = h.Ledger.Chips["b"] = 500;
        Create(h, "a", "ROOM1", fee: 500);
        JoinByCode(h, "b", "ROOM1");
        LudoTable table = h.TableOf("a");
        Assert.Equal(60, (int)h.Outbound.To("a", "PTT").Single().Data["time"]!);

        // The clock stops at 59.9 and then at 60.1 seconds, on either side of the 60-second
        // countdown.
        h.Clock.Advance(59.9);
        Assert.Equal(LudoTableState.Waiting, table.State);
        h.Clock.Advance(0.2);
        Assert.Equal(LudoTableState.Closed, table.State);
        Assert.Single(h.Outbound.To("a", "PVT_T_R"));
        Assert.Single(h.Outbound.To("b", "PVT_T_R"));
        Assert.Null(h.Service.TableOf("a"));
        Assert.Null(h.Service.TableOf("b"));
        Assert.Equal((500, 500, 0L, 0L), (h.Ledger.Balance("a"), h.Ledger.Balance("b"), h.Ledger.Escrow, h.Ledger.House));

        // Creating under the same code succeeds only if closing the room released both the code
        // and the seat that "b" held.
        Create(h, "b", "ROOM1", fee: 500);
        Assert.True(h.TableOf("b").IsPrivate);
    }

    [Fact]
    public void A_creator_who_leaves_closes_the_room_but_a_lost_connection_keeps_the_seats()
    {
        var h = Harness("a", "b");
        Create(h, "a", "ROOM2");
        JoinByCode(h, "b", "ROOM2");
        LudoTable table = h.TableOf("a");
        // An ordinary waiting table drops a player whose connection is lost; a private room keeps
        // both seats, so the count stays at two.
        h.Service.Disconnected("a");
        h.Service.Disconnected("b");
        Assert.Equal(2, table.PlayerCount);

        // An explicit LT from the creator, unlike the lost connection above, closes the room. The
        // closing notice goes to the player left behind and not to the one who left.
        h.Send("a", "LT", []);
        Assert.Equal(LudoTableState.Closed, table.State);
        Assert.Single(h.Outbound.To("b", "PVT_T_R"));
        Assert.Empty(h.Outbound.To("a", "PVT_T_R"));
        Assert.Null(h.Service.TableOf("a"));
        Assert.Null(h.Service.TableOf("b"));
    }

    private static string Invite(LudoHarness h, string from, string to, bool online = true)
    {
        // Goes straight to the service because the caller has to supply the invitee's name and
        // online flag. Reading the last IFPT throws if none was sent, so this helper suits only
        // invitations that are expected to arrive.
        h.Service.Invite(LudoHarness.Player(from), new JsonObject { ["RuId"] = to, ["type"] = "GAME", ["tbid"] = h.TableOf(from).Id },
            new LudoInvitee(to, "Name " + to, online));
        return (string)h.Outbound.To(to, "IFPT").Last().Data["_id"]!;
    }

    /// <summary>
    /// Accepting uses the same JFPT event as joining by code, but "code" holds the player's own
    /// account and "token" holds the table id instead of a colour.
    /// </summary>
    private static void Accept(LudoHarness h, string account, string tableId) =>
        h.Send(account, "JFPT", new JsonObject { ["uid"] = account, ["code"] = account, ["token"] = tableId });

    [Fact]
    public void An_invitation_carries_the_room_and_is_accepted_with_the_table_id_in_the_token_field()
    {
        var h = Harness("a", "b");
        Create(h, "a", "ROOM3", seats: 2, fee: 100);
        string tableId = h.TableOf("a").Id;
        Invite(h, "a", "b");
        JsonObject ifpt = h.Outbound.To("b", "IFPT").Single().Data;
        // The keys are compared as a sequence, so their order counts as well as their names. The
        // prize text of 180 is two fees of 100 less a tenth.
        Assert.Equal(["remove_time", "un", "win_prizes", "mode_name", "bv", "_id", "t_id"], ifpt.Select(p => p.Key));
        Assert.Equal((30, "Name a", "180", 100L, tableId), ((int)ifpt["remove_time"]!, (string?)ifpt["un"], (string?)ifpt["win_prizes"], (long)ifpt["bv"]!, (string?)ifpt["t_id"]));

        // One second short of the 30 announced in remove_time, so the invitation is still open.
        h.Clock.Advance(29);
        Accept(h, "b", tableId);
        Assert.Equal(h.TableOf("a"), h.TableOf("b"));
        Assert.Single(h.Outbound.To("b", "GTI"));

        // Used up: leaving and accepting again is refused.
        h.Send("b", "LT", []);
        Accept(h, "b", tableId);
        Assert.Equal("This invitation has expired.", LastMessage(h, "b"));
    }

    [Theory]
    [InlineData("declined", "You declined this invitation.")]
    [InlineData("expired", "This invitation has expired.")]
    [InlineData("never invited", "This invitation has expired.")]
    public void A_declined_expired_or_unknown_invitation_cannot_be_accepted(string @case, string message)
    {
        var h = Harness("a", "b");
        Create(h, "a", "ROOM4");
        string tableId = h.TableOf("a").Id;
        if (@case != "never invited")
        {
            string id = Invite(h, "a", "b");
            if (@case == "declined")
            {
                h.Send("b", "RFPT", new JsonObject { ["request_id"] = id });
            }
            else
            {
                // Exactly 30 seconds already counts as expired. The room's own countdown of 120
                // seconds is still running, so the refusal comes from the invitation and not from
                // a closed room.
                h.Clock.Advance(30);
            }
        }
        Accept(h, "b", tableId);
        Assert.Equal(message, LastMessage(h, "b"));
        Assert.Null(h.Service.TableOf("b"));
    }

    [Fact]
    public void Players_offline_or_seated_are_not_invited_and_only_a_waiting_room_invites()
    {
        var h = Harness("a", "b", "c");
        Create(h, "a", "ROOM5");
        h.Service.Invite(LudoHarness.Player("a"), [], new LudoInvitee("b", "Name b", false));
        Assert.Equal("Name b is not online.", LastMessage(h, "a"));
        Create(h, "c", "ROOM6");
        h.Service.Invite(LudoHarness.Player("a"), [], new LudoInvitee("c", "Name c", true));
        Assert.Equal("Name c is already at a table.", LastMessage(h, "a"));
        // Here "b" has no table to invite to. The request is dropped without a message to "b" and
        // without an invitation to "c".
        h.Service.Invite(LudoHarness.Player("b"), [], new LudoInvitee("c", "Name c", true));
        Assert.Empty(h.Outbound.To("b"));
        Assert.Empty(h.Outbound.To("c", "IFPT"));
    }
}
