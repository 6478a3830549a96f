/*
 * Feeds table events to the real Tambola screen and checks what reaches the waiting room, the game
 * state, the player list, the tickets and the prize panels. Tests build a TambolaScreenFixture
 * first, because it creates the GS and SocketEventReceiver instances they then set up and read.
 * Each event goes in as JSON text through f.Ev, with Entry and Rjtt building the repeated parts.
 * The later tests follow a resume: "RJT" is the client's request, "RJTT" the answer that brings
 * back tickets, calls, marks and claimed prizes.
 */
using Korvo.Game.Tambola.Match;
using Korvo.Platform.Scene;
using Korvo.Tambola;

namespace Korvo.Client.Tests.Tambola;

public class TableEventTests
{
    /// <summary>
    /// Writes each call into one ordered list as text, so a test can compare the order across
    /// different methods. The picture URL and login type are left out of the text, so no test here
    /// checks them.
    /// </summary>
    private sealed class FakeRoom : ITambolaRoom
    {
        public List<string> Calls { get; } = [];

        public void GeneratePlayer(int si, string name, string picURL, string Ult) => Calls.Add("player " + si + " " + name);

        public void setRoomIdForJoinPlayers(string code) => Calls.Add("code " + code);

        public void OpenWaitforPlayerPopup() => Calls.Add("open");

        public void EnablePlayBtn() => Calls.Add("play");
    }

    /// <summary>
    /// Builds one element of the "pi" player array. The extra text is pasted straight after the
    /// "ui" object, so it must be empty or start with a comma, as in ",\"ticket\":1".
    /// </summary>
    private static string Entry(int si, string extra = "") =>
        "{\"si\":" + si + ",\"ui\":{\"un\":\"P" + si + "\",\"pp\":\"\",\"ult\":\"guest\"}" + extra + "}";

    [Fact]
    public void Private_room_table_fills_the_waiting_room_and_stores_the_own_tickets()
    {
        using var f = new TambolaScreenFixture();
        var room = new FakeRoom();
        TambolaRoomLink.Room = room;
        // The room and the mode name must be in place before the event arrives, since the event is
        // handled inside f.Ev.
        GS.Inst.modename = TambolaRoomLink.PrivateModeName;
        // Three levels deep: tickets, then rows, then nine cells, with 0 for a blank cell. This is
        // one ticket of three rows.
        var own = ",\"ticket\":1,\"ticketsNo\":[[[1,0,0,0,0,0,0,0,0],[0,0,0,0,0,0,0,0,2],[3,0,0,0,0,0,0,0,0]]]";
        // The outer "si" of 1 names the own seat, so the second entry, the one carrying tickets,
        // is the player's own.
        f.Ev("GTIT", "{\"si\":1,\"uid\":\"me\",\"mode\":\"private\",\"_id\":\"t1\",\"pi\":[" + Entry(0) + "," + Entry(1, own) + "," + Entry(2) +
            "],\"gt\":\"private\",\"adminID\":\"u0\",\"code\":\"AB12C\"}");
        // Seats arrive in "pi" order with the own seat included, and the popup opens only after
        // the players and the code are in. The exact comparison also proves that "play" was not
        // called.
        Assert.Equal(["player 0 P0", "player 1 P1", "player 2 P2", "code AB12C", "open"], room.Calls);
        Assert.Equal(("private", "u0", 1), (GS.Inst.modeValue, GS.Inst.adminID, GS.Inst.userinfo.Player_Seat));
        // The receiver keeps the first row of the own ticket, still as JSON with its zeros.
        Assert.Equal("[1,0,0,0,0,0,0,0,0]", SocketEventReceiver.Inst.topLine.ToJsonString());
    }

