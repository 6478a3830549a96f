/*
 * Drives the Tambola dashboard by clicking nodes by path and feeding it server events as JSON,
 * then checks visibility, texts, shared state and the messages sent. Buying is a round trip: a
 * mode button sends GAT, the answer fills the ticket managers and opens the options, and a buy
 * button sends FTAJT. Time is virtual, so popups and screen changes need an Advance, and a click
 * with 0 as its last argument looks at the state right after the press. GS.Inst and the
 * preferences are reached through statics, so each test builds and disposes its own harness.
 */
using Korvo.Client.Tests.Lobby;
using Korvo.Game.Tambola.Dashboard;
using Korvo.Platform.Screens;

namespace Korvo.Client.Tests.Tambola;

public class DashboardTests
{
    /// <summary>
    /// The second fee is a string on purpose: "180" must be read like the numbers 100 and 250, both
    /// as a shown price and as the numeric bv of a purchase.
    /// </summary>
    private const string Options = """{"en":"GAT","data":{"tickets":[{"_id":"t1","fee":100,"ticket":1},{"_id":"t2","fee":"180","ticket":2},{"_id":"t3","fee":250,"ticket":3}]}}""";

    /// <summary>
    /// Both preferences start at 0, so a later 1 shows that loading the dashboard switched them on
    /// rather than that they were left alone.
    /// </summary>
    private static LobbyHarness Dashboard() => new("TambolaDashBoard", _ =>
    {
        GS.Inst.gameSelection = GS.GameSelection.Tambola;
        GamePrefs.SetInt("SOUND", 0);
        GamePrefs.SetInt("VIBRATE", 0);
    });

    [Fact]
    public void LoadingTurnsToLandscapeAndShowsThePlayerWithBothSettingsOn()
    {
        using var h = Dashboard();
        Assert.Equal(Orientation.Landscape, h.Host.Orientation);
        Assert.Equal(new System.Numerics.Vector2(1920, 1080), h.Host.CanvasSize);
        Assert.Equal("Asha", h.Text("Profile/UserName"));
        Assert.Equal(["1500", "1500", "1500"], new[] { "RightInfo/Coins/coinText", "SelectTickets/BG/Coins/coinText", "CreateJoin/BG/Coins/coinText" }.Select(h.Text));
        Assert.Equal((1, 1), (GamePrefs.GetInt("SOUND"), GamePrefs.GetInt("VIBRATE")));
        Assert.Equal(3, TambolaGameManager.Inst!.ticketManagers.Count);
    }

    [Fact]
    public void TheCardOpensTheDashboardInLandscapeAndLeavingTurnsBackToPortrait()
    {
        using var h = new LobbyHarness("GameSelection");
        Assert.Equal(Orientation.Portrait, h.Host.Orientation);
        h.Host.Click("GameSelection/tambola");
        // The screen change takes virtual time, so the active screen, the orientation and the
        // closed overlay are checked after 0.35 s.
        h.Host.Advance(0.35);
        Assert.Equal("TambolaDashBoard", h.Host.Screens.ActiveScreen);
        Assert.Equal(Orientation.Landscape, h.Host.Orientation);
        Assert.False(LudoLoading.Inst!.IsOpen);

        h.Click("RightInfo/Back");
        // With 0 the test looks before the change back to the lobby has run, while the overlay is
        // still up.
        h.Click("ExitToLobby/BG/exitYes", 0);
        Assert.True(LudoLoading.Inst!.IsOpen);
        h.Host.Advance(0.35);
        Assert.Equal("GameSelection", h.Host.Screens.ActiveScreen);
        Assert.Equal(Orientation.Portrait, h.Host.Orientation);
    }

