/*
 * Checks the rules of one turn: which tokens may move, when a move goes out without a tap, what a
 * tap sends and which tokens it captures. Rolled builds a table just after a roll and calls
 * ActivePlayerMovement, which moves at once, offers a choice or does nothing; the tests then read
 * the sent MUK messages and the phase in gamePlaystep. Capture tests place tokens of several seats
 * on a shared square and ask CanKill, which leaves its findings in KillDataAll. The last tests
 * cover a leaving seat, the turn reset and placement from rejoin data.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.Game.Ludo.Match;

namespace Korvo.Client.Tests.Ludo;

public class TurnLogicTests
{
    /// <summary>The own seat 0 has rolled <paramref name="dice"/> with its tokens on <paramref name="steps"/>.</summary>
    private static LudoScreenFixture Rolled(int dice, int[] steps)
    {
        // The fixture is handed to the caller, who must dispose it.
        var f = new LudoScreenFixture();
        f.Seat(0, 1, 2, 3);
        for (var k = 0; k < 4; k++)
        {
            f.Token(0, k + 1).SetPlayerPosition(steps[k]);
        }

        f.Mc.ActivePlayer = 0;
        f.Mc.dicenumber = dice;
        // Seat, roll and phase are set before ActivePlayerMovement, which works from them and
        // takes no arguments.
        f.Mc.gamePlaystep = GamePlay.PlayerMovement;
        f.Mc.ActivePlayerMovement();
        return f;
    }

    /// <summary>
    /// The rows are four tokens in the yard on a 6, a single token on the track, 53 + 4 landing
    /// exactly on 57, and two tokens sharing step 7. Tokens on the same step offer no real choice,
    /// so the first is taken. Yard tokens stay put on anything but a 6 here, and one on 57 is
    /// finished.
    /// </summary>
    [Theory]
    [InlineData(6, new[] { 0, 0, 0, 0 }, 0)]
    [InlineData(3, new[] { 0, 0, 0, 20 }, 3)]
    [InlineData(4, new[] { 53, 0, 0, 0 }, 0)]
    [InlineData(2, new[] { 7, 7, 0, 57 }, 0)]
    public void Without_a_real_choice_the_first_movable_token_is_moved_at_once(int dice, int[] steps, int kukari)
    {
        using var f = Rolled(dice, steps);

        var muk = Assert.Single(f.Sent("MUK"));
        // The message counts tokens from 0, while f.Token counts from 1, so the fourth token is
        // reported as 3.
        Assert.Equal(kukari, muk["data"]!["kukari"]!.GetValue<int>());
        Assert.Equal(dice, muk["data"]!["dv"]!.GetValue<int>());
        Assert.False(muk["data"]!["wk"]!.GetValue<bool>());
        Assert.Equal(GamePlay.PassTurn, f.Mc.gamePlaystep);
    }

    [Fact]
    public void A_token_that_would_overshoot_the_finish_cannot_move_and_nothing_is_sent()
    {
        // 53 + 5 is 58, one past the finish; the yard tokens cannot leave on a 5 and the last
        // token is already home.
        using var f = Rolled(5, [53, 0, 0, 57]);

        Assert.Empty(f.Sent("MUK"));
        Assert.All(f.Home(0).All_player, t => Assert.False(t.movement_able));
        // With no move sent, the phase is left as it was.
        Assert.Equal(GamePlay.PlayerMovement, f.Mc.gamePlaystep);
    }

    [Fact]
    public void With_a_choice_rings_show_and_the_tapped_token_moves_once()
    {
        using var f = Rolled(4, [10, 12, 0, 0]);
        var (first, second) = (f.Token(0, 1), f.Token(0, 2));

        Assert.Empty(f.Sent("MUK"));
        Assert.True(first.Ring!.Node.ActiveSelf && second.Ring!.Node.ActiveSelf);
        Assert.False(f.Token(0, 3).Ring!.Node.ActiveSelf);
        // A token that can be chosen is enlarged to 1.25 as well as ringed.
        Assert.Equal(new Vector3(1.25f, 1.25f, 1.25f), second.Node.LocalScale);

        f.Host.StepFrames(2);
        f.Host.Click(second.Player_image!.Node);
        f.Host.StepFrames(1);
        // The first tap has already moved the phase on to PassTurn, so this second tap on another
        // movable token must not send another message.
        f.Host.Click(first.Player_image!.Node);
        f.Host.StepFrames(1);

        var muk = Assert.Single(f.Sent("MUK"));
        Assert.Equal(1, muk["data"]!["kukari"]!.GetValue<int>());
        Assert.Equal(GamePlay.PassTurn, f.Mc.gamePlaystep);
    }

    [Fact]
    public void Taps_are_ignored_after_a_third_six_or_outside_the_move_phase()
    {
        using var f = Rolled(4, [10, 12, 0, 0]);
        var token = f.Token(0, 1);

        GS.Inst.IsThirdSix = true;
        token.ClickOnPlayer("");
        // The flag is cleared before the phase is changed, so that each of the two conditions is
        // shown to block the tap on its own.
        GS.Inst.IsThirdSix = false;
        f.Mc.gamePlaystep = GamePlay.RollDice;
        token.ClickOnPlayer("");
        Assert.Empty(f.Sent("MUK"));

        // With both conditions back to normal the same token and the same tap do send, which
        // proves that the silence above came from the conditions.
        f.Mc.gamePlaystep = GamePlay.PlayerMovement;
        token.ClickOnPlayer("");
        Assert.Single(f.Sent("MUK"));
    }

    [Fact]
    public void A_capturing_tap_reports_every_captured_token_and_names_the_last()
    {
        using var f = Rolled(5, [15, 30, 0, 0]);
        var landing = f.Home(0).way_Point[19];
        // Guards the setup: on a star square the capture would not happen, and the failure would
        // look like a fault in the capture rule.
        Assert.Equal(BoxType.Simple, landing.box_type);
        var green = f.Token(2, 3);
        var red = f.Token(1, 1);
        red.SetPlayerPosition(f.Home(1).way_Point.IndexOf(landing) + 1);
        green.SetPlayerPosition(f.Home(2).way_Point.IndexOf(landing) + 1);

        f.Token(0, 1).ClickOnPlayer("");

        var data = Assert.Single(f.Sent("MUK"))["data"]!;
        Assert.True(data["wk"]!.GetValue<bool>());
        // osi is the seat and okukari the token counted from 0, so red's first token is 0 and
        // green's third is 2. The KILL fields hold a single token and end up with the last entry
        // of this list.
        Assert.Equal("[{\"osi\":1,\"okukari\":0},{\"osi\":2,\"okukari\":2}]", data["kill"]!.ToJsonString());
        Assert.Equal(2, f.Gm.KILL_Player_Index);
        Assert.Equal(2, f.Gm.KILL_Kukari_Index);
    }

    [Theory]
    [InlineData("star")]
    [InlineData("start")]
    [InlineData("column")]
    [InlineData("yard")]
    public void Safe_places_are_never_captured(string place)
    {
        using var f = new LudoScreenFixture();
        f.Seat(0, 1, 2, 3);
        f.Mc.ActivePlayer = 0;
        var mover = f.Token(0, 1);
        var other = f.Token(3, 1);
        switch (place)
        {
            case "star":
                // Step 3 plus 6 is step 9, the star at index 8, where the other token is waiting.
                mover.SetPlayerPosition(3);
                f.Mc.dicenumber = 6;
                Assert.Equal(BoxType.Star, f.Home(0).way_Point[8].box_type);
                other.SetPlayerPosition(f.Home(3).way_Point.IndexOf(f.Home(0).way_Point[8]) + 1);
                break;
            case "start":
                var start = f.Home(3).way_Point[0];
                // IndexOf + 1 is the step of seat 3's start square on the mover's route; taking 2
                // off puts the mover exactly one roll of 2 before it.
                mover.SetPlayerPosition(f.Home(0).way_Point.IndexOf(start) + 1 - 2);
                f.Mc.dicenumber = 2;
                other.SetPlayerPosition(1);
                break;
            case "column":
                // The mover would reach step 54 of its own route while the other stands on step 53
                // of seat 3's route, so close step numbers must not be taken for a shared square.
                mover.SetPlayerPosition(48);
                f.Mc.dicenumber = 6;
                other.SetPlayerPosition(53);
                break;
            default:
                mover.SetPlayerPosition(0);
                f.Mc.dicenumber = 6;
                // Leaving the yard takes one step, not six. The other token stands on index 5,
                // where a plain 0 + 6 would land, so adding the roll to step 0 would report a
                // false capture.
                other.SetPlayerPosition(f.Home(3).way_Point.IndexOf(f.Home(0).way_Point[5]) + 1);
                break;
        }

        Assert.False(f.Gm.CanKill(mover));
        Assert.Empty(f.Gm.KillDataAll);
    }

    [Fact]
    public void Offline_teamup_spares_the_partner_colour()
    {
        using var f = new LudoScreenFixture("blue", 0, offline: true);
        GS.Inst.offlineMode = GS.OfflineMode.Teamup;
        f.Seat(0, 1, 2, 3);
        var mover = f.Token(0, 1);
        mover.SetPlayerPosition(15);
        f.Mc.dicenumber = 2;
        var landing = f.Home(0).way_Point[16];
        Assert.Equal(BoxType.Simple, landing.box_type);
        var green = f.Token(2, 1);
        Assert.Equal("green", green.playerHome.tokeColor);
        green.SetPlayerPosition(f.Home(2).way_Point.IndexOf(landing) + 1);
        // Only the partner stands on the landing square here, so there is nothing to capture.
        Assert.False(f.Gm.CanKill(mover));

        var yellow = f.Token(3, 1);
        yellow.SetPlayerPosition(f.Home(3).way_Point.IndexOf(landing) + 1);
        // Yellow joins green on the same square: the capture now counts, yet the list names seat 3
        // alone and still leaves the partner out.
        Assert.True(f.Gm.CanKill(mover));
        Assert.Equal("[{\"osi\":3,\"okukari\":0}]", f.Gm.KillDataAll.ToJsonString());
    }

    [Fact]
    public void A_seat_that_leaves_takes_its_tokens_off_the_board_and_out_of_the_capture_search()
    {
        using var f = new LudoScreenFixture();
        f.Seat(0, 1, 2, 3);
        var leaving = f.Home(2);
        // Copied with ToList because removing the seat empties All_player, and the tokens are
        // still needed for the checks below.
        var tokens = leaving.All_player.ToList();
        tokens[0].SetPlayerPosition(14);
        var square = leaving.way_Point[13];

        f.Mc.RemovePlayerWhenDisconnect(2);
        f.Host.StepFrames(1);

        Assert.Empty(leaving.All_player);
        Assert.DoesNotContain(f.Gm.ALLKUKARIS, t => tokens.Contains(t));
        Assert.Empty(square.PlayerAdd);
        Assert.All(tokens, t => Assert.True(t.IsDestroyed));
        Assert.Equal(Vector3.Zero, f.Gm.GetPlayerSetIndex(2).Node.LocalScale);
        // Four seats with four tokens make 16; one seat less leaves 12.
        Assert.Equal(12, f.Gm.ALLKUKARIS.Count);
    }

    [Fact]
    public void Reset_turn_empties_rings_hides_pointers_and_undoes_the_enlarged_token()
    {
        using var f = Rolled(4, [10, 12, 0, 0]);
        var panel = f.Gm.GetPlayerSetIndex(0);
        panel.ShowArrow(true);
        // The arrow, the timer and the enlarged tokens are all active before the reset, so each
        // check below sees a real change.
        f.Mc.WhenTimerStarted(0, 0);

        f.Mc.RESET_turn();

        Assert.Equal(GamePlay.None, f.Mc.gamePlaystep);
        Assert.False(panel.Arrow!.ActiveSelf);
        Assert.False(panel.timerFill!.Enabled);
        Assert.Equal(0, panel.timerFill.FillAmount);
        Assert.Equal(new Vector3(1, 1, 1), f.Token(0, 2).Node.LocalScale);
        Assert.All(f.Mc.bc.home_controller, h => Assert.Equal(MovementType.None, h.movemnt_type));
    }

    [Fact]
    public void Rejoin_data_puts_every_listed_token_on_its_square()
    {
        using var f = new LudoScreenFixture("red", 1);
        f.Seat(1, 3);
        // dvp counts squares from 0 with -1 for the yard, so each value becomes the step one
        // higher: 12 gives 13 and 56 gives the finish, 57. Numbers may also arrive as strings,
        // both in dvp and in si, and seats without a player are empty objects.
        var players = JsonNode.Parse("""
            [{}, {"si": 1, "dvp": [-1, 0, "12", 56]}, {}, {"si": "3", "dvp": [51, -1, -1, 4]}]
            """)!.AsArray();

        Assert.True(f.Mc.checkPlayerInListOrNot(players, 0));
        f.Mc.SetBoardDataWhenTimeStart(players, 1);

        Assert.Equal([0, 1, 13, 57], f.Home(1).All_player.Select(t => t.MovementStep));
        Assert.Equal([52, 0, 0, 5], f.Home(3).All_player.Select(t => t.MovementStep));
        Assert.Contains(f.Token(3, 1), f.Home(3).way_Point[51].PlayerAdd);
    }
}
