/*
 * Drives the Ludo dashboard through LobbyHarness as a player and a server would: clicks and the
 * back key go in on one side, received events on the other. The results are read from node
 * visibility and text, from the codes sent on the fake socket, and from shared state such as
 * GS.Inst, GamePrefs and LudoGameManager.Inst. Animations run on the host's clock, so a test moves
 * time itself with Advance or StepFrames. A check placed before or after such a step is part of
 * what is tested, and moving it changes the meaning.
 */
using Korvo.Game.Ludo.Lobby;

namespace Korvo.Client.Tests.Lobby;

public class DashboardTests
{
    [Theory]
    [InlineData(1500.0, "1500")]
    [InlineData(12.5, "12.5")]
    [InlineData(0.0, "0")]
    public void HeaderShowsTheNameAndTheChipsInShortestForm(double chips, string shown)
    {
        using var h = new LobbyHarness("LudoDashBoard", h => GS.Inst.userinfo.Chips = chips);
        Assert.Equal("Asha", h.Text("Header/UserName/NameText"));
        Assert.Equal(shown, h.Text("Header/UserCoins/CoinText"));
    }

    [Theory]
    [InlineData("LocalMultiplayer", "LocalScreen", "LocalScreen/SelectGame", LudoGameManager.GameSelect.Local, "")]
    [InlineData("Computer", "ComputerScreen", "ComputerScreen/BG", LudoGameManager.GameSelect.Computer, "")]
    [InlineData("OnlineMultiplayer", "PlayOnlineScreen", "PlayOnlineScreen/BG", LudoGameManager.GameSelect.Online, "GMDS")]
    [InlineData("PlayWithFriends", "PlayWithFriendsScreen", "PlayWithFriendsScreen/PlayerSelect", LudoGameManager.GameSelect.PlayerWithFriends, "")]
    [InlineData("Setting", "SettingScreen", "SettingScreen/BG", null, "")]
    [InlineData("Statistics", "StatictisScreen", "StatictisScreen/BG", null, "MP")]
    public void ADashboardButtonOpensItsScreenAndBackToHomeClosesIt(string button, string screen, string panel,
        LudoGameManager.GameSelect? selected, string sent)
    {
        using var h = new LobbyHarness("LudoDashBoard");
        Assert.True(h.Hidden(screen));
        Assert.True(h.Hidden(panel));

        // The test data gives the bare button name; IsDock picks the container it sits in.
        h.Host.Click(IsDock(button) ? "Dock/" + button : "Modes/" + button);
        Assert.True(h.Shown(screen), "the screen is shown at once");
        h.Host.Advance(0.6);
        Assert.True(h.Shown(panel));
        Assert.True(h.Shown(screen + "/BackToHome"));
        // The opened panel is remembered here, and this is what BackToHome closes.
        Assert.Same(h.Node(panel), LudoGameManager.Inst!.backToHomeSelection);
        // Setting and Statistics pass null because they are not game modes, so the mode is left
        // unchecked for them.
        if (selected is { } s)
        {
            Assert.Equal(s, LudoGameManager.Inst.gameSelect);
        }

        // An empty code in the test data means that opening the screen sends nothing.
        Assert.Equal(sent.Length == 0 ? [] : [sent], h.SentCodes);
        if (sent == "MP")
        {
            Assert.Equal("""{"en":"MP","data":{"uid":"u-1"}}""", h.Socket.Sent[0].ToJsonString());
        }

        // The two steps lie on either side of the 0.25 s wait: at 0.2 s the panel is gone but the
        // screen remains, at 0.3 s both are hidden.
        h.Click(screen + "/BackToHome", 0.2);
        Assert.True(h.Hidden(panel));
        Assert.True(h.Shown(screen), "the screen waits 0.25 s for the close animation");
        h.Host.Advance(0.1);
        Assert.True(h.Hidden(screen));
        Assert.True(h.Hidden(screen + "/BackToHome"));
        // Closing adds no message: the count is still that of opening.
        Assert.Equal(sent.Length == 0 ? 0 : 1, h.Socket.Sent.Count);
    }

    [Fact]
    public void OpeningTheOnlinePanelTwiceAsksForTheFeesTwice()
    {
        using var h = new LobbyHarness("LudoDashBoard");
        h.Click("Modes/OnlineMultiplayer");
        h.Click("PlayOnlineScreen/BackToHome");
        h.Click("Modes/OnlineMultiplayer");
        // The list of fees is not kept between openings; each one asks the server again.
        Assert.Equal(["GMDS", "GMDS"], h.SentCodes);
    }

