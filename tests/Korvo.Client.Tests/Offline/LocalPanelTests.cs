/*
 * Drives the local multiplayer panel of the dashboard by clicks and typing, from the choice of
 * mode to the seated match. LocalPanelFixture loads the dashboard, Open goes through the mode page
 * to the names page, and Play starts the match and waits until its table is filled. Choices made
 * on the panel are written to GS.Inst (offlineMode, userinfo.tokenColor, offlinedata), and the
 * match screen takes its seats from there. Tests therefore check both the panel's look and that
 * shared state, and the later ones compare Seats, the name and colour per seat.
 */
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.Screens;
using Korvo.Platform.Scene;

namespace Korvo.Client.Tests.Offline;

public class LocalPanelTests
{
    /// <summary>
    /// Paths are relative to the local screen; the fixture puts "Dashboard/LocalScreen/" in front.
    /// </summary>
    private const string Single = "SelectPlayerForSingleType";
    private const string Two = Single + "/PlayerNameSelection/Twoplayer";
    private const string Three = Single + "/PlayerNameSelection/ThreePlayer";

    /// <summary>
    /// Returns every active colour mark of a row instead of the first, so a row that shows two
    /// marks or none fails the comparison.
    /// </summary>
    private static string[] ShownMarks(LocalPanelFixture f, int row) =>
        [.. LocalScreenController.TokenMarks.Where(m => f.Node($"{Three}/Player{row}/{m}").ActiveSelf)];

    [Fact]
    public void The_panel_starts_in_single_mode_for_two_players_with_default_names()
    {
        // These values are set before the dashboard loads and differ from the defaults, so the
        // checks below prove that opening the panel overwrites them.
        using var f = new LocalPanelFixture(gs =>
        {
            gs.offlineMode = GS.OfflineMode.Teamup;
            gs.userinfo.tokenColor = "green";
            gs.offlinedata.maxseat = 4;
        });

        Assert.Equal(LocalScreenController.ModeSelection.SINGLE, f.Panel.mode);
        Assert.Equal(GS.OfflineMode.Single, GS.Inst.offlineMode);
        Assert.Equal("blue", GS.Inst.userinfo.tokenColor);
        Assert.Equal(2, GS.Inst.offlinedata.maxseat);
        Assert.Equal("Dashboard/selected", f.Sprite("SelectGame/CenterIcon/Single/SelectionButton"));
        Assert.Equal("Dashboard/circle", f.Sprite("SelectGame/CenterIcon/Teamup/SelectionButton"));

        f.Open();
        Assert.True(f.Shown(Single));
        Assert.False(f.Shown("SelectGame"));
        Assert.Same(f.Node(Single), LudoGameManager.Inst!.backToHomeSelection);
        Assert.Equal("Dashboard/2P_enable", f.Sprite(Single + "/PlayerSelection/Two"));
        Assert.Equal("Dashboard/3P_disable", f.Sprite(Single + "/PlayerSelection/Three"));
        Assert.True(f.Shown(Two));
        Assert.False(f.Shown(Three));
        // The two-player page holds two colour options with a pair of inputs each, so the third
        // and fourth inputs repeat the names Player 1 and Player 2.
        Assert.Equal(["Player 1", "Player 2", "Player 1", "Player 2"],
            new[] { f.Panel.Twoplayer1Name, f.Panel.Twoplayer2Name, f.Panel.Twoplayer3Name, f.Panel.Twoplayer4Name }.Select(i => i!.Text));
        Assert.Equal(["Player 1", "Player 2", "Player 3"], new[] { f.Panel.Threeplayer1Name, f.Panel.Threeplayer2Name, f.Panel.Threeplayer3Name }.Select(i => i!.Text));
        Assert.Equal("Player 4", f.Panel.Fourplayer4Name!.Text);
        Assert.Equal(["Player 1", "Player 2", "Player 3", "Player 4"],
            new[] { f.Panel.FirstPlayerName, f.Panel.SecondPlayerName, f.Panel.ThirdPlayerName, f.Panel.FourPlayerName }.Select(i => i!.Text));
        // The rows start with marks 1, 3 and 4, which leaves mark 2 free; the three-player cases
        // further down build on this.
        Assert.Equal(["Token1BG"], ShownMarks(f, 1));
        Assert.Equal(["Token3BG"], ShownMarks(f, 2));
        Assert.Equal(["Token4BG"], ShownMarks(f, 3));
    }