    /// <summary>
    /// The play button needs both the creator ("me" as admin) and a player count of 2: one player
    /// or another admin leaves it off. In the last case the joining seat is 0, the fixture's own
    /// seat, so no player is added, yet the button is still enabled because the count is 2.
    /// </summary>
    [Theory]
    [InlineData("me", 2, 1, true)]
    [InlineData("me", 1, 1, false)]
    [InlineData("other", 2, 1, false)]
    [InlineData("me", 2, 0, true)]
    public void Joins_enable_the_creators_play_button_and_add_other_seats(string admin, int ap, int si, bool play)
    {
        using var f = new TambolaScreenFixture();
        var room = new FakeRoom();
        TambolaRoomLink.Room = room;
        GS.Inst.modename = TambolaRoomLink.PrivateModeName;
        GS.Inst.adminID = admin;
        f.Ev("JTT", "{\"_id\":\"t1\",\"si\":" + si + ",\"ap\":" + ap + ",\"un\":\"Joe\",\"pp\":\"\",\"ult\":\"guest\"}");
        Assert.Equal(play, room.Calls.Contains("play"));
        Assert.Equal(si != 0, room.Calls.Contains("player " + si + " Joe"));
        // The count is taken over in all four cases, also where neither the button nor a player
        // changes.
        Assert.Equal(ap, GS.Inst.MaxPlayer);
    }

    [Fact]
    public void Table_data_adds_players_counts_and_prizes()
    {
        using var f = new TambolaScreenFixture(tickets: 2);
        // The empty object between the two entries stands for no player and must be skipped, so
        // seat 1 lands at index 1 of the list. Seat 0 is the own seat and is shown as "You"
        // instead of "P0".
        f.Ev("TADT", "{\"pi\":[" + Entry(0) + ",{}," + Entry(1) + "],\"tticket\":7,\"ef\":\"900\",\"tl\":\"1350\",\"bl\":\"1300\",\"ml\":\"1200\",\"fc\":\"1100\",\"fh\":\"2700\",\"totalc\":6}");
        Assert.Equal(["You", "P1"], f.Mc.player_list.Select(p => p.userName!.Content));
        Assert.Equal(("7 Tickets", "6 Claims"), (f.Mc.ticketText!.Content, f.Mc.claimText!.Content));
        // Read from the second ticket to show that the prizes reach more than the first one.
        Assert.Equal("1300", f.TicketOf(2).bl!.Content);
        f.Ev("LTT", "{\"si\":1}");
        // A leaving player's node is switched off but the entry stays in the list, so index 1
        // remains valid.
        Assert.False(f.Mc.player_list[1].Node.ActiveSelf);
    }

    /// <summary>
    /// Builds the answer to a resume request for the own seat 0. The sequence and the marks are
    /// passed as JSON array text, and "top" is the one claimed flag that varies. The ticket count
    /// drives both "ticket" and "ticketsNo", so the two agree.
    /// </summary>
    private static string Rjtt(string seq, bool top, string checkNo = "[]", int tickets = 2) =>
        "{\"si\":0,\"uid\":\"me\",\"_id\":\"t9\",\"pi\":[" +
        Entry(0, ",\"ticket\":" + tickets + ",\"ticketsNo\":" + TambolaScreenFixture.TicketsJson(tickets).ToJsonString() + ",\"check_no\":" + checkNo) +
        "],\"tticket\":4,\"ef\":\"1\",\"tl\":\"2\",\"bl\":\"3\",\"ml\":\"4\",\"fc\":\"5\",\"fh\":\"6\",\"totalc\":5," +
        "\"early_five\":false,\"top\":" + (top ? "true" : "false") + ",\"bottom\":false,\"middle\":false,\"four_cor\":false,\"full_house\":false," +
        "\"mode\":\"normal\",\"gt\":\"tambola\",\"open_seq\":" + seq + "}";

