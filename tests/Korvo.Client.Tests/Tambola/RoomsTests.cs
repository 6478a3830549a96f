/*
 * Walks through private Tambola rooms from the admin's and the joiner's side, with the test
 * answering as the server. An admin sends CPTT, gets the table with GTIT, answers join requests
 * and starts with PLAY; a joiner sends JFPTT, waits after WFP and takes the seat with JPT once DJB
 * arrives. Both share one controller, reached through Rooms, whose stored ids and codes carry over
 * from event to event, so the order of the received messages matters. Popups and notices run on
 * virtual time and need an Advance before they are checked.
 */
using Korvo.Client.Tests.Lobby;
using Korvo.Game.Tambola.Rooms;
using Korvo.Platform.Scene;

namespace Korvo.Client.Tests.Tambola;

public class RoomsTests
{
    private const string Wait = "WaitingFoPlayers";
    private const string Opponent = "WaitingFoPlayers/BG/NotificatioPopUpOpponent";

    /// <summary>
    /// Returns a harness with Tambola selected and the party screen open; the caller owns it and
    /// must dispose it.
    /// </summary>
    private static LobbyHarness Party()
    {
        var h = new LobbyHarness("TambolaDashBoard", _ => GS.Inst.gameSelection = GS.GameSelection.Tambola);
        h.Click("Modes/Party");
        return h;
    }

    private static TambolaCreateJoinController Rooms => TambolaCreateJoinController.Inst!;

    /// <summary>
    /// The click focuses the field so that the typed text goes there. Dropping the focus ends the
    /// edit, and one more frame runs before the test goes on to read or submit the text.
    /// </summary>
    private static void Type(LobbyHarness h, string field, string text)
    {
        h.Host.Click(field);
        h.Host.Type(text);
        h.Host.SetFocus(null);
        h.Host.StepFrames();
    }

    private static bool ImageOn(LobbyHarness h, string path) => h.Node(path).GetComponent<Image>()!.Enabled;

    [Fact]
    public void ARoomCodeIsFiveGlyphsAndKComesUpTwice()
    {
        Assert.Equal(37, TambolaCreateJoinController.glyphs.Length);
        Assert.Equal(2, TambolaCreateJoinController.glyphs.Count(c => c == 'K'));
        using var h = Party();
        // Scripted indexes make the code predictable: 11 and 13 both give K, 0 gives Q, 36, the
        // last valid index, gives 9, and 26 gives M. A sixth draw would throw on the empty queue.
        var picks = new Queue<int>([11, 13, 0, 36, 26]);
        var bounds = new List<int>();
        Rooms.NextIndex = n =>
        {
            bounds.Add(n);
            return picks.Dequeue();
        };
        h.Click("CreateJoin/BG/Create");
        Assert.Equal("KKQ9M", Rooms.randomString);
        // Each draw must ask for an index below the full glyph count of 37, so that the last glyph
        // can be reached.
        Assert.Equal([37, 37, 37, 37, 37], bounds);
        Assert.Equal("Your room code : KKQ9M", h.Text("CreatePopup/BG/YourCode/Code"));
        Assert.Equal("Your room code : KKQ9M", h.Text("WaitingFoPlayers/BG/YourCode/Code"));

        // Real random numbers take over here: Next excludes its upper bound, so the index stays
        // between 0 and 36. The 200 rounds also show that each new code replaces the last one
        // instead of growing it.
        Rooms.NextIndex = Random.Shared.Next;
        for (var i = 0; i < 200; i++)
        {
            Rooms.generateRandom();
            Assert.Equal(5, Rooms.randomString.Length);
            Assert.All(Rooms.randomString, c => Assert.Contains(c, TambolaCreateJoinController.glyphs));
        }
    }