    [Fact]
    public void BackToHomeFromAPrivateWaitingRoomLeavesTheTableOnce()
    {
        using var h = new LobbyHarness("LudoDashBoard");
        var friends = h.Node("PlayWithFriendsScreen");
        // The room is built by hand under the name the manager's constant gives, with a BG child
        // to stand as its open panel.
        var room = friends.AddChild(LudoGameManager.CreateWaitingRoom);
        room.Stretch();
        var body = room.AddChild("BG");
        h.Click("Modes/PlayWithFriends");
        // This must come after the click, since opening the friends screen sets the same field to
        // its own panel. With the body set, going back acts on the body's parent, the room, and
        // sends LT.
        LudoGameManager.Inst!.backToHomeSelection = body;

        h.Click("PlayWithFriendsScreen/BackToHome");
        Assert.Equal(["LT"], h.SentCodes);
        Assert.Equal("""{"en":"LT","data":{"uid":"u-1"}}""", h.Socket.Sent[0].ToJsonString());
        Assert.True(h.Hidden("PlayWithFriendsScreen/" + LudoGameManager.CreateWaitingRoom), "the room itself is the hidden screen");
    }

    [Fact]
    public void ExitPopupAsksBeforeGoingBackToTheGameSelection()
    {
        using var h = new LobbyHarness("LudoDashBoard");
        Assert.True(h.Hidden("ExitToLobby"));
        h.Click("Dock/Back");
        Assert.True(h.Shown("ExitToLobby"));
        Assert.True(h.Shown("ExitToLobby/BG"));

        // The checks fall at 0.2 s and 0.35 s, before and after the 0.3 s at which the popup
        // itself hides.
        h.Click("ExitToLobby/BG/exitNo", 0.2);
        Assert.True(h.Hidden("ExitToLobby/BG"));
        Assert.True(h.Shown("ExitToLobby"), "the popup hides 0.3 s after its close animation starts");
        h.Host.Advance(0.15);
        Assert.True(h.Hidden("ExitToLobby"));

        // The back key opens the same popup as the dock button.
        h.PressBack();
        Assert.True(h.Shown("ExitToLobby"));
        Assert.True(h.Shown("ExitToLobby/BG"));
        // No time passes between this click and the next checks: the overlay is up at once while
        // the dashboard is still the active screen, and the change follows within 0.35 s.
        h.Host.Click("ExitToLobby/BG/exitYes");
        Assert.True(LudoLoading.Inst!.IsOpen);
        Assert.Equal("Please wait..", LudoLoading.Inst.text.Content);
        Assert.Equal("LudoDashBoard", h.Host.Screens.ActiveScreen);
        h.Host.Advance(0.35);
        Assert.Equal("GameSelection", h.Host.Screens.ActiveScreen);
    }

    [Fact]
    public void NotEnoughChipsShowsThePopupAndOkClosesThePanelsItWasAskedFrom()
    {
        using var h = new LobbyHarness("LudoDashBoard");
        h.Click("Modes/OnlineMultiplayer");
        // The overlay is opened first so that the check below shows that IC closes it.
        LudoLoading.Inst!.OpenLoadingScreen("Please wait..");
        h.Receive("""{"en":"IC","data":{}}""");
        Assert.False(LudoLoading.Inst.IsOpen);
        Assert.True(h.Shown("NotEnoughChips"));
        h.Host.Advance(0.6);
        Assert.True(h.Shown("NotEnoughChips/BG"));

        // With no time advanced, the popup and the panels must already be hidden, without waiting
        // for a close animation.
        h.Click("NotEnoughChips/BG/OkBtn", 0);
        foreach (var path in new[] { "NotEnoughChips", "NotEnoughChips/BG", "PlayOnlineScreen", "PlayOnlineScreen/BG",
                     "PlayWithFriendsScreen", "PlayWithFriendsScreen/BG", "PlayWithFriendsScreen/PlayerSelect" })
        {
            Assert.True(h.Hidden(path), path + " is hidden");
        }
    }