    [Fact]
    public void Resume_records_the_calls_shows_the_last_ball_marks_and_claimed_prizes()
    {
        using var f = new TambolaScreenFixture(tickets: 2, rejoin: true);
        SocketEventReceiver.Inst.isCN = true;
        // This call comes in while the resume is still pending and must not be recorded; the full
        // sequence comes with "RJTT".
        f.Ev("CN", "{\"no\":3,\"open_seq\":[3]}");
        Assert.Empty(f.Mc.dealingNumers);
        f.Host.StepFrames(2);
        Assert.Single(f.Sent("RJT"));

        f.Ev("RJTT", Rjtt("[5,17,42]", top: true, checkNo: "[12,17]"));
        Assert.Equal([5, 17, 42], f.Mc.dealingNumers.Select(n => n.Number));
        // The board is indexed from zero, so number 42 sits at index 41. It is the last call and
        // carries the ring.
        Assert.True(f.Mc.allNumbers[41].GetComponent<NumberController>()!.Ring!.Enabled);
        // Three numbers were called, but only the last one gets a ball.
        var ball = Assert.Single(f.Mc.balls);
        Assert.Equal("42", ball.Node.GetChild(0).GetChild(0).GetComponent<Text>()!.Content);
        // A claimed top line is shown as out of use on both held tickets, while the unclaimed
        // early five stays hidden.
        foreach (var n in new[] { 1, 2 })
        {
            Assert.True(TambolaScreenFixture.Shown(f.PanelOf(n).OutOfUse(TambolaPattern.TopLine, n)));
            Assert.False(TambolaScreenFixture.Shown(f.PanelOf(n).OutOfUse(TambolaPattern.EarlyFive, n)));
        }

        f.Host.StepFrames(2);
        // The eighth cell in the first row of the fixture's second ticket is 75. The fixture
        // stored no tickets for a rejoin, so it can only come from the resume answer.
        Assert.Equal("75", f.TicketOf(2).Topline[7].Content);
        Assert.False(SocketEventReceiver.Inst.isCN || GS.Inst.isCanRejoin);
        // With both flags cleared, a new call is accepted again and adds a ball at the end of the
        // list.
        f.Ev("CN", "{\"no\":9,\"open_seq\":[5,17,42,9]}");
        Assert.Equal("Ball1", f.Mc.balls[^1].Node.Name);
    }

    [Fact]
    public void A_resume_answered_at_once_still_finds_the_board_and_the_cells_of_every_held_ticket()
    {
        // The tickets are known from "GTIT"; a server next door answers "RJT" before the next frame, so the board
        // and the tickets must be up by then.
        using var f = new TambolaScreenFixture(tickets: 3, rejoin: true, server: f =>
        {
            TambolaTableEvents.StoreTickets(TambolaScreenFixture.TicketsJson(3));
            f.Socket.Answer = request =>
            {
                if ((string?)request["en"] == "RJT")
                {
                    // Posted instead of called directly, so the answer is handled from the main
                    // thread's queue and not inside the client's own send.
                    f.Host.MainThread.Post(() => f.Ev("RJTT", Rjtt("[12,5,83]", top: false, checkNo: "[12,5]", tickets: 3)));
                }
            };
        });
        f.Host.StepFrames(6);
        Assert.Single(f.Sent("RJT"));
        Assert.Equal([12, 5, 83], f.Mc.dealingNumers.Select(n => n.Number));
        // Marks come from "check_no" and go to whichever ticket holds the number: 12 is only on
        // ticket 1 and 5 only on ticket 3. The called 83 is on ticket 1 too, but it was not marked
        // and so stays out.
        Assert.Equal([12], f.TicketOf(1).ticket1SelectedNumbers.Select(c => c.Number));
        Assert.Empty(f.TicketOf(2).ticket1SelectedNumbers);
        Assert.Equal([5], f.TicketOf(3).ticket1SelectedNumbers.Select(c => c.Number));
        Assert.Equal("5 Claims", f.Mc.claimText!.Content);
    }

    [Fact]
    public void Resume_before_the_first_call_shows_no_ball_and_marks_the_stored_numbers()
    {
        using var f = new TambolaScreenFixture(tickets: 1);
        f.Ev("RJTT", Rjtt("[]", top: false, checkNo: "[12,17]"));
        Assert.Empty(f.Mc.balls);
        // Both numbers are marked although the call sequence is empty, so restoring marks does not
        // depend on the calls.
        Assert.Equal([12, 17], f.TicketOf(1).ticket1SelectedNumbers.Select(c => c.Number));
        // The fixture began with one ticket; the count of 2 comes from the event.
        Assert.Equal(2, GS.Inst.ticketNumber);
        Assert.False(SocketEventReceiver.Inst.isCN);
    }
}