    [Fact]
    public void TheAdminCreatesTheRoomAnswersRequestsAndStartsIt()
    {
        using var h = Party();
        h.Click("CreateJoin/BG/Create");
        Assert.True(h.Shown("CreatePopup/BG"));
        Assert.Equal(createJoin.Crate, Rooms.GetCreateJoin);
        Type(h, "CreatePopup/BG/PartyName", "Diwali");
        h.Click("CreatePopup/BG/Tickets/createTicket3", 0);
        Assert.Equal(["Tambola/ticket_radio_off", "Tambola/ticket_radio_off", "Tambola/ticket_radio_on"],
            Enumerable.Range(1, 3).Select(i => h.Sprite($"CreatePopup/BG/Tickets/createTicket{i}/Radio")));
        Assert.Equal(3, GS.Inst.ticketNumber);
        h.Click("CreatePopup/BG/createProceed", 0);
        Assert.True(LudoLoading.Inst!.IsOpen);
        // The code is random in this test, so it is read from the controller and put into the
        // expected message.
        var code = Rooms.randomString;
        Assert.Equal("""{"en":"CPTT","data":{"uid":"u-1","bv":3000,"ms":4,"rn":"CODE","pn":"Diwali"}}""".Replace("CODE", code, StringComparison.Ordinal),
            h.Socket.Sent[^1].ToJsonString());

        // The server's table has its own code, ZX9Q1, which must replace the locally generated one
        // on the waiting screen. Its ticketsNo holds one ticket of three rows, and the second row
        // is what middleLine must contain.
        h.Receive("""{"en":"GTIT","data":{"si":0,"uid":"u-1","mode":"private","_id":"tb-1","pi":[{"si":0,"ui":{"un":"Asha","pp":"","ult":"guest"},"ticket":3,"ticketsNo":[[[0,12,0,35,41,0,63,0,83],[4,0,21,0,0,56,0,72,88],[0,17,29,0,47,0,68,0,90]]]}],"gt":"private","adminID":"u-1","code":"ZX9Q1"}}""");
        h.Host.Advance(0.6);
        Assert.False(LudoLoading.Inst.IsOpen);
        Assert.True(h.Hidden("CreatePopup"));
        Assert.True(h.Shown(Wait) && h.Shown(Wait + "/BG"));
        Assert.Equal("Your room code : ZX9Q1", h.Text("WaitingFoPlayers/BG/YourCode/Code"));
        Assert.Equal(("tb-1", "u-1", "private"), (GS.Inst.table_ID, GS.Inst.adminID, GS.Inst.modeValue));
        Assert.Equal("[4,0,21,0,0,56,0,72,88]", SocketEventReceiver.Inst.middleLine.ToJsonString());
        Assert.False(ImageOn(h, "WaitingFoPlayers/BG/PlayBtn"));

        h.Receive("""{"en":"JTT","data":{"_id":"tb-1","si":0,"ap":1,"un":"Asha","pp":"","ult":"guest"}}""");
        Assert.False(ImageOn(h, "WaitingFoPlayers/BG/PlayBtn"), "one player cannot start");
        // The second player brings ap from 1 to 2, and that turns the play button on.
        h.Receive("""{"en":"JTT","data":{"_id":"tb-1","si":1,"ap":2,"un":"Meera","pp":"","ult":"guest"}}""");
        h.Host.StepFrames();
        Assert.True(ImageOn(h, "WaitingFoPlayers/BG/PlayBtn"));
        // The player's own entry reads "You" instead of the name Asha sent by the server.
        Assert.Equal(["You", "Meera"], Rooms.waitPlayerList.Select(e => e.GetChild(1).GetComponent<Text>()!.Content));
        Assert.All(Rooms.waitPlayerList, e => Assert.Equal(TambolaCreateJoinController.EntryName, e.Name));

        // Two requests: the second replaces the first; accept one, deny the next.
        (string Answer, string Sent)[] answers =
        [
            ("Accept", """{"en":"ATR","data":{"tbid":"tb-1","request_id":"r-2","s":"u-ravi","bv":3000}}"""),
            ("Deny", """{"en":"RFPT","data":{"request_id":"r-3"}}"""),
        ];
        // Request r-1 stays unanswered. The loop then sends r-2, and Accept must answer with r-2
        // and u-ravi, which shows that the later request took the place of the first.
        h.Receive("""{"en":"IFPT","data":{"_id":"r-1","t_id":"tb-1","bv":3000,"msg":"Kiran wants to join your room","s":"u-kiran"}}""");
        var n = 2;
        foreach (var (answer, sent) in answers)
        {
            // The post-increment yields r-2, then r-3. Replace changes every capital N, so the
            // template must not contain another one.
            h.Receive("""{"en":"IFPT","data":{"_id":"r-N","t_id":"tb-1","bv":3000,"msg":"Ravi wants to join your room","s":"u-ravi"}}""".Replace("N", (n++).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
            Assert.True(h.Shown("CreateJoin/NotificatioPopUp"));
            Assert.Equal("Ravi wants to join your room", h.Text("CreateJoin/NotificatioPopUp/Message"));
            h.Click("CreateJoin/NotificatioPopUp/" + answer, 0);
            Assert.Equal(sent, h.Socket.Sent[^1].ToJsonString());
            Assert.True(h.Hidden("CreateJoin/NotificatioPopUp"));
        }

        // PLAY takes its ms from MaxPlayer, so the 2 set here is what the message must carry.
        GS.Inst.MaxPlayer = 2;
        h.Click("WaitingFoPlayers/BG/PlayBtn", 0);
        Assert.True(LudoLoading.Inst.IsOpen);
        Assert.Equal("""{"en":"PLAY","data":{"tbid":"tb-1","ms":2}}""", h.Socket.Sent[^1].ToJsonString());
    }

    [Fact]
    public void AJoinerNeedsACodeWaitsForTheAdminAndTakesTheSeatWhenAccepted()
    {
        using var h = Party();
        h.Click("CreateJoin/BG/Join");
        Assert.Equal(createJoin.Join, Rooms.GetCreateJoin);
        // Remembers the number of sent messages, so that pressing join without a code can be shown
        // to send nothing.
        var before = h.Socket.Sent.Count;
        h.Click("JoinPopup/BG/joinTable");
        Assert.Equal("Please enter room name", h.Text("JoinPopup/BG/Alert/titleText"));
        Assert.True(h.Shown("JoinPopup/BG/Alert"));
        Assert.Equal(before, h.Socket.Sent.Count);
        h.Click("JoinPopup/BG/Alert/Ok", 0.2);
        Assert.True(h.Hidden("JoinPopup/BG/Alert"));

        Type(h, "JoinPopup/BG/RoomCode", "ab12c");
        h.Click("JoinPopup/BG/Tickets/joinTicket3", 0);
        h.Click("JoinPopup/BG/joinTable", 0);
        Assert.True(LudoLoading.Inst!.IsOpen);
        // The code goes out as typed, in lower case; the waiting screen later shows the server's
        // spelling, AB12C.
        Assert.Equal("""{"en":"JFPTT","data":{"uid":"u-1","bv":3000,"code":"ab12c"}}""", h.Socket.Sent[^1].ToJsonString());

        h.Receive("""{"en":"WFP","data":{"_id":"tb-7","bv":3000,"code":"AB12C"}}""");
        h.Host.Advance(0.6);
        Assert.False(LudoLoading.Inst.IsOpen);
        Assert.True(h.Hidden("JoinPopup"));
        Assert.True(h.Shown(Wait + "/BG"));
        Assert.Equal("Your room code : AB12C", h.Text("WaitingFoPlayers/BG/YourCode/Code"));
        Assert.Equal("Waiting for accepting request by admin", h.Text(Opponent + "/Message"));

        // A request notice reaching a joiner is stored, not shown.
        h.Receive("""{"en":"IFPT","data":{"_id":"r-9","t_id":"tb-7","bv":3000,"msg":"x","s":"u-x"}}""");
        // For a joiner the request id, table id and bv are stored but s_ID stays empty, and the
        // popup that an admin would get remains hidden.
        Assert.Equal(("r-9", "tb-7", 3000, ""), (Rooms.request_Id, Rooms.tb_Id, Rooms.bv, Rooms.s_ID));
        Assert.True(h.Hidden("CreateJoin/NotificatioPopUp"));

        h.Receive("""{"en":"WFP","data":{"_id":"tb-7","bv":3000,"code":"AB12C"}}""");
        h.Receive("""{"en":"DJB","data":{}}""");
        Assert.Equal("Admin accept your request", h.Text(Opponent + "/Message"));
        Assert.True(ImageOn(h, "WaitingFoPlayers/BG/JoinBtn"));
        // The notice lasts 2 s: it still shows at 1.9 s and is gone at 2.05 s.
        h.Host.Advance(1.9);
        Assert.True(h.Shown(Opponent));
        h.Host.Advance(0.15);
        Assert.True(h.Hidden(Opponent));

        h.Click("WaitingFoPlayers/BG/JoinBtn", 0);
        Assert.Equal("""{"en":"JPT","data":{"tbid":"tb-7","bv":3000}}""", h.Socket.Sent[^1].ToJsonString());
        // The button goes off with the press, before any answer from the server.
        Assert.False(ImageOn(h, "WaitingFoPlayers/BG/JoinBtn"));
    }

    [Fact]
    public void ADeniedJoinerSeesTheNoticeForTwoSecondsAndTheScreenClosesAfterTwoPointOne()
    {
        using var h = Party();
        h.Click("CreateJoin/BG/Join");
        h.Receive("""{"en":"WFP","data":{"_id":"tb-7","bv":1000,"code":"AB12C"}}""");
        h.Host.Advance(0.6);
        h.Receive("""{"en":"REPT","data":{}}""");
        Assert.Equal("Admin denied your request", h.Text(Opponent + "/Message"));
        (double After, bool Notice, bool Room, bool Screen)[] timeline =
        [
            (1.95, true, true, true),
            (2.05, false, true, true),
            (2.15, false, false, false),
        ];
        var elapsed = 0.0;
        foreach (var (after, notice, room, screen) in timeline)
        {
            // Advances by the difference to the previous row: 1.95 s, then 0.1 s twice.
            h.Host.Advance(after - elapsed);
            elapsed = after;
            Assert.Equal((notice, room, screen), (h.Shown(Opponent), h.Shown(Wait), h.Shown("CreateJoin")));
        }
    }

    [Fact]
    public void TheServersRefusalShowsInTheAlertWhileTambolaIsSelected()
    {
        using var h = Party();
        h.Click("CreateJoin/BG/Join");
        LudoLoading.Inst!.OpenLoadingScreen("Please wait..");
        // The alert shows the server's own message, and the same event closes the overlay opened
        // above.
        h.Receive("""{"en":"WC","data":{"msg":"No room has the code ZZZZZ."}}""");
        h.Host.Advance(0.6);
        Assert.False(LudoLoading.Inst.IsOpen);
        Assert.True(h.Shown("JoinPopup/BG/Alert"));
        Assert.Equal("No room has the code ZZZZZ.", h.Text("JoinPopup/BG/Alert/titleText"));
    }

    [Fact]
    public void LeavingTheWaitingRoomAsksFirstThenLeavesTheTableAndForgetsTheCode()
    {
        using var h = Party();
        h.Click("CreateJoin/BG/Create");
        // An empty ticketsNo is enough here, as this test needs the waiting room and no ticket
        // numbers.
        h.Receive("""{"en":"GTIT","data":{"si":0,"uid":"u-1","_id":"tb-1","pi":[{"si":0,"ui":{"un":"Asha","pp":"","ult":"guest"},"ticket":1,"ticketsNo":[]}],"gt":"private","adminID":"u-1","code":"ZX9Q1"}}""");
        h.Host.Advance(0.6);
        // The question replaces the waiting room while it is open, so answering No has to bring
        // the room back. Yes closes the room popups, sends LTT and clears the code and the player
        // list.
        h.Click("WaitingFoPlayers/BG/BackOnPlay");
        Assert.True(h.Shown("EndGamePoup/BG"));
        Assert.True(h.Hidden(Wait));
        h.Click("EndGamePoup/BG/endGameNo");
        Assert.True(h.Shown(Wait + "/BG"));
        Assert.True(h.Hidden("EndGamePoup"));

        h.Click("WaitingFoPlayers/BG/BackOnPlay");
        h.Click("EndGamePoup/BG/endGameYes");
        Assert.All(new[] { "CreatePopup", Wait, "EndGamePoup", "JoinPopup" }, p => Assert.True(h.Hidden(p), p));
        Assert.Equal("""{"en":"LTT","data":{"uid":"u-1"}}""", h.Socket.Sent[^1].ToJsonString());
        Assert.Equal("", Rooms.randomString);
        Assert.Empty(Rooms.waitPlayerList);
        // Destroyed nodes are left out of the count, so an entry that is still listed after its
        // destruction does not matter.
        Assert.Equal(0, Rooms.playerParent!.Children.Count(c => !c.IsDestroyed));
        Assert.True(h.Shown("CreateJoin"), "the party screen stays open");
    }

    /// <summary>
    /// Unlike leaving a room, confirming the chips popup closes CreateJoin itself along with every
    /// popup in it.
    /// </summary>
    [Fact]
    public void NotEnoughChipsClosesTheWholePartyScreen()
    {
        using var h = Party();
        h.Click("CreateJoin/BG/Create");
        h.Click("CreatePopup/BG/createProceed", 0);
        h.Receive("""{"en":"IC","data":{}}""");
        h.Host.Advance(0.6);
        h.Click("NotEnoughChips/BG/OkBtn", 0);
        Assert.All(new[] { "CreateJoin", "CreatePopup", "JoinPopup", Wait, "EndGamePoup", "NotEnoughChips" }, p => Assert.True(h.Hidden(p), p));
    }
}
