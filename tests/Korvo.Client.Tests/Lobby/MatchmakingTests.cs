/*
 * Tests how the dashboard's online and computer panels choose a table and ask for it. Clicks on a
 * LobbyHarness pick seats, colour and fee, Receive delivers the server's fee list (GMDS) or prize
 * (GWA), and the checks read labels, button states and recorded requests. In the online panel a
 * change of fee or seats sends GWA to ask for the prize, and Play sends FTAJ with the choices
 * made. The fee list has to arrive first, since without it neither request goes out.
 */
using System.Text.Json.Nodes;
using Korvo.Game.Ludo.Lobby;
using Korvo.Platform.Scene;

namespace Korvo.Client.Tests.Lobby;

public class MatchmakingTests
{
    /// <summary>
    /// Pressable adds this prefix itself, while callers of Click, Text and Sprite put it in front
    /// of the path.
    /// </summary>
    private const string Panel = "PlayOnlineScreen/BG/";

    /// <summary>
    /// Opens the panel before the fees arrive, as the list is what fills it. OnlinePanel(10, 50)
    /// delivers the entries fee_10 and fee_50, and a prize request for the first fee has already
    /// been sent when this returns.
    /// </summary>
    private static LobbyHarness OnlinePanel(params int[] fees)
    {
        var h = new LobbyHarness("LudoDashBoard");
        h.Click("Modes/OnlineMultiplayer");
        var list = string.Join(",", fees.Select(f => "{\"_id\":\"fee_" + f + "\",\"fee\":" + f + "}"));
        h.Receive("{\"en\":\"GMDS\",\"data\":{\"tables_category\":[" + list + "]}}");
        return h;
    }

    private static bool Pressable(LobbyHarness h, string button) => h.Node(Panel + button).GetComponent<Button>()!.Interactable;

    /// <summary>
    /// Picks the data part of the requests with this code, oldest first. The array is a snapshot,
    /// so it has to be taken again after further clicks.
    /// </summary>
    private static JsonObject[] Sent(LobbyHarness h, string code) =>
        [.. h.Socket.Sent.Where(e => e["en"]!.GetValue<string>() == code).Select(e => e["data"]!.AsObject())];

    /// <summary>
    /// Compared as text, so the order of the keys counts. from_plus is true after a fee step in
    /// either direction, and false for the opening request and for a change of seats.
    /// </summary>
    private static string Quote(int seats, int fee, bool fromPlus) =>
        "{\"game_id\":\"\",\"mode_id\":\"\",\"ms\":" + seats + ",\"bv\":" + fee + ",\"from_plus\":" + (fromPlus ? "true" : "false") + ",\"is_teamup\":false}";

    [Fact]
    public void The_fee_steps_through_the_servers_list_and_every_step_asks_for_the_prize()
    {
        using var h = OnlinePanel(10, 50, 100);
        Assert.Equal("Entry : 10", h.Text(Panel + "GameSelection/MainIcon/EntryText"));
        // The first fee is chosen, so there is nothing to step down to and two steps are left
        // upwards.
        Assert.Equal((false, true, true), (Pressable(h, "GameSelection/MinusBtn"), Pressable(h, "GameSelection/PlusBtn"), Pressable(h, "PlayButton")));
        Assert.Equal(OnlineController.RadioOn, h.Sprite(Panel + "PlayerSelection/TwoPlayer/SelectBtn"));
        Assert.Equal([Quote(2, 10, false)], Sent(h, "GWA").Select(d => d.ToJsonString()));

        h.Receive("""{"en":"GWA","data":{"win_amount":"18"}}""");
        Assert.Equal("18", h.Text(Panel + "GameSelection/MainIcon/WinBG/WinText"));

        h.Click(Panel + "GameSelection/PlusBtn");
        h.Click(Panel + "GameSelection/PlusBtn");
        Assert.Equal("Entry : 100", h.Text(Panel + "GameSelection/MainIcon/EntryText"));
        Assert.Equal((true, false), (Pressable(h, "GameSelection/MinusBtn"), Pressable(h, "GameSelection/PlusBtn")));

        h.Click(Panel + "GameSelection/MinusBtn");
        Assert.Equal("Entry : 50", h.Text(Panel + "GameSelection/MainIcon/EntryText"));
        Assert.Equal((true, true), (Pressable(h, "GameSelection/MinusBtn"), Pressable(h, "GameSelection/PlusBtn")));

        h.Click(Panel + "PlayerSelection/FourPlayer");
        Assert.Equal(OnlineController.RadioOff, h.Sprite(Panel + "PlayerSelection/TwoPlayer/SelectBtn"));
        // One request for each change: opened at 10, plus to 50, plus to 100, minus to 50, then
        // four seats with the fee of 50 kept. The GWA answer received in between causes no request
        // of its own.
        Assert.Equal(
            [Quote(2, 10, false), Quote(2, 50, true), Quote(2, 100, true), Quote(2, 50, true), Quote(4, 50, false)],
            Sent(h, "GWA").Select(d => d.ToJsonString()));
    }

    [Fact]
    public void A_single_fee_cannot_be_raised_or_lowered()
    {
        using var h = OnlinePanel(25);
        h.Click(Panel + "GameSelection/PlusBtn");

        // With one fee the start and the end of the list are the same entry, so both buttons are
        // off and the click on plus changes nothing.
        Assert.Equal("Entry : 25", h.Text(Panel + "GameSelection/MainIcon/EntryText"));
        Assert.Equal((false, false), (Pressable(h, "GameSelection/MinusBtn"), Pressable(h, "GameSelection/PlusBtn")));
        // Leaves open how many prize requests went out, and requires only that none of them names
        // another fee.
        Assert.All(Sent(h, "GWA"), d => Assert.Equal(25, d["bv"]!.GetValue<int>()));
    }