    /// <summary>
    /// The stored mode name and the one sent to the server differ for one button: PlayBlitz stores
    /// "playBlitz" but buys with "blitz", while Play uses "normal" for both.
    /// </summary>
    [Theory]
    [InlineData("Play", "normal", "normal")]
    [InlineData("PlayBlitz", "playBlitz", "blitz")]
    public void AModeShowsTheOptionsAndAnOptionBuysItsTickets(string button, string modename, string mode)
    {
        using var h = Dashboard();
        h.Click("Modes/" + button);
        Assert.Equal(modename, GS.Inst.modename);
        Assert.Equal("""{"en":"GAT","data":{}}""", h.Socket.Sent.Single().ToJsonString());
        Assert.True(h.Hidden("SelectTickets"), "the options open with the server's answer");

        h.Receive(Options);
        h.Host.Advance(0.6);
        Assert.True(h.Shown("SelectTickets"));
        Assert.Equal(["100", "180", "250"], Enumerable.Range(1, 3).Select(i => h.Text($"AllTickets/Ticket{i}/Price/Text")));
        // The same answer could fill the party popups too; the dashes show that it goes to the
        // purchase options alone after Play or PlayBlitz.
        Assert.Equal(["-", "-", "-"], Enumerable.Range(1, 3).Select(i => h.Text($"CreatePopup/BG/Tickets/createTicket{i}/Price")));

        h.Click("AllTickets/Ticket2/BuyBtn", 0);
        Assert.True(LudoLoading.Inst!.IsOpen);
        Assert.Equal(2, GS.Inst.ticketNumber);
        // Swaps the upper-case placeholder for the mode under test; the comparison is ordinal, so
        // the lower-case "mode" key stays as it is.
        Assert.Equal("""{"en":"FTAJT","data":{"ticket":2,"bv":180,"mode":"MODE"}}""".Replace("MODE", mode, StringComparison.Ordinal),
            h.Socket.Sent[^1].ToJsonString());

        // Not enough chips: the server's "IC" closes the overlay and shows the popup; OK closes every purchase popup.
        h.Receive("""{"en":"IC","data":{}}""");
        Assert.False(LudoLoading.Inst.IsOpen);
        h.Host.Advance(0.6);
        Assert.True(h.Shown("NotEnoughChips/BG"));
        h.Click("NotEnoughChips/BG/OkBtn", 0);
        Assert.All(new[] { "NotEnoughChips", "NotEnoughChips/BG", "SelectTickets" }, p => Assert.True(h.Hidden(p), p));
    }

    /// <summary>
    /// The mirror case of the purchase modes: after Party the same GAT answer fills the create and
    /// join prices, leaves the purchase prices at "-" and keeps SelectTickets closed.
    /// </summary>
    [Fact]
    public void TheOptionsAfterPartyFillThePartyPricesAndOpenNothing()
    {
        using var h = Dashboard();
        h.Click("Modes/Party");
        Assert.Equal("PartyBack", GS.Inst.modename);
        Assert.True(h.Shown("CreateJoin"));
        h.Receive(Options);
        h.Host.Advance(0.6);
        Assert.True(h.Hidden("SelectTickets"));
        Assert.Equal(["-", "-", "-"], Enumerable.Range(1, 3).Select(i => h.Text($"AllTickets/Ticket{i}/Price/Text")));
        foreach (var popup in new[] { "CreatePopup/BG/Tickets/createTicket", "JoinPopup/BG/Tickets/joinTicket" })
        {
            Assert.Equal(["100", "180", "250"], Enumerable.Range(1, 3).Select(i => h.Text(popup + i + "/Price")));
        }

        // The answer also lands in the managers in order: index 2 holds the third ticket, with id
        // t3, fee 250 and number 3.
        Assert.Equal(("t3", 250, 3), (TambolaGameManager.Inst!.ticketManagers[2].ticketID, TambolaGameManager.Inst.ticketManagers[2].ticketFee,
            TambolaGameManager.Inst.ticketManagers[2].ticketNumber));

        h.Click("CreateJoin/PartyBack", 0.2);
        Assert.True(h.Hidden("CreateJoin"));
    }

    /// <summary>
    /// Each row gives an answer, the ids the three managers end up with and whether the options
    /// open. A fourth ticket is ignored, as there are three managers. A ticket without a fee still
    /// stores its id before the failure, giving "a,b,", whereas the entry 7 fails before any id,
    /// giving "a,,". A tickets value that is no list leaves all three ids blank.
    /// </summary>
    [Theory]
    [InlineData("""{"tickets":[{"_id":"a","fee":1,"ticket":1},{"_id":"b","fee":2,"ticket":2},{"_id":"c","fee":3,"ticket":3},{"_id":"d","fee":4,"ticket":3}]}""", "a,b,c", true)]
    [InlineData("""{"tickets":[{"_id":"a","fee":1,"ticket":1},{"_id":"b","ticket":2},{"_id":"c","fee":3,"ticket":3}]}""", "a,b,", false)]
    [InlineData("""{"tickets":[{"_id":"a","fee":1,"ticket":1},7]}""", "a,,", false)]
    [InlineData("""{"tickets":"none"}""", ",,", false)]
    public void BadOptionsAreLoggedAndStopWhereTheyFail(string data, string ids, bool opens)
    {
        using var h = Dashboard();
        var logged = new List<string>();
        h.Context.LogWritten += logged.Add;
        h.Click("Modes/Play");
        h.Receive("""{"en":"GAT","data":""" + data + "}");
        h.Host.Advance(0.6);
        Assert.Equal(ids, string.Join(",", TambolaGameManager.Inst!.ticketManagers.Select(t => t.ticketID)));
        Assert.Equal(opens, h.Shown("SelectTickets"));
        Assert.Contains(logged, l => l.Contains("GAT", StringComparison.Ordinal));
    }

