/*
 * Plays server events into the match screen and checks the board, the panels and the messages sent
 * back. Each test makes its own MatchEventFixture, seats the players with Tad or an RJT_GTI event,
 * usually starts a turn with Uts, and then feeds clicks, events and time in the order a match
 * would. Results are read from the fixture and from the static GS.Inst, LudoGS.Inst and
 * LudoLoading.Inst. Token numbers count from 1 in Token but from 0 in Kuk, Muk and the JSON. A
 * token at MovementStep n stands on way_Point[n - 1], and 0 means the yard.
 */
using System.Numerics;
using Korvo.Game.Ludo.Match;

namespace Korvo.Client.Tests.Ludo;

public class MatchEventTests
{
    [Fact]
    public void Table_info_sets_the_own_colour_from_the_own_entry_wherever_it_stands()
    {
        using var f = new MatchEventFixture();
        // The empty entry pushes seat 2 to index 3 of pi. Using si as an index would therefore
        // pick green, so the colour has to come from the entry that matches the player.
        f.Ev("GTI", """
            {"_id":"tb9","is_teamup":false,"si":2,"bv":50,"uid":"me","gt":"normal","pi":[
              {"si":0,"uid":"a","token":"red","ui":{"un":"A","pp":"","ult":"guest","token":"red"}},
              {},
              {"si":1,"uid":"b","token":"green","ui":{"un":"B","pp":"","ult":"guest","token":"green"}},
              {"si":2,"uid":"me","token":"yellow","ui":{"un":"Me","pp":"","ult":"guest","token":"yellow"}}]}
            """);

        var gs = GS.Inst;
        Assert.Equal(("yellow", 2, 50, "tb9", "tb9"), (gs.userinfo.tokenColor, gs.userinfo.Player_Seat, gs.bootData.bootValue, gs.gameinfo.tabelId, gs.userinfo.Current_Table_ID));
        Assert.Equal(GS.GameTableType.normal, gs.gameTableType);
    }

    [Fact]
    public void Match_start_seats_the_players_with_fresh_tokens_and_the_own_seat_first()
    {
        using var f = new MatchEventFixture("green", 2);
        f.Tad(0, 1, 2, 3);

        // The list starts at the own seat and wraps around: 2, 3, then 0, 1.
        Assert.Equal([2, 3, 0, 1], f.Gm.player_list.Select(p => p.SeatIndex));
        Assert.Equal(16, f.Gm.ALLKUKARIS.Count);
        Assert.Equal(4, f.Gm.ActivePlayerList.Count);
        Assert.All(f.Gm.player_list, p => Assert.Equal(Vector3.One, p.Node.LocalScale));
        Assert.Equal("P3", f.Panel(3).UserName!.Content);
        foreach (var seat in new[] { 0, 1, 2, 3 })
        {
            var home = f.Panel(seat).PlayerHome!;
            Assert.Equal(f.ColourOf(seat), home.tokeColor);
            Assert.Equal(seat, home.player);
            Assert.All(home.All_player, t => Assert.Equal(0, t.MovementStep));
        }

        Assert.Equal(("tb1", 4, 10), (GS.Inst.gameinfo.tabelId, GS.Inst.MaxPlayer, GS.Inst.bootData.bootValue));
    }

    /// <summary>
    /// With Player_Seat at -1 the seating event must leave no tokens behind, and the next turn
    /// start is answered with an RJT request instead of a playable turn.
    /// </summary>
    [Fact]
    public void Without_a_seat_the_match_start_builds_nothing_and_a_turn_start_asks_to_rejoin()
    {
        using var f = new MatchEventFixture();
        GS.Inst.userinfo.Player_Seat = -1;
        f.Tad(0, 2);
        Assert.Empty(f.Gm.ALLKUKARIS);

        f.Uts(0, 4);
        var rjt = Assert.Single(f.Sent("RJT"));
        Assert.Equal("""{"_id":"me","gt":""}""", rjt["data"]!.ToJsonString());

        GS.Inst.isCanRejoin = true;
        f.Uts(0, 4);
        Assert.Single(f.Sent("RJT"));
    }