    [Fact]
    public void Play_joins_once_with_the_chosen_seats_fee_and_colour_and_works_again_after_three_seconds()
    {
        using var h = OnlinePanel(10, 50);
        // Set to another type first, so the check for CASHGAME below proves that Play changes it.
        GS.Inst.gameType = GS.GameType.OFFLINELOCAL;
        h.Click(Panel + "ColorSelection/YellowToken");
        h.Click(Panel + "PlayerSelection/FourPlayer");
        h.Click(Panel + "GameSelection/PlusBtn");
        // The colour stays on the phone until Play, so no request sent up to here may carry it.
        Assert.DoesNotContain(h.Socket.Sent, e => e.ToJsonString().Contains("yellow", StringComparison.Ordinal));

        // Uses the host's own Click because the harness version would let 0.6 seconds pass after
        // each click and shift the timing below. The second click comes while the button is locked
        // and must not send a second join.
        h.Host.Click(Panel + "PlayButton");
        h.Host.Click(Panel + "PlayButton");
        h.Host.StepFrames(1);
        var join = Assert.Single(Sent(h, "FTAJ"));
        // The values trace back to the clicks: FourPlayer gives ms 4, one plus step from 10 gives
        // bv 50, and YellowToken gives the token.
        Assert.Equal("""{"uid":"u-1","gt":"normal","is_teamup":false,"bv":50,"ms":4,"token":"yellow"}""", join.ToJsonString());
        Assert.Equal(GS.GameType.CASHGAME, GS.Inst.gameType);
        Assert.True(h.Shown(LudoLoading.ObjectName));

        // Brackets the three-second lock: after about 2.9 seconds the button is still off, after
        // about 3.1 it is on again. Neither check rests on the exact frame.
        h.Host.Advance(2.9);
        Assert.False(Pressable(h, "PlayButton"));
        h.Host.Advance(0.2);
        Assert.True(Pressable(h, "PlayButton"));
    }

    [Fact]
    public void A_new_fee_list_resets_seats_and_fee_but_keeps_the_colour()
    {
        using var h = OnlinePanel(10, 50);
        h.Click(Panel + "ColorSelection/GreenToken");
        h.Click(Panel + "PlayerSelection/FourPlayer");
        h.Click(Panel + "GameSelection/PlusBtn");

        // The same two fees arrive again, so the reset comes from the arrival of a list and not
        // from a change in it. Seats fall from four to two and the fee from 50 to 10, while green
        // stays.
        h.Receive("""{"en":"GMDS","data":{"tables_category":[{"_id":"fee_10","fee":10},{"_id":"fee_50","fee":50}]}}""");
        Assert.Equal("Entry : 10", h.Text(Panel + "GameSelection/MainIcon/EntryText"));
        Assert.Equal(OnlineController.PlayerSelection.TWO_PLAYERS, OnlineController.Inst!.playerSelection);
        Assert.Equal(0, OnlineController.Inst.Counter);
        Assert.Equal("green", OnlineController.Inst.tokenName);
        Assert.Equal(OnlineController.RadioOn, h.Sprite(Panel + "ColorSelection/GreenToken/radioOnOff"));
        Assert.Equal(OnlineController.RadioOff, h.Sprite(Panel + "ColorSelection/BlueToken/radioOnOff"));
    }

    [Fact]
    public void Before_the_fee_list_arrives_nothing_can_be_played()
    {
        using var h = new LobbyHarness("LudoDashBoard");
        h.Click("Modes/OnlineMultiplayer");
        // With no list there is no fee to join with or to ask a prize for, so both clicks leave
        // the socket without FTAJ and GWA.
        h.Click(Panel + "PlayButton");
        h.Click(Panel + "PlayerSelection/FourPlayer");

        Assert.Empty(Sent(h, "FTAJ"));
        Assert.Empty(Sent(h, "GWA"));
    }

    [Fact]
    public void The_computer_panel_asks_for_a_free_table_of_the_chosen_seats_and_colour()
    {
        using var h = new LobbyHarness("LudoDashBoard");
        GS.Inst.gameType = GS.GameType.OFFLINELOCAL;
        h.Click("Modes/Computer");
        h.Click("ComputerScreen/BG/PlayerSelection/FourPlayer");
        h.Click("ComputerScreen/BG/ColorSelection/RedToken");
        // The picked colour's radio is on, and the two-seat radio went off when four seats were
        // chosen.
        Assert.Equal(Dashboard("radio_on"), h.Sprite("ComputerScreen/BG/ColorSelection/RedToken/radioOnOff"));
        Assert.Equal(Dashboard("radio_off"), h.Sprite("ComputerScreen/BG/PlayerSelection/TwoPlayer/SelectBtn"));

        h.Click("ComputerScreen/BG/PlayButton");
        // The computer panel sends the same FTAJ request as online play, with bv 0 because the
        // table is free.
        Assert.Equal("""{"uid":"u-1","gt":"normal","is_teamup":false,"bv":0,"ms":4,"token":"red"}""", Assert.Single(Sent(h, "FTAJ")).ToJsonString());
        Assert.Equal(GS.GameType.CASHGAME, GS.Inst.gameType);
        Assert.True(h.Shown(LudoLoading.ObjectName));
    }

    private static string Dashboard(string sprite) => "Dashboard/" + sprite;
}