    [Fact]
    public void FeeListFillsTheGlobalStateInOrder()
    {
        using var h = new LobbyHarness("LudoDashBoard");
        // The first entry has quotes inside its id and its fee as a string; they are stored as a
        // and the number 10. The lowest and highest fee then become 10 and 100.
        h.Receive("""{"en":"GMDS","data":{"tables_category":[{"_id":"\"a\"","fee":"10"},{"_id":"b","fee":50},{"_id":"c","fee":100}]}}""");
        Assert.Equal([("a", 10), ("b", 50), ("c", 100)], GS.Inst.gameinfo.bootInfo.Select(b => (b.bootID, b.bootValue)));
        Assert.Equal(10, GS.Inst.MinBoot);
        Assert.Equal(100, GS.Inst.MaxBoot);

        // A new list replaces the old one. The entry without a fee is not added, and MinBoot reads
        // 0, neither the 5 of the new list nor the 10 from before.
        h.Receive("""{"en":"GMDS","data":{"tables_category":[{"_id":"x","fee":5},{"_id":"y"}]}}""");
        Assert.Equal([("x", 5)], GS.Inst.gameinfo.bootInfo.Select(b => (b.bootID, b.bootValue)));
        Assert.Equal(0, GS.Inst.MinBoot);
    }

    [Fact]
    public void DashboardTogglesGoThroughTheServerUnlessOfflineWithoutAConnection()
    {
        using var h = new LobbyHarness("LudoDashBoard");
        Assert.Equal(1, GamePrefs.GetInt("SOUND"));
        // Online, the click sends the wanted value and changes the icon at once, but the stored
        // setting stays 1 until the server's SETTING reply arrives.
        h.Click("Header/SoundBtn", 0);
        Assert.Equal("""{"en":"SETTING","data":{"su":0}}""", h.Socket.Sent.Single().ToJsonString());
        Assert.Equal(1, GamePrefs.GetInt("SOUND"));
        Assert.Equal("Dashboard/sound_off", h.Sprite("Header/SoundBtn"));

        h.Receive("""{"en":"SETTING","data":{"su":"0"}}""");
        Assert.Equal(0, GamePrefs.GetInt("SOUND"));

        // In an offline game without a running connection there is no reply to wait for, so the
        // click changes the stored setting directly and the socket still holds just the one
        // earlier message.
        GS.Inst.gameType = GS.GameType.OFFLINELOCAL;
        h.Click("Header/VibrateBtn", 0);
        Assert.Single(h.Socket.Sent);
        Assert.Equal(0, GamePrefs.GetInt("VIBRATE"));
        Assert.Equal("Dashboard/vibrate_off", h.Sprite("Header/VibrateBtn"));
        h.Click("Header/VibrateBtn", 0);
        Assert.Equal(1, GamePrefs.GetInt("VIBRATE"));
        Assert.Equal("Dashboard/vibrate_on", h.Sprite("Header/VibrateBtn"));

        LudoGameManager.Inst!.MusicManage();
        Assert.Equal(1, GamePrefs.GetInt("MUSIC"));
        // A running socket outweighs the offline game type: the toggle sends mu 0 and the stored
        // MUSIC keeps its 1.
        SocketHandler.Inst.socketState = SocketState.Running;
        LudoGameManager.Inst.MusicManage();
        Assert.Equal("""{"en":"SETTING","data":{"mu":0}}""", h.Socket.Sent[^1].ToJsonString());
        Assert.Equal(1, GamePrefs.GetInt("MUSIC"));
    }

    [Fact]
    public void LoadingOverlayOpensClosesAndTurnsItsLoader()
    {
        using var h = new LobbyHarness("LudoDashBoard");
        var loading = LudoLoading.Inst!;
        Assert.False(loading.IsOpen);
        var angle = loading.LoaderImage.Node.LocalRotation;
        h.Host.StepFrames(3);
        // Three frames turn the loader by 15, so 5 a frame, and it turns even while the overlay is
        // closed.
        Assert.Equal(angle - 15f, loading.LoaderImage.Node.LocalRotation, 3);

        // The flag is a request that the next frame takes up: the overlay opens with its default
        // text and the flag is cleared, so it opens once.
        loading.OpenScreenFromDashboard = true;
        h.Host.StepFrames();
        Assert.True(loading.IsOpen);
        Assert.False(loading.OpenScreenFromDashboard);
        Assert.Equal("Please wait..", loading.text.Content);

        loading.OpenLoadingScreen("Joining");
        Assert.Equal("Joining", loading.text.Content);
        loading.CloseLoadingScreen();
        Assert.False(loading.IsOpen);
    }

    /// <summary>
    /// Names not listed here are looked up under Modes.
    /// </summary>
    private static bool IsDock(string button) => button is "Setting" or "Statistics" or "Back";
}