    [Fact]
    public void Own_turn_roll_and_move_the_only_choice_then_the_walk_of_the_move_event()
    {
        using var f = new MatchEventFixture();
        f.Tad(0, 2);
        f.Uts(0, 6);

        var own = f.Panel(0);
        Assert.True(GS.Inst.UserTurn);
        Assert.Equal(GamePlay.RollDice, f.Mc.gamePlaystep);
        Assert.True(own.Arrow!.ActiveSelf && own.DiceOf!.myTurn && own.DiceImage!.Enabled);
        Assert.Same(LudoGS.Inst.ReloadDice, own.DiceImage.Sprite);
        Assert.False(f.Panel(2).DiceOf!.myTurn);

        // The click needs one frame before RC goes out. The roll then waits for the Rc event, and
        // the token choice follows within the next half second.
        f.Host.Click(own.Dice!.Node);
        f.Host.StepFrames(1);
        Assert.Single(f.Sent("RC"));
        f.Rc(0);
        f.Host.Advance(0.5);

        // four tokens in the yard on a six: no real choice, the first one goes out
        var muk = Assert.Single(f.Sent("MUK"));
        Assert.Equal("""{"wk":false,"dv":6,"kukari":0}""", muk["data"]!.ToJsonString());
        // Dice faces are stored from index 0, so a six is picture 5.
        Assert.Same(LudoGS.Inst.dice_image[5], own.DiceImage.Sprite);

        // MUK goes both ways: the client sends its choice, and the walk comes from the event that
        // answers it. Leaving the yard uses up the whole six, so the token ends on step 1 and not
        // on step 6.
        f.Muk(0, 0, 6);
        f.Settle();
        Assert.Equal(1, f.Token(0, 1).MovementStep);
        Assert.Contains(f.Token(0, 1), f.Token(0, 1).playerHome.way_Point[0].PlayerAdd);
    }

    [Fact]
    public void Another_seats_turn_only_shows_its_roll_and_its_move()
    {
        using var f = new MatchEventFixture("red", 1);
        f.Tad(1, 3);
        f.Token(3, 2).SetPlayerPosition(10);
        f.Uts(3, 4);

        Assert.False(GS.Inst.UserTurn);
        Assert.Equal(GamePlay.None, f.Mc.gamePlaystep);
        Assert.False(f.Panel(1).DiceOf!.myTurn);
        Assert.True(f.Panel(3).DiceImage!.Enabled);
        Assert.False(f.Panel(1).DiceImage!.Enabled);

        f.Rc(3);
        f.Host.Advance(0.5);
        // The roll of another seat is only displayed. Sending MUK here would make a choice that
        // belongs to the player in seat 3.
        Assert.Empty(f.Sent("MUK"));
        // Index 1 in the event is Token(3, 2), which walks from 10 by 4 to 14.
        f.Muk(3, 1, 4);
        f.Settle();
        Assert.Equal(14, f.Token(3, 2).MovementStep);
    }

    [Fact]
    public void A_third_six_can_be_rolled_but_moves_nothing()
    {
        using var f = new MatchEventFixture();
        f.Tad(0, 2);
        // All tokens are in the yard, where a six would normally be played at once. The missing
        // MUK is therefore due to the thirdSix flag, and the full second waited is twice what an
        // ordinary roll needs to reach the choice.
        f.Uts(0, 6, thirdSix: true);
        f.Host.Click(f.Panel(0).Dice!.Node);
        f.Host.StepFrames(1);
        f.Rc(0);
        f.Host.Advance(1);

        Assert.Single(f.Sent("RC"));
        Assert.Empty(f.Sent("MUK"));
    }

    [Fact]
    public void A_turn_start_during_a_roll_cuts_it_off_before_the_token_choice()
    {
        using var f = new MatchEventFixture();
        f.Tad(0, 2);
        f.Uts(0, 6);
        f.Host.Click(f.Panel(0).Dice!.Node);
        f.Host.StepFrames(1);
        f.Rc(0);
        // After 0.1 s the dice still shows a picture from dice_anim. It is kept to prove below
        // that the stopped roll never goes on to put up its final face.
        f.Host.Advance(0.1);
        var rolling = f.Panel(0).DiceImage!.Sprite;
        Assert.Contains(rolling, LudoGS.Inst.dice_anim);

        f.Uts(2, 3);
        f.Host.Advance(1);

        Assert.Empty(f.Sent("MUK"));
        // Stopping midway must not leave the dice at an animated scale. The last rolling picture
        // stays in place but is hidden, because the image is disabled.
        Assert.Equal(Vector3.One, f.Panel(0).DiceOf!.Node.LocalScale);
        Assert.Same(rolling, f.Panel(0).DiceImage!.Sprite);
        Assert.False(f.Panel(0).DiceImage!.Enabled);
        Assert.Equal(2, f.Mc.ActivePlayer);
    }