    [Fact]
    public void Two_players_second_option_with_typed_names_play_red_against_yellow()
    {
        using var f = new LocalPanelFixture();
        f.Open();

        // The second option's inputs are off until it is chosen; a tap on it chooses it.
        Assert.False(f.Node(Two + "/SecondSelection/Player3/Player1Name").GetComponent<InputField>()!.Interactable);
        f.Click(Two + "/SecondSelection/Caption");
        Assert.Equal("red", GS.Inst.userinfo.tokenColor);
        Assert.Equal("Dashboard/selectedSingle", f.Sprite(Two + "/SecondSelection/SelectImage"));
        Assert.Equal("Dashboard/unselectedSingle", f.Sprite(Two + "/FirstSelection/SelectImage"));
        // The image on the option's own node works as a cover: it is off for the chosen option and
        // on for the other.
        Assert.False(f.Node(Two + "/SecondSelection").GetComponent<Image>()!.Enabled);
        Assert.True(f.Node(Two + "/FirstSelection").GetComponent<Image>()!.Enabled);
        // Alpha is a fraction from 0 to 1, so it is scaled to 255 and rounded, as a cast alone
        // could turn 134.99 into 134. The option not chosen is dimmed to 135, in its images as
        // well as its name texts.
        Assert.Equal(135, (int)MathF.Round(f.Node(Two + "/FirstSelection/Player1/image").GetComponent<Image>()!.Color.A * 255));
        Assert.Equal(135, (int)MathF.Round(f.Node(Two + "/FirstSelection/Player2/Player2Name").GetChild(1).GetComponent<Text>()!.Color.A * 255));
        Assert.Equal(255, (int)MathF.Round(f.Node(Two + "/SecondSelection/Player4/Player2Name").GetChild(1).GetComponent<Text>()!.Color.A * 255));
        Assert.False(f.Node(Two + "/FirstSelection/Player1/Player1Name").GetComponent<InputField>()!.Interactable);

        f.TypeName(Two + "/SecondSelection/Player3/Player1Name", "A");
        f.TypeName(Two + "/SecondSelection/Player4/Player2Name", "B");
        // Names typed in the chosen option are copied to the other one, so they survive a change
        // of option.
        Assert.Equal("A", f.Text(Two + "/FirstSelection/Player1/Player1Name"));
        Assert.Equal("B", f.Text(Two + "/FirstSelection/Player2/Player2Name"));

        f.Play(Single);
        Assert.Equal(GS.GameType.OFFLINELOCAL, GS.Inst.gameType);
        // Two players sit opposite each other on seats 0 and 2. The colours go round as blue, red,
        // green, yellow, so two places on from red is yellow.
        Assert.Equal(new Dictionary<int, (string, string)> { [0] = ("A", "red"), [2] = ("B", "yellow") }, f.Seats());
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// A name such as T1Player2 means mark 1 pressed in row 2. If another row holds that mark, the
    /// two rows swap: from 1, 3, 4 this press gives 3, 1, 4. A free mark changes only its own row,
    /// so T2Player1 gives 2, 3, 4, and pressing the mark a row already has changes nothing.
    /// </summary>
    [Theory]
    [InlineData("T1Player2", "Token3BG", "Token1BG", "Token4BG", "green")]
    [InlineData("T3Player1", "Token3BG", "Token1BG", "Token4BG", "green")]
    [InlineData("T2Player1", "Token2BG", "Token3BG", "Token4BG", "red")]
    [InlineData("T4Player1", "Token4BG", "Token3BG", "Token1BG", "yellow")]
    [InlineData("T2Player3", "Token1BG", "Token3BG", "Token2BG", "blue")]
    [InlineData("T1Player3", "Token4BG", "Token3BG", "Token1BG", "yellow")]
    [InlineData("T4Player2", "Token1BG", "Token4BG", "Token3BG", "blue")]
    [InlineData("T3Player2", "Token1BG", "Token3BG", "Token4BG", "blue")]
    public void Three_player_rows_always_hold_three_different_colours(string press, string row1, string row2, string row3, string first)
    {
        using var f = new LocalPanelFixture();
        f.Open();
        f.Click(Single + "/PlayerSelection/Three");
        Assert.True(f.Shown(Three));
        Assert.False(f.Shown(Two));

        // The last character of the button's name is the row it belongs to.
        var row = press[^1];
        f.Click($"{Three}/Player{row}/{press}");

        Assert.Equal([row1, row2, row3], new[] { f.Panel.p1Token, f.Panel.p2Token, f.Panel.p3Token });
        Assert.Equal([row1], ShownMarks(f, 1));
        Assert.Equal([row2], ShownMarks(f, 2));
        Assert.Equal([row3], ShownMarks(f, 3));
        // The stored colour follows the first row, even when the press was in another row and
        // changed the first only by a swap.
        Assert.Equal(first, GS.Inst.userinfo.tokenColor);
        Assert.Equal(3, GS.Inst.offlinedata.maxseat);
    }

    [Fact]
    public void Three_players_play_from_the_first_rows_colour_along_the_board()
    {
        using var f = new LocalPanelFixture();
        f.Open();
        f.Click(Single + "/PlayerSelection/Three");
        f.Click(Three + "/Player2/T1Player2");
        f.TypeName(Three + "/Player3/Name", "Cy");

        f.Play(Single);
        // Only the first row's mark decides the colours. The press leaves the rows on green, blue
        // and yellow, but the match counts on from green along the board, so seat 1 gets yellow
        // and seat 2 blue. Names stay with their rows.
        Assert.Equal(new Dictionary<int, (string, string)>
        {
            [0] = ("Player 1", "green"),
            [1] = ("Player 2", "yellow"),
            [2] = ("Cy", "blue"),
        }, f.Seats());
    }

    [Fact]
    public void Four_players_reset_the_first_colour_to_blue_and_two_players_keep_it()
    {
        using var f = new LocalPanelFixture();
        f.Open();
        f.Click(Single + "/PlayerSelection/Three");
        // Mark 3 is green, so the first row's colour is no longer the default blue and a reset can
        // be told from a value that was kept.
        f.Click(Three + "/Player1/T3Player1");
        Assert.Equal("green", GS.Inst.userinfo.tokenColor);

        f.Click(Single + "/PlayerSelection/Two");
        Assert.Equal("green", GS.Inst.userinfo.tokenColor);
        Assert.Equal(2, GS.Inst.offlinedata.maxseat);
        Assert.Equal("Dashboard/2P_enable", f.Sprite(Single + "/PlayerSelection/Two"));
        Assert.Equal("Dashboard/3P_disable", f.Sprite(Single + "/PlayerSelection/Three"));

        // With four players blue is stored again, whereas going to two players above changed only
        // the seat count and the page.
        f.Click(Single + "/PlayerSelection/Four");
        Assert.Equal("blue", GS.Inst.userinfo.tokenColor);
        Assert.Equal(4, GS.Inst.offlinedata.maxseat);
        Assert.Equal("Dashboard/4P_enable", f.Sprite(Single + "/PlayerSelection/Four"));
        Assert.Equal("Dashboard/2P_disable", f.Sprite(Single + "/PlayerSelection/Two"));
        Assert.True(f.Shown(Single + "/PlayerNameSelection/FourPlayer"));
        Assert.False(f.Shown(Two));
    }

    [Fact]
    public void Teamup_names_sit_first_third_second_fourth_around_the_table()
    {
        using var f = new LocalPanelFixture();
        f.Open("Teamup");
        Assert.True(f.Shown("SelectPlayerForTeamUp"));
        Assert.Same(f.Node("SelectPlayerForTeamUp"), LudoGameManager.Inst!.backToHomeSelection);
        Assert.Equal(GS.OfflineMode.Teamup, GS.Inst.offlineMode);
        Assert.Equal(4, GS.Inst.offlinedata.maxseat);

        f.TypeName("SelectPlayerForTeamUp/Team1/Name1", "First");
        f.TypeName("SelectPlayerForTeamUp/Team1/Name2", "Second");
        f.TypeName("SelectPlayerForTeamUp/Team2/Name1", "Third");
        f.TypeName("SelectPlayerForTeamUp/Team2/Name2", "Fourth");
        f.Play("SelectPlayerForTeamUp");

        // Team members face each other: Team1 takes seats 0 and 2 and Team2 seats 1 and 3, so the
        // second name typed ends up on seat 2 and the third on seat 1.
        Assert.Equal(new Dictionary<int, (string, string)>
        {
            [0] = ("First", "blue"),
            [1] = ("Third", "red"),
            [2] = ("Second", "green"),
            [3] = ("Fourth", "yellow"),
        }, f.Seats());
        Assert.Equal(GS.OfflineMode.Teamup, GS.Inst.offlineMode);
    }

    [Fact]
    public void Two_players_leave_the_previous_third_and_fourth_names()
    {
        using var f = new LocalPanelFixture(gs =>
        {
            // Names from an earlier, larger match are put in place before the panel opens.
            gs.offlinedata.ThreeplayerName = "Old three";
            gs.offlinedata.FourplayerName = "Old four";
        });
        f.Open();
        f.Play(Single);

        var data = GS.Inst.offlinedata;
        // A two-player start writes only the first two names, so the old third and fourth stay in
        // the data but get no seat.
        Assert.Equal(("Player 1", "Player 2", "Old three", "Old four"),
            (data.FirstplayerName, data.TwoplayerName, data.ThreeplayerName, data.FourplayerName));
        Assert.Equal(new Dictionary<int, (string, string)> { [0] = ("Player 1", "blue"), [2] = ("Player 2", "green") }, f.Seats());
    }

    [Fact]
    public void Changing_from_teamup_back_to_single_plays_the_count_the_single_panel_shows()
    {
        using var f = new LocalPanelFixture();
        f.Host.Click("Modes/LocalMultiplayer");
        f.Host.Advance(0.6);
        // The steps of Open are done by hand, because the mode has to change twice before going
        // on.
        f.Click("SelectGame/CenterIcon/Teamup");
        Assert.Equal("Dashboard/selected", f.Sprite("SelectGame/CenterIcon/Teamup/SelectionButton"));
        f.Click("SelectGame/CenterIcon/Single");
        Assert.Equal("Dashboard/circle", f.Sprite("SelectGame/CenterIcon/Teamup/SelectionButton"));
        Assert.Equal(GS.OfflineMode.Single, GS.Inst.offlineMode);
        f.Click("SelectGame/nextOnModeSelection");

        Assert.True(f.Shown(Single));
        // Choosing Teamup must not leave its four seats behind: the count has to match the
        // two-player page now on show.
        Assert.Equal(2, GS.Inst.offlinedata.maxseat);
        f.Play(Single);
        Assert.Equal([0, 2], f.Seats().Keys.Order());
    }

    [Fact]
    public void Play_opens_the_loading_overlay_and_loads_the_match_after_a_moment()
    {
        using var f = new LocalPanelFixture();
        f.Open();
        // Clicked through the host, because f.Click would also advance 0.6 seconds and the match
        // would already be open when the overlay is checked.
        f.Host.Click(f.Node(Single + "/Play"));

        Assert.True(LudoLoading.Inst!.IsOpen);
        Assert.Equal(GS.GameType.OFFLINELOCAL, GS.Inst.gameType);
        Assert.Equal(0.65f, SoundManager.Inst!.Music!.Source!.Volume, 3);
        // The overlay is up and the game type is set, yet the dashboard stays the active screen
        // until the short delay has run out, within 0.35 seconds.
        Assert.Equal(LudoDashBoardScreen.ScreenName, f.Host.Screens.ActiveScreen);
        f.Host.Advance(0.35);
        Assert.Equal("LudoPlay", f.Host.Screens.ActiveScreen);
    }
}
