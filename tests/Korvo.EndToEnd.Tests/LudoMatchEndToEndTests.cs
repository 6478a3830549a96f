/*
 * Plays Ludo matches to their result and compares the client's screens and board with what the
 * server reported. The tests differ in who sits at the table: a protocol peer, a second client,
 * computer players, or a peer that holds its turn while the connection is cut. Each seats the
 * players, waits for AtTable, lets automatic play or PlayOwnTurn run until a result arrives, and
 * ends with AssertResultScreen and AssertWinnersHome. Fixed dice seeds are passed to the server's
 * start, and every wait has a limit with its own failure message.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.EndToEnd.Tests.Support;
using Korvo.Game.Ludo.Match;

namespace Korvo.EndToEnd.Tests;

/// <summary>Whole Ludo matches between the headless game client, a protocol peer and bots on the in-process server.</summary>
[Collection(Collection)]
public sealed class LudoMatchEndToEndTests
{
    /// <summary>The whole-match tests run one after another (each drives many frames against real time).</summary>
    public const string Collection = "Whole Ludo matches";

    /// <summary>
    /// Reads GameManager.Inst directly, so the caller must have entered this table's client; with
    /// two clients in the process it could otherwise look at the wrong one.
    /// </summary>
    private static void AssertResultScreen(MatchTable t)
    {
        // The own row is found by seat, not by position in the list, and Single demands that there
        // is exactly one.
        var own = t.Result!["pi"]!.AsArray().OfType<JsonObject>().Single(e => (int)e["si"]! == t.OwnSeat);
        var status = (string)own["status"]!;
        // The result event arrives before the client shows it, so the flag is awaited and the
        // animations settle before the scale is read.
        t.Require(() => GameManager.Inst.isWinner, 5, "no result shown");
        t.Settle();
        var screen = status == "loser" ? "LoseScreen" : "WinningScreen";
        Assert.Equal(Vector3.One, t.Client.Host.FindRequired(screen + "/BG").LocalScale);
        if (status != "loser")
        {
            Assert.StartsWith("RANK : ", GameManager.Inst.winRank!.Content, StringComparison.Ordinal);
            Assert.Equal("You win " + (string)own["chips"]! + " coins", GameManager.Inst.winChips!.Content);
        }
    }

    [Fact]
    public async Task Two_players_play_a_two_seat_match_to_the_result_with_automatic_play()
    {
        await using var t = await MatchTable.StartAsync(diceSeed: 11);
        using var scope = t.Enter();
        using var peer = await LudoPeer.SignUpAsync(t.Server.SocketUrl, "peer-device-2", auto: true);

        t.Click("Dashboard/Modes/OnlineMultiplayer");
        t.Require(() => GS.Inst.gameinfo.bootInfo.Count > 0 && OnlineController.Inst!.Counter == 0, 10, "no fee list");
        t.Require(() => t.Count("GWA") > 0, 10, "no prize quote");
        t.Settle();
        // Two fees of 10 make a pot of 20, of which the quoted prize is 18.
        Assert.Equal("18", t.Client.Host.ReadText("PlayOnlineScreen/BG/GameSelection/MainIcon/WinBG/WinText"));
        t.Client.Host.Click("PlayOnlineScreen/BG/PlayButton");
        // The client is seated first, so that the peer joining with the same size and fee finds a
        // table waiting.
        t.Require(() => t.Count("GTI") > 0, 10, "not seated");
        peer.Join(2, 10, "green");

        t.Require(() => t.AtTable, 20, "the match never started");
        Assert.Equal(2, GameManager.Inst.ActivePlayerList.Count);
        t.AutoPlayOn();

        t.Require(() => t.Result != null, 150, "no result");
        AssertResultScreen(t);
        // Guards against a result that came after hardly any play.
        Assert.True(t.Count("MUK") > 20);
        AssertWinnersHome(t);
    }

    [Fact]
    public async Task Two_game_clients_in_one_process_sign_in_and_play_a_two_seat_match_against_each_other_to_the_result()
    {
        await using var a = await MatchTable.StartAsync(diceSeed: 7);
        await using var b = await a.AddClientAsync();
        // Two clients in one process could end up sharing a stored identity; different ids show
        // that each has its own account.
        Assert.NotEqual(a.Read(() => GS.Inst.userinfo.ID), b.Read(() => GS.Inst.userinfo.ID));

        foreach (var c in new[] { a, b })
        {
            c.Click("Dashboard/Modes/OnlineMultiplayer");
            c.Require(() => GS.Inst.gameinfo.bootInfo.Count > 0 && OnlineController.Inst!.Counter == 0, 10, "no fee list");
            c.Settle();
            c.Client.Host.Click("PlayOnlineScreen/BG/PlayButton");
            c.Require(() => c.Count("GTI") > 0, 10, "not seated");
        }

        a.Require(() => a.AtTable && b.AtTable, 20, "the match never started on both clients");
        Assert.NotEqual(a.OwnSeat, b.OwnSeat);
        foreach (var (c, other) in new[] { (a, b), (b, a) })
        {
            // The name is read in the opponent's own client and then looked up by that seat in
            // this one, so the check fails if the seats are swapped or a player sees himself as
            // the opponent.
            var opponent = other.Read(() => GS.Inst.userinfo.Name);
            Assert.Equal(2, c.Read(() => GameManager.Inst.ActivePlayerList.Count));
            Assert.Equal(opponent, c.Read(() => GameManager.Inst.GetPlayerSetIndex(other.OwnSeat).UserName!.Content));
        }

        // One wait covers both clients, and the action passed to it taps for whichever of them is
        // to move.
        a.Require(() => a.Result != null && b.Result != null, 240, "no result", () =>
        {
            PlayOwnTurn(a);
            PlayOwnTurn(b);
        });

        Assert.Equal(a.Result!.ToJsonString(), b.Result!.ToJsonString());
        // Both statuses can come from a's result because it was just shown to equal b's. They are
        // sorted because either client may win.
        var statuses = new[] { a, b }.Select(c => (string)a.Result["pi"]!.AsArray().OfType<JsonObject>().Single(e => (int)e["si"]! == c.OwnSeat)["status"]!);
        Assert.Equal(["firstwinner", "loser"], statuses.Order(StringComparer.Ordinal));
        foreach (var c in new[] { a, b })
        {
            using (c.Enter())
            {
                AssertResultScreen(c);
                AssertWinnersHome(c);
            }

            // Automatic play would also bring the match to an end, so the log must show more than
            // 10 rolls sent by this client, and AutoTurn must still be off.
            Assert.True(c.Client.Logged.Count(l => l.StartsWith("<color=blue>SEND : </color> : {\"en\":\"RC\"", StringComparison.Ordinal)) > 10,
                "the client did not roll its own turns");
            Assert.False(c.Read(() => LudoMatchController.Inst.AutoTurn));
        }

        // The winner's tokens are already checked, so this adds the loser's: both clients must
        // have them on the same steps.
        Assert.Equal(a.Board(), b.Board());
    }

    /// <summary>Taps like a player: the own dice when it waits for the roll, then an own ringed token when there is a choice.</summary>
    private static void PlayOwnTurn(MatchTable c)
    {
        var tap = c.Read(() =>
        {
            // Before the match exists, or once a winner is set, there is nothing to tap and the
            // result is null.
            if (LudoMatchController.Inst is not { } mc || GameManager.Inst is not { ActivePlayerList.Count: > 0, isWinner: false } gm)
            {
                return null;
            }

            var seat = GS.Inst.userinfo.Player_Seat;
            var own = gm.GetPlayerSetIndex(seat);
            // The dice is tapped only when the turn, the step and the dice's own flag all agree; a
            // tap at another time would not be a roll.
            if (mc.ActivePlayer == seat && mc.gamePlaystep == GamePlay.RollDice && own.DiceOf is { myTurn: true })
            {
                return own.Dice!.Node;
            }

            // The first movable token with a visible ring is taken, whatever its position. With no
            // such token the result is null and this pass does nothing.
            return own.PlayerHome?.All_player.FirstOrDefault(t => t.movement_able && t.Ring is { Node.ActiveSelf: true })?.Player_image?.Node;
        });
        // The node is picked inside Read, and the click follows once that has returned.
        if (tap != null)
        {
            c.Client.Host.Click(tap);
        }
    }

    [Fact]
    public async Task A_player_against_three_computer_players_plays_a_four_seat_match_to_the_result()
    {
        await using var t = await MatchTable.StartAsync(diceSeed: 5);
        using var scope = t.Enter();
        t.Click("Dashboard/Modes/Computer");
        t.Click("ComputerScreen/BG/PlayerSelection/FourPlayer");
        t.Click("ComputerScreen/BG/ColorSelection/YellowToken");
        t.Client.Host.Click("ComputerScreen/BG/PlayButton");

        t.Require(() => t.AtTable, 20, "the match never started");
        Assert.Equal("yellow", GS.Inst.userinfo.tokenColor);
        Assert.Equal("yellow", t.OwnPanel.tokenColor);
        // The own player takes the first panel, whichever colour was chosen.
        Assert.Same(t.OwnPanel, GameManager.Inst.player_list[0]);
        Assert.Equal(4, GameManager.Inst.ActivePlayerList.Count);
        Assert.All(GameManager.Inst.ActivePlayerList.Where(p => p != t.OwnPanel), p => Assert.StartsWith("Bot ", p.UserName!.Content, StringComparison.Ordinal));
        t.AutoPlayOn();

        t.Require(() => t.Result != null, 150, "no result");
        AssertResultScreen(t);
        AssertWinnersHome(t);
    }

    [Fact]
    public async Task A_client_whose_connection_closes_mid_match_comes_back_with_every_token_where_it_was()
    {
        await using var t = await MatchTable.StartAsync(diceSeed: 3);
        using var scope = t.Enter();
        // Without automatic play on the peer's side, the test can decide when the peer stops
        // moving.
        using var peer = await LudoPeer.SignUpAsync(t.Server.SocketUrl, "peer-device-3", auto: false);
        t.Click("Dashboard/Modes/OnlineMultiplayer");
        t.Require(() => OnlineController.Inst!.Counter == 0, 10, "no fee list");
        t.Settle();
        t.Client.Host.Click("PlayOnlineScreen/BG/PlayButton");
        t.Require(() => t.Count("GTI") > 0, 10, "not seated");
        peer.Join(2, 10, "red");
        t.Require(() => t.AtTable, 20, "the match never started");
        t.AutoPlayOn();

        // Mid-match the peer keeps its turn, so the board stands still while the client is away.
        t.Require(() => peer.Turns >= 12, 60, "the match did not get going");
        // From here the peer stops at its next turn. Waiting for HeldTurn and for still tokens
        // gives a board that neither side changes during the drop.
        peer.Hold = true;
        t.Require(() => peer.HeldTurn && t.TokensStill(), 20, "the peer's turn never came");
        var before = t.Board();
        // At least one token must have left its start, or the comparison after the rejoin would
        // pass on an untouched board.
        Assert.Contains(before.Values, steps => steps.Any(s => s > 0));
        var rejoins = t.Count("RJT_GTI");

        var account = GS.Inst.userinfo.ID;
        // The session is closed from the server's side and on its loop, so the client sees a lost
        // connection and has to come back by itself.
        await t.Server.Context.Loop.InvokeAsync(() => t.Server.Context.Sessions.FindByAccount(account)!.Close());

        t.Require(() => t.Count("RJT_GTI") > rejoins && t.AtTable && t.TokensStill(), 30, "no rejoin");
        var sp = t.Last("SP")!;
        Assert.Equal(GS.Inst.userinfo.Current_Table_ID, (string)sp["tbid"]!);
        Assert.False(GS.Inst.isCanRejoin);
        // The board is compared twice: with the one from before the drop, and below with the
        // rejoin reply, whose dvp values are one lower than the client's steps.
        Assert.Equal(before, t.Board());
        foreach (var entry in t.Last("RJT_GTI")!["pi"]!.AsArray().OfType<JsonObject>())
        {
            Assert.Equal(entry["dvp"]!.AsArray().Select(p => (int)p! + 1), t.Board()[(int)entry["si"]!]);
        }

        // The held turn is released only after the board checks, since play resuming earlier would
        // move tokens under them.
        peer.Hold = false;
        t.Require(() => t.Result != null, 120, "no result after the rejoin");
        AssertResultScreen(t);
        AssertWinnersHome(t);
    }

    /// <summary>Every seat the server placed has all four tokens on the finish square of the client's board too.</summary>
    private static void AssertWinnersHome(MatchTable t)
    {
        // Seats with the status "loser" are left out, because their tokens may be anywhere when
        // the match ends.
        var placed = t.Result!["pi"]!.AsArray().OfType<JsonObject>()
            .Where(e => (string)e["status"]! != "loser").Select(e => (int)e["si"]!).ToList();
        // With no placed seat, the All below would hold without checking anything.
        Assert.NotEmpty(placed);
        // The result can arrive while the last token is still walking, so step 57 is awaited, not
        // asserted at once.
        t.Require(() => placed.All(s => t.Board()[s].All(step => step == 57)), 10,
            "winners not home on the client: " + string.Join(" ", t.Board().Select(b => b.Key + ":" + string.Join(",", b.Value))));
    }
}
