/*
 * Tests play with friends: private rooms, refusals, the waiting countdown, invitations and the
 * friends list. Clicks on a LobbyHarness send requests and Receive plays the server; CPT creates a
 * room, JFPT joins one, and the table information in GTI then opens the waiting room. The adminID
 * in GTI decides which one: the player's own id opens the creator's room, another id the joiner's.
 * Requests are compared as exact JSON text, so a changed key order or value type fails a test.
 * Countdowns run on the harness clock, moved by Advance.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.Social;
using Korvo.Platform.Scene;

namespace Korvo.Client.Tests.Lobby;

public class PrivateTableTests
{
    private const string Table = "PlayWithFriendsScreen/BG/";
    private const string Create = LudoGameManager.CreateWaitingRoom + "/BG/";

    /// <summary>The dashboard with the friends screen past its player count, the fees 10, 50 and 100 received.</summary>
    private static LobbyHarness FriendsTable(string count = "ThreePlayer")
    {
        var h = new LobbyHarness("LudoDashBoard");
        h.Click("Modes/PlayWithFriends");
        h.Click("PlayWithFriendsScreen/PlayerSelect/PlayerSelection/" + count);
        h.Click("PlayWithFriendsScreen/PlayerSelect/NextBtn");
        h.Receive("""{"en":"GMDS","data":{"tables_category":[{"_id":"a","fee":10},{"_id":"b","fee":50},{"_id":"c","fee":100}]}}""");
        return h;
    }

    /// <summary>
    /// Gives the data part of the requests with this code, in the order sent. Nothing sent later
    /// shows up in an array already taken.
    /// </summary>
    private static JsonObject[] Sent(LobbyHarness h, string code) =>
        [.. h.Socket.Sent.Where(e => e["en"]!.GetValue<string>() == code).Select(e => e["data"]!.AsObject())];

    /// <summary>
    /// Describes a table where this player, u-1, sits alone at the given seat with an entry fee of
    /// 50. Pass "u-1" as admin to make this phone the creator, or another id to make it a joiner.
    /// </summary>
    private static void Gti(LobbyHarness h, int seat, string admin) => h.Receive(
        "{\"en\":\"GTI\",\"data\":{\"_id\":\"t-1\",\"is_teamup\":false,\"si\":" + seat + ",\"bv\":50,\"uid\":\"u-1\",\"gt\":\"private\"," +
        "\"pi\":[{\"si\":" + seat + ",\"uid\":\"u-1\",\"token\":\"red\",\"ui\":{\"un\":\"Asha\",\"pp\":\"\",\"ult\":\"guest\",\"token\":\"red\"}}],\"adminID\":\"" + admin + "\"}}");

    [Fact]
    public void Create_makes_a_five_character_code_from_the_alphabet_and_sends_the_room()
    {
        // The picks below depend on this alphabet: K is in it twice, at 11 and 13, and 36 is the
        // last valid index.
        Assert.Equal(37, PlayWithFriendsController.glyphs.Length);
        Assert.Equal(2, PlayWithFriendsController.glyphs.Count(c => c == 'K'));
        using var h = FriendsTable();
        // The prize request names four seats although three players were picked; the three go out
        // with CPT. The plus click below adds the second request, again for four.
        Assert.Equal([4], Sent(h, "GWA").Select(d => (int)d["ms"]!));
        h.Click(Table + "CreateRoomScreen/PlusBtn");
        h.Click(Table + "ColorSelection/GreenToken");
        // Replaces the random choice with fixed indices, which spell KK9Q0: 11 and 13 give K, 36
        // gives 9, 0 gives Q and 27 gives 0. A sixth draw would throw on the empty queue, so the
        // code length is checked too.
        var picks = new Queue<int>([11, 13, 36, 0, 27]);
        PlayWithFriendsController.Inst!.NextIndex = bound =>
        {
            Assert.Equal(37, bound);
            return picks.Dequeue();
        };

        // No time is added, so the checks see the state before the server answers: the code is on
        // show and the loading screen is open.
        h.Click(Table + "CreateRoomScreen/Create", 0);
        Assert.Equal("{\"uid\":\"u-1\",\"bv\":50,\"ms\":3,\"rn\":\"KK9Q0\",\"token\":\"green\"}", Sent(h, "CPT").Single().ToJsonString());
        Assert.Equal(("KK9Q0", "Entry Amount : 50"), (h.Text(Create + "RoomCodeBg/CodeText"), h.Text(Create + "EntryAmountText")));
        Assert.True(LudoLoading.Inst!.IsOpen);
        Assert.Equal([4, 4], Sent(h, "GWA").Select(d => (int)d["ms"]!));

        // The table information opens the creator's room in place of the friends screen.
        Gti(h, 0, "u-1");
        h.Host.Advance(0.6);
        Assert.False(LudoLoading.Inst.IsOpen);
        // Shown looks at one node only, so the room and its BG child are checked separately.
        // TrimEnd turns the prefix into the path of BG itself.
        Assert.True(h.Shown(LudoGameManager.CreateWaitingRoom) && h.Shown(Create.TrimEnd('/')));
        Assert.True(h.Hidden("PlayWithFriendsScreen"));
        Assert.Equal("Entry Amount : 50", h.Text(Create + "EntryAmountText"));
        Assert.Equal("Asha", h.Text(Create + "AllProfile/Player1/Name"));

        h.Click(Create + "PlayBtn", 0);
        // The table id comes from the _id in GTI.
        Assert.Equal("{\"tbid\":\"t-1\",\"ms\":0}", Sent(h, "PLAYL").Single().ToJsonString());
    }

    /// <summary>
    /// The alert shows the server's text unchanged, so these cases differ only in wording, with
    /// digits and apostrophes among them.
    /// </summary>
    [Theory]
    [InlineData("There is no room with the code ZZZZZ. Please check the code.")]
    [InlineData("This room is full.")]
    [InlineData("You don't have enough chips for this room's entry fee of 100.")]
    [InlineData("The room code ABCDE is already in use. Please create the room again.")]
    public void A_refusal_shows_its_text_in_the_alert_and_Ok_closes_it(string message)
    {
        using var h = FriendsTable();
        // Opened by hand, as if a request were waiting, to prove that the refusal closes it.
        LudoLoading.Inst!.OpenLoadingScreen("Please wait..");
        // Serializing the message adds the quotes and any escapes, so parsing in Receive gives
        // back the same text.
        h.Receive("{\"en\":\"WC\",\"data\":{\"msg\":" + JsonValue.Create(message).ToJsonString() + "}}");
        h.Host.Advance(0.6);
        Assert.False(LudoLoading.Inst.IsOpen);
        Assert.True(h.Shown("Alert") && h.Shown("Alert/BG"));
        Assert.Equal(message, h.Text("Alert/BG/titleText"));
        h.Click("Alert/BG/Ok");
        Assert.True(h.Hidden("Alert") && h.Hidden("Alert/BG"));
    }

    [Fact]
    public void Join_sends_the_typed_code_and_an_empty_code_is_refused_on_the_phone()
    {
        using var h = FriendsTable();
        h.Click(Table + "JoinRoomTab");
        Assert.True(h.Shown(Table + "JoinRoomScreen") && h.Hidden(Table + "CreateRoomScreen"));
        h.Click(Table + "JoinRoomScreen/Join");
        Assert.Equal("Please enter room name", h.Text("Alert/BG/titleText"));
        // The empty code is caught before a request is built, so the alert is the only result.
        Assert.Empty(Sent(h, "JFPT"));
        h.Click("Alert/BG/Ok");

        // Sets the text and calls the end-of-edit handler directly in place of typing. The code is
        // sent in the case it was typed, and with no colour picked the token is blue.
        PlayWithFriendsController.Inst!.OnEnterEndJoinId(h.Node(Table + "JoinRoomScreen/CodeInput").GetComponent<InputField>()!.Also(f => f.Text = "ab12c"));
        h.Click(Table + "JoinRoomScreen/Join", 0);
        Assert.Equal("{\"uid\":\"u-1\",\"code\":\"ab12c\",\"token\":\"blue\"}", Sent(h, "JFPT").Single().ToJsonString());

        // The joiner's room opens and fills its slots from this phone's seat: own seat 2, seats 0, 1, 3 after.
        Gti(h, 2, "someone");
        h.Host.Advance(0.6);
        Assert.True(h.Shown(LudoGameManager.JoinWaitingRoom));
        Assert.True(h.Hidden(LudoGameManager.CreateWaitingRoom));
        // The players arrive out of seat order to prove that the slot follows from the seat and
        // not from the arrival: seat 0 goes to slot 2, seat 1 to slot 3 and seat 3 to slot 4.
        foreach (var (seat, name) in new[] { (3, "Dev"), (0, "Ravi"), (1, "Mira") })
        {
            h.Receive("{\"en\":\"JT\",\"data\":{\"_id\":\"t-1\",\"si\":" + seat + ",\"ap\":2,\"un\":\"" + name + "\",\"pp\":\"\",\"ult\":\"guest\"}}");
        }

        // A lazy query that reads the labels anew at each comparison. The check after leaving the
        // room relies on this; a list made here would still hold the old names.
        var slots = Enumerable.Range(1, 4).Select(i => h.Text(LudoGameManager.JoinWaitingRoom + "/BG/AllProfile/Player" + i + "/Name"));
        Assert.Equal(["Asha", "Ravi", "Mira", "Dev"], slots);

        // A joiner's phone takes no countdown.
        h.Receive("""{"en":"PTT","data":{"time":60}}""");
        Assert.True(h.Hidden(Create + "Timer"));

        h.Click(LudoGameManager.JoinWaitingRoom + "/BackToHome");
        // Leaving empties the other slots and keeps the player's own name, and LT tells the server
        // once.
        Assert.Equal(["Asha", "Waiting..", "Waiting..", "Waiting.."], slots);
        Assert.Single(Sent(h, "LT"));
    }

    [Fact]
    public void The_countdown_text_steps_each_second_the_bar_runs_down_and_both_stop_at_zero()
    {
        using var h = FriendsTable();
        h.Click(Table + "CreateRoomScreen/Create", 0);
        Gti(h, 0, "u-1");
        // The time comes as text here and as a number in other tests, so both forms have to be
        // accepted.
        h.Receive("""{"en":"PTT","data":{"time":"3"}}""");
        var fill = h.Node(Create + "Timer/Fill").GetComponent<Image>()!;
        Assert.Equal("3S", h.Text(Create + "Timer/Text"));
        Assert.True(h.Shown(Create + "Timer"));
        // The extra 0.05 seconds carries the clock clearly past the tick.
        h.Host.Advance(1.05);
        Assert.Equal("2S", h.Text(Create + "Timer/Text"));
        // After 1.05 of 3 seconds the bar holds (3 - 1.05) / 3 = 0.65 of its length.
        Assert.InRange(fill.FillAmount, 0.6f, 0.7f);
        // At about 3.05 seconds the text reads 0S with the timer still on show. It is hidden by
        // 4.05 seconds, and the text does not go below zero.
        h.Host.Advance(2);
        Assert.Equal("0S", h.Text(Create + "Timer/Text"));
        Assert.True(h.Shown(Create + "Timer"));
        h.Host.Advance(1);
        Assert.Equal("0S", h.Text(Create + "Timer/Text"));
        Assert.True(h.Hidden(Create + "Timer"));

        // Time over: the popup; its button closes it and the room, sending nothing.
        var sent = h.Socket.Sent.Count;
        h.Receive("""{"en":"PVT_T_R","data":{}}""");
        h.Host.Advance(0.6);
        Assert.True(h.Shown("TimeOverPopUp") && h.Shown("TimeOverPopUp/BG"));
        h.Click("TimeOverPopUp/BG/BackBtn");
        Assert.True(h.Hidden("TimeOverPopUp") && h.Hidden(LudoGameManager.CreateWaitingRoom));
        Assert.Equal(sent, h.Socket.Sent.Count);
    }

    [Fact]
    public void A_pause_of_twenty_seconds_resumes_a_sixty_second_countdown_at_forty()
    {
        using var h = FriendsTable();
        h.Click(Table + "CreateRoomScreen/Create", 0);
        Gti(h, 0, "u-1");
        h.Host.Advance(0.6);
        h.Receive("""{"en":"PTT","data":{"time":60}}""");
        var room = CreateSearchingPlayer.Inst!;
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // The lambda reads the local variable at each call, so moving now forward moves the room's
        // clock without waiting.
        room.UtcNow = () => now;
        room.SavePausedCountdown();
        // Pausing stores the seconds left and the moment of the pause; resuming needs both to work
        // out what remains.
        Assert.Equal(60, GamePrefs.GetInt("startSec"));
        Assert.Equal(now, DateTime.Parse(GamePrefs.GetString("Timer"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));

        // Only whole seconds count: 20.7 is taken as 20, so 60 - 20 leaves 40.
        now = now.AddSeconds(20.7);
        room.DisplayCurrentSec();
        Assert.Equal("40S", h.Text(Create + "Timer/Text"));
        Assert.Equal(40, room.Startsec);
        // One more tick shows that the countdown goes on from 40 by itself.
        h.Host.Advance(1.05);
        Assert.Equal("39S", h.Text(Create + "Timer/Text"));
    }

    /// <summary>
    /// Builds an invitation that runs out after removeTime seconds. The mode also picks the icon:
    /// "Private" shows coins and "practice" shows chips.
    /// </summary>
    private static string Invitation(int removeTime, string mode = "Private") =>
        "{\"en\":\"IFPT\",\"data\":{\"remove_time\":" + removeTime + ",\"un\":\"Ravi\",\"win_prizes\":\"180\",\"mode_name\":\"" + mode +
        "\",\"bv\":100,\"_id\":\"inv-1\",\"t_id\":\"t-9\"}}";

    [Fact]
    public void An_invitation_shows_its_countdown_and_declines_itself_when_it_runs_out()
    {
        using var h = new LobbyHarness("LudoDashBoard");
        h.Receive(Invitation(3));
        h.Host.Advance(0.5);
        Assert.True(h.Shown("InviteNotification/popup"));
        Assert.Equal(("Ravi", "Private", "100", "180", "3"), (h.Text("InviteNotification/popup/Name"), h.Text("InviteNotification/popup/inviteInfoBG/Mode/modeNameText"),
            h.Text("InviteNotification/popup/inviteInfoBG/Entry/EntryText/Entrytxt"), h.Text("InviteNotification/popup/inviteInfoBG/Win/WinText/Wintxt"),
            h.Text("InviteNotification/popup/timerBg/timer")));
        Assert.Equal(InviteNotification.CoinsIcon, h.Sprite("InviteNotification/popup/inviteInfoBG/Entry/EntryText/icon"));
        // The invitation's t_id becomes the current table id as soon as it arrives, before the
        // player answers.
        Assert.Equal("t-9", GS.Inst.gameinfo.tabelId);

        // Together with the 0.5 seconds above this makes 2.9, just before the three seconds are
        // up. The next 0.2 pass the limit, and exactly one decline goes out.
        h.Host.Advance(2.4);
        Assert.Empty(Sent(h, "RFPT"));
        h.Host.Advance(0.2);
        Assert.Equal("{\"request_id\":\"inv-1\"}", Sent(h, "RFPT").Single().ToJsonString());
        h.Host.Advance(0.3);
        Assert.True(h.Hidden("InviteNotification/popup"));

        // A second invitation shows that the popup can be used again after it closed itself. This
        // one is declined by hand, which brings the total to two.
        h.Receive(Invitation(30, "practice"));
        Assert.Equal(InviteNotification.ChipsIcon, h.Sprite("InviteNotification/popup/inviteInfoBG/Win/WinText/icon"));
        h.Host.Advance(0.5);
        h.Click("InviteNotification/popup/Decline");
        Assert.Equal(2, Sent(h, "RFPT").Length);
    }

    [Fact]
    public void Accepting_an_invitation_joins_with_the_table_id_and_sends_no_decline_afterwards()
    {
        using var h = new LobbyHarness("LudoDashBoard");
        h.Receive(Invitation(5));
        h.Host.Advance(0.5);
        h.Click("InviteNotification/popup/Accept");
        // An invitation fills JFPT differently from a typed code: code holds the player's id and
        // token the table id, where joining by code sends the room code and the colour.
        Assert.Equal("{\"uid\":\"u-1\",\"code\":\"u-1\",\"token\":\"t-9\"}", Sent(h, "JFPT").Single().ToJsonString());
        // Twice the five seconds of the invitation, so a countdown left running would have
        // declined by now.
        h.Host.Advance(10);
        Assert.Empty(Sent(h, "RFPT"));

        // The table information opens the joiner's room.
        Gti(h, 1, "someone");
        h.Host.Advance(0.6);
        Assert.True(h.Shown(LudoGameManager.JoinWaitingRoom));
    }

    [Fact]
    public void A_Ludo_invitation_off_the_dashboard_is_logged_and_ignored()
    {
        using var h = new LobbyHarness("GameSelection");
        var errors = new List<string>();
        // Attached after the screen has loaded, so only lines logged from here on are collected.
        h.Context.LogWritten += errors.Add;
        h.Receive(Invitation(5));
        Assert.Contains(errors, l => l.Contains("\"IFPT\" ignored", StringComparison.Ordinal));
        Assert.Empty(h.Socket.Sent);
    }

    [Fact]
    public void The_friends_list_fills_rows_ignores_a_late_list_of_the_other_tab_and_disables_who_cannot_be_invited()
    {
        using var h = new LobbyHarness("LudoDashBoard");
        var panel = InviteFriendsController.Inst!;
        panel.Open();
        h.Host.Advance(0.6);
        Assert.Equal("{\"from_game\":true,\"type\":\"GAME\"}", Sent(h, "GAFL").Single().ToJsonString());
        // Goes to the Facebook tab and back, so that GAME is the current list when the Facebook
        // answer arrives.
        h.Click("InviteFriendsScreen/BG/AllButtons/FaceBook");
        h.Click("InviteFriendsScreen/BG/AllButtons/Game");

        // The Facebook list asked for before the switch arrives late: ignored.
        h.Receive("""{"en":"GAFL","data":{"type":"FB","list":[{"_id":"f1","un":"Late","btn_invite":false}],"fb_btn":false}}""");
        h.Host.Advance(0.3);
        Assert.Empty(panel.Gcells);

        h.Receive("""{"en":"GAFL","data":{"type":"GAME","list":[{"_id":"p1","un":"Ravi","btn_invite":false},{"_id":"p2","un":"Mira","btn_invite":true},{"_id":"p3","un":"Dev"}]}}""");
        h.Host.Advance(0.3);
        // A btn_invite of false leaves the button usable and true disables it, so p1 can be
        // invited and p2 cannot. p3 has no btn_invite and gets no row.
        Assert.Equal([("p1", "Ravi", true), ("p2", "Mira", false)],
            panel.Gcells.Select(c => (c.rUserID, c.Name!.Content, c.InviteButton!.GetComponent<Button>()!.Interactable)));
        Assert.Equal("GAME", panel.ListType);

        // The invitation carries the current table id, so it has to be set before the click.
        GS.Inst.gameinfo.tabelId = "t-3";
        h.Host.Click(panel.Gcells[0].InviteButton!);
        Assert.Equal("{\"RuId\":\"p1\",\"type\":\"GAME\",\"tbid\":\"t-3\"}", Sent(h, "IFPT").Single().ToJsonString());
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Runs an action on the value and returns the same value, so a property can be set in the
    /// middle of an argument list.
    /// </summary>
    public static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}