    [Fact]
    public void Automatic_play_rolls_a_second_after_the_own_turn_starts()
    {
        using var f = new MatchEventFixture();
        f.Tad(0, 2);
        f.Host.Click(f.Panel(0).autobutton!);
        f.Host.StepFrames(1);
        Assert.Equal("""{"isAuto":true}""", Assert.Single(f.Sent("UADR"))["data"]!.ToJsonString());

        f.Uts(0, 3);
        // The two waits bracket the delay: nothing is sent at 0.9 s, and one RC has gone out by
        // 1.1 s.
        f.Host.Advance(0.9);
        Assert.Empty(f.Sent("RC"));
        f.Host.Advance(0.2);
        Assert.Single(f.Sent("RC"));
    }

    [Fact]
    public void A_capture_sends_the_captured_token_home_when_the_walk_ends()
    {
        using var f = new MatchEventFixture();
        f.Tad(0, 2);
        var mover = f.Token(0, 1);
        var victim = f.Token(2, 3);
        mover.SetPlayerPosition(10);
        var target = mover.playerHome.way_Point[12];
        // Homes number the shared squares differently, so the victim's step is looked up in its
        // own path. The added 1 turns the list index into a step.
        victim.SetPlayerPosition(victim.playerHome.way_Point.IndexOf(target) + 1);

        f.Uts(0, 3);
        // Kuk only marks the capture. The victim goes home when the walk started by Muk ends, so
        // the mark has to be there before that walk finishes.
        f.Kuk(2, 2);
        Assert.True(f.Mc.KillingToken);
        Assert.Equal(MovementProperty.Kill, f.Mc.movement_property);
        f.Muk(0, 0, 3);
        f.Settle();

        Assert.Equal(13, mover.MovementStep);
        Assert.Equal(0, victim.MovementStep);
        Assert.Contains(victim, victim.playerHome.home_point[2].PlayerAdd);
        Assert.False(f.Mc.KillingToken);
        Assert.True(mover.playerHome.killtoken);
    }