    /// <summary>
    /// Closing has two stages: the BG child hides first and the popup's root follows after 0.3 s. A
    /// back press in between is ignored because the root still shows, so BG must stay hidden. The
    /// waits of 0.15 s and 0.2 s add up to 0.35 s, past the end of the close, and the next press
    /// opens the popup again.
    /// </summary>
    [Fact]
    public void TheBackKeyOpensTheLeavePopupOnlyWhenItIsHidden()
    {
        using var h = Dashboard();
        h.PressBack();
        Assert.True(h.Shown("ExitToLobby"));
        Assert.True(h.Shown("ExitToLobby/BG"));
        h.Click("ExitToLobby/BG/exitNo", 0.15);
        Assert.True(h.Shown("ExitToLobby"), "the popup waits 0.3 s for the close animation");
        h.PressBack();
        Assert.True(h.Hidden("ExitToLobby/BG"), "a back press while the popup shows changes nothing");
        h.Host.Advance(0.2);
        Assert.True(h.Hidden("ExitToLobby"));
        h.PressBack();
        Assert.True(h.Shown("ExitToLobby/BG"));
    }

    [Fact]
    public void SettingsToggleTheirPreferencesThroughTheServerAndBackClosesThePopup()
    {
        using var h = Dashboard();
        h.Click("RightInfo/Setting");
        Assert.True(h.Shown("SettingScreen/BG"));
        Assert.True(h.Shown("SettingScreen/BackToHome"));
        (string Button, string Sprite, string Sent)[] steps =
        [
            ("SoundRow/Sound", "Dashboard/sound_off", """{"su":0}"""),
            ("SoundRow/Sound", "Dashboard/sound_on", """{"su":1}"""),
            ("VibrationRow/Vibration", "Dashboard/vibrate_off", """{"vibrate":0}"""),
            ("VibrationRow/Vibration", "Dashboard/vibrate_on", """{"vibrate":1}"""),
        ];
        // The steps must run in this order, since each click toggles the state the previous one
        // left: both settings start on, go off and come back on, which is why the preferences end
        // at 1.
        foreach (var (button, sprite, sent) in steps)
        {
            h.Click("SettingScreen/BG/" + button, 0);
            Assert.Equal(sprite, h.Sprite("SettingScreen/BG/" + button));
            Assert.Equal("""{"en":"SETTING","data":""" + sent + "}", h.Socket.Sent[^1].ToJsonString());
        }

        Assert.Equal((1, 1), (GamePrefs.GetInt("SOUND"), GamePrefs.GetInt("VIBRATE")));
        h.Click("SettingScreen/BackToHome", 0);
        Assert.True(h.Hidden("SettingScreen"));
    }

    /// <summary>
    /// Both events, PSCOT and an SP that carries a table id, lead to the TambolaPlay screen, which
    /// this harness has not registered. The failed load must be logged, leave the dashboard active
    /// and take down the overlay opened beforehand.
    /// </summary>
    [Theory]
    [InlineData("""{"en":"PSCOT","data":{}}""")]
    [InlineData("""{"en":"SP","data":{"tbid":"t-9","_id":"u-1","ult":"guest","chips":10,"un":"Asha","pp":"","gt":"tambola"}}""")]
    public void AScreenThatIsNotRegisteredIsLoggedAndLeavesNoOverlayUp(string ev)
    {
        using var h = Dashboard();
        GamePrefs.SetString("APP_PAUSE", "F");
        var logged = new List<string>();
        h.Context.LogWritten += logged.Add;
        LudoLoading.Inst!.OpenLoadingScreen("Please wait..");
        h.Receive(ev);
        h.Host.StepFrames(2);
        Assert.Equal("TambolaDashBoard", h.Host.Screens.ActiveScreen);
        Assert.False(LudoLoading.Inst!.IsOpen);
        Assert.Contains(logged, l => l.Contains("\"TambolaPlay\" is not registered", StringComparison.Ordinal));
        // A further click that still reaches the socket shows that the client keeps working after
        // the failed load.
        h.Click("Modes/Play", 0);
        Assert.Equal("GAT", h.SentCodes.Last());
    }
}