    [Fact]
    public void Two_captures_announced_before_the_walk_ends_both_go_home()
    {
        using var f = new MatchEventFixture();
        f.Tad(0, 1, 2, 3);
        var mover = f.Token(0, 2);
        mover.SetPlayerPosition(20);
        // Index 24 is step 25, where the token lands after walking 5 from step 20. Both victims
        // are placed on that square through their own paths.
        var target = mover.playerHome.way_Point[24];
        var a = f.Token(1, 1);
        var b = f.Token(3, 4);
        a.SetPlayerPosition(a.playerHome.way_Point.IndexOf(target) + 1);
        b.SetPlayerPosition(b.playerHome.way_Point.IndexOf(target) + 1);

        f.Uts(0, 5);
        f.Kuk(1, 0);
        f.Kuk(3, 3);
        f.Muk(0, 1, 5);
        f.Settle();

        Assert.Equal(25, mover.MovementStep);
        Assert.Equal((0, 0), (a.MovementStep, b.MovementStep));
        // The list keeps seat numbers in the order the captures were announced, one for each, so a
        // second capture does not overwrite the first.
        Assert.Equal([1, 3], f.Mc.killplayerid);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_capture_announced_after_its_walk_ended_is_dropped_when_the_turn_resets(bool nextMoveCaptures)
    {
        using var f = new MatchEventFixture();
        f.Tad(0, 2);
        var late = f.Token(2, 1);
        late.SetPlayerPosition(30);
        var mover = f.Token(0, 1);
        mover.SetPlayerPosition(5);
        f.Uts(0, 2);
        f.Muk(0, 0, 2);
        f.Settle();
        // The walk from 5 to 7 is already over, so no walk is left to carry this capture out and
        // the token stays on 30. If the mark survived, the following walk would wrongly send it
        // home.
        f.Kuk(2, 0);
        Assert.Equal(30, late.MovementStep);

        // The next turn: its walk (with or without a capture of its own) sends only its own capture home.
        var next = f.Token(2, 2);
        // The mover is on step 7, so way_Point[7] is the square one ahead, step 8, where its next
        // walk of 1 ends. Without a capture of its own, that walk must leave this token in place.
        next.SetPlayerPosition(next.playerHome.way_Point.IndexOf(mover.playerHome.way_Point[mover.MovementStep]) + 1);
        f.Uts(0, 1);
        Assert.False(f.Mc.KillingToken);
        Assert.Empty(f.Mc.killplayerid);
        if (nextMoveCaptures)
        {
            f.Kuk(2, 1);
        }

        f.Muk(0, 0, 1);
        f.Settle();

        Assert.Equal(30, late.MovementStep);
        Assert.Equal(nextMoveCaptures ? 0 : next.playerHome.way_Point.IndexOf(mover.playerHome.way_Point[7]) + 1, next.MovementStep);
        Assert.Equal(8, mover.MovementStep);
        Assert.False(f.Mc.KillingToken);
    }

    /// <summary>
    /// A turn start clears captures left over from a finished walk, but one whose walk is still
    /// running must survive it. The mover goes from 5 to 10, the victim's square, and two frames
    /// are enough to have it walking when the new turn arrives.
    /// </summary>
    [Fact]
    public void A_turn_that_starts_while_a_capturing_walk_is_under_way_keeps_that_capture()
    {
        using var f = new MatchEventFixture();
        f.Tad(0, 2);
        var mover = f.Token(0, 1);
        mover.SetPlayerPosition(5);
        var victim = f.Token(2, 1);
        victim.SetPlayerPosition(victim.playerHome.way_Point.IndexOf(mover.playerHome.way_Point[9]) + 1);
        f.Uts(0, 5);
        f.Kuk(2, 0);
        f.Muk(0, 0, 5);
        f.Host.StepFrames(2);
        Assert.True(mover.IsWalking);
        f.Uts(2, 3);
        f.Settle();

        Assert.Equal((10, 0), (mover.MovementStep, victim.MovementStep));
    }

    [Fact]
    public void Turn_end_and_a_leaving_seat()
    {
        using var f = new MatchEventFixture();
        f.Tad(0, 1, 2, 3);
        f.Uts(0, 2);
        Assert.True(f.Panel(0).timerFill!.Enabled);

        f.Ev("TUT", "{}");
        Assert.Equal(GamePlay.None, f.Mc.gamePlaystep);
        Assert.All(f.Gm.ActivePlayerList, p => Assert.False(p.timerFill!.Enabled || p.Arrow!.ActiveSelf));

        // The seat comes as a string here and must still be read as 3. Its four tokens leave the
        // common list too, which drops from 16 to 12.
        f.Ev("LT", """{"si":"3"}""");
        Assert.Equal(Vector3.Zero, f.Panel(3).Node.LocalScale);
        Assert.Empty(f.Panel(3).PlayerHome!.All_player);
        Assert.Equal(12, f.Gm.ALLKUKARIS.Count);
    }

    [Fact]
    public void Rejoin_rebuilds_the_board_and_restarts_the_running_turn_part_elapsed()
    {
        using var f = new MatchEventFixture("red", 1);
        GS.Inst.isCanRejoin = true;
        f.Tad(1, 3);
        // This step is known only locally. The rebuild must replace it with the position from the
        // event, and none of the old token objects may remain in the list.
        f.Token(1, 1).SetPlayerPosition(40);
        var stale = f.Gm.ALLKUKARIS.ToList();

        // Positions in the event start at 0 for the first square, with -1 for the yard, so each
        // becomes a step by adding 1: -1, 0, 11, 56 turn into 0, 1, 12, 57.
        f.Ev("RJT_GTI", "{\"winner_declare\":false," + RejoinFields(f, "[-1,0,11,56]", "[50,-1,-1,3]") +
            ",\"tos\":1,\"uldv\":4,\"Timer\":12,\"tt\":30,\"leave_players\":[],\"partner_left\":false,\"isAuto\":false,\"r_status\":\"\"}");
        f.Host.StepFrames(3);

        Assert.False(GS.Inst.isCanRejoin);
        Assert.Equal(8, f.Gm.ALLKUKARIS.Count);
        Assert.DoesNotContain(f.Gm.ALLKUKARIS, stale.Contains);
        Assert.Equal([0, 1, 12, 57], f.Panel(1).PlayerHome!.All_player.Select(t => t.MovementStep));
        Assert.Equal([51, 0, 0, 4], f.Panel(3).PlayerHome!.All_player.Select(t => t.MovementStep));
        Assert.Contains(f.Token(3, 1), f.Token(3, 1).playerHome.way_Point[50].PlayerAdd);
        Assert.Equal(2, f.Mc.match_detail.player_info.Count);

        // 18 of the 30 s have run: the ring restarts at 1 - 18/26 and the own dice can be rolled
        Assert.Equal(18, f.Mc.timerstart);
        // The expected fill is about 0.31. The range, from 17.9 to 18.2 elapsed seconds, leaves
        // room for the frames stepped since the event.
        Assert.InRange(f.Panel(1).timerFill!.FillAmount, 1 - (18.2f / 26), 1 - (17.9f / 26));
        Assert.Equal(GamePlay.RollDice, f.Mc.gamePlaystep);
        Assert.True(f.Panel(1).DiceOf!.myTurn && GS.Inst.UserTurn);
        Assert.Equal(4, f.Mc.dicenumber);
        Assert.Equal(Vector3.Zero, LudoLoading.Inst!.Node.LocalScale);
    }

    [Fact]
    public void Rejoin_after_the_roll_offers_the_move_and_with_one_second_left_restarts_no_turn()
    {
        using var f = new MatchEventFixture();
        // The status RD makes the client go straight to the token choice. With a 3, the yard
        // tokens are stuck and only index 3, on step 8, can move, so MUK is sent without a click.
        f.Ev("RJT_GTI", "{\"winner_declare\":false," + RejoinFields(f, "[-1,-1,-1,7]", "[-1,-1,-1,-1]", 0, 2) +
            ",\"tos\":0,\"uldv\":3,\"Timer\":1,\"tt\":26,\"leave_players\":[],\"partner_left\":false,\"isAuto\":false,\"r_status\":\"RD\"}");
        f.Host.StepFrames(3);

        Assert.False(f.Panel(0).timerFill!.Enabled);
        var muk = Assert.Single(f.Sent("MUK"));
        Assert.Equal(3, muk["data"]!["kukari"]!.GetValue<int>());
        Assert.Same(LudoGS.Inst.dice_image[2], f.Panel(0).DiceImage!.Sprite);
    }

    [Fact]
    public void Rejoin_without_the_own_seat_leaves_the_board_without_a_turn_and_a_decided_match_asks_for_the_result()
    {
        using var f = new MatchEventFixture();
        // The loading screen is opened first so that its zero scale below proves the rejoin closes
        // it even when the own seat is missing from pi.
        LudoLoading.Inst!.OpenLoadingScreen("Please wait..");
        f.Ev("RJT_GTI", "{\"winner_declare\":false,\"ap\":2,\"is_teamup\":false,\"bv\":10,\"_id\":\"tb1\",\"gt\":\"normal\",\"pi\":[" +
            f.Entry(2, "[-1,-1,-1,-1]") + "],\"si\":0,\"uid\":\"me\",\"tos\":2,\"uldv\":3,\"Timer\":20,\"tt\":26}");
        f.Host.StepFrames(3);
        Assert.Equal(Vector3.Zero, LudoLoading.Inst.Node.LocalScale);
        Assert.Equal(GamePlay.None, f.Mc.gamePlaystep);
        Assert.False(f.Panel(2).timerFill!.Enabled);

        f.Ev("RJT_GTI", """{"winner_declare":true}""");
        f.Host.StepFrames(2);
        Assert.Single(f.Sent("GGML"));
    }

    /// <summary>
    /// Returns the middle of an RJT_GTI object without its outer braces, so callers add the turn
    /// fields around it. The empty entry between the two players checks that blank seats are
    /// skipped. The default seats 1 and 3 suit a fixture whose own seat is 1.
    /// </summary>
    private static string RejoinFields(MatchEventFixture f, string ownDvp, string otherDvp, int own = 1, int other = 3) =>
        "\"ap\":2,\"is_teamup\":false,\"bv\":10,\"_id\":\"tb1\",\"gt\":\"normal\",\"pi\":[" + f.Entry(own, ownDvp) + ",{}," +
        f.Entry(other, otherDvp) + "],\"si\":" + own + ",\"uid\":\"me\"";
}
