using System.Numerics;
using Korvo.Game.Ludo.Match;

namespace Korvo.Client.Tests.Offline;

public class OfflinePlayingTests
{
    // The opening turn of seat 0 (all tokens in the yard): the yard rule's coin says no six, then a plain 3.
    private static readonly int[] Opening = [2, 3];

    private static Func<Random> Dice(params int[] draws) => () => new ScriptedRandom([.. Opening, .. draws]);

    private static void Place(OfflineMatchFixture f, int seat, params int[] steps)
    {
        for (var k = 0; k < steps.Length; k++)
        {
            f.Token(seat, k + 1).SetPlayerPosition(steps[k]);
        }
    }

    /// <summary>Taps the active seat's dice and runs until the next turn waits for its roll; returns that seat.</summary>
    private static int RollAndPass(OfflineMatchFixture f)
    {
        f.Roll();
        Assert.True(f.RunToNextRoll(), "the turn never passed");
        return f.Mc.ActivePlayer;
    }

    [Theory]
    [InlineData(2, new[] { 0, 2 }, new[] { "Ana", "Ben" })]
    [InlineData(3, new[] { 0, 1, 2 }, new[] { "Ana", "Ben", "Cal" })]
    [InlineData(4, new[] { 0, 1, 2, 3 }, new[] { "Ana", "Ben", "Cal", "Dev" })]
    public void The_table_seats_the_named_players_and_seat_zero_rolls_first(int players, int[] seats, string[] names)
    {
        using var f = new OfflineMatchFixture(players);

        Assert.Equal(0, GS.Inst.userinfo.Player_Seat);
        Assert.Equal(players, GS.Inst.MaxPlayer);
        Assert.False(LudoLoading.Inst!.IsOpen);
        for (var s = 0; s < 4; s++)
        {
            var panel = f.Panel(s);
            var i = Array.IndexOf(seats, s);
            if (i < 0)
            {
                Assert.Equal(Vector3.Zero, panel.Node.LocalScale);
                continue;
            }

            Assert.Equal(Vector3.One, panel.Node.LocalScale);
            Assert.Equal(names[i], panel.UserName!.Content);
            Assert.Equal(Vector3.Zero, panel.Node.Find("BG/ChatOption")!.LocalScale);
            Assert.Equal(4, f.Home(s).All_player.Count);
            Assert.Equal(s, f.Home(s).player);
            Assert.Equal(LudoColors.After("blue", s), f.Home(s).tokeColor);
        }

        Assert.False(f.Panel(0).autobutton!.ActiveSelf);
        Assert.Equal(Vector3.Zero, f.Host.FindRequired("Canvas/Header/EmojiBtn").LocalScale);
        Assert.Equal(Vector3.Zero, f.Host.FindRequired("Canvas/Header/ChatBtn").LocalScale);
        Assert.Equal(Vector3.One, f.Host.FindRequired("Canvas/Header/ExitBtn").LocalScale);
        Assert.Equal(seats, f.Mc.match_detail.player_info.Select(p => p.id));
        Assert.True(f.WaitsForRoll(0));
        Assert.True(f.Panel(0).Arrow!.ActiveSelf);
        Assert.All(seats.Skip(1), s => Assert.False(f.Panel(s).DiceOf!.myTurn));
    }

    [Fact]
    public void Two_players_alternate_between_seats_zero_and_two()
    {
        // Every draw is a plain 3 with all tokens in the yard: nobody moves.
        using var f = new OfflineMatchFixture(2, random: Dice([.. Enumerable.Range(0, 6).SelectMany(_ => Opening)]));
        var order = new List<int> { f.Mc.ActivePlayer };
        for (var i = 0; i < 6; i++)
        {
            order.Add(RollAndPass(f));
        }

        Assert.Equal([0, 2, 0, 2, 0, 2, 0], order);
        Assert.Equal(3, f.Mc.dicenumber);
    }

    [Fact]
    public void A_six_earns_one_more_turn_and_a_six_with_no_move_passes()
    {
        // A six from the yard: token 1 leaves it and seat 0 plays again; a 2 walks and passes to seat 2 (a plain 4
        // from the yard); then seat 0's tokens cannot move the six it throws: the turn passes.
        using var f = new OfflineMatchFixture(2, random: Dice(1, 2, 2, 4, 6));
        f.Engine.SetUTS(0);
        Assert.Equal(6, f.Mc.dicenumber);

        Assert.Equal(0, RollAndPass(f));
        Assert.Equal(1, f.Token(0, 1).MovementStep);
        Assert.Equal(2, RollAndPass(f));
        Assert.Equal(3, f.Token(0, 1).MovementStep);

        Place(f, 0, 53, 57, 55, 54);
        Assert.Equal(0, RollAndPass(f));
        Assert.Equal(6, f.Mc.dicenumber);
        Assert.Equal(2, RollAndPass(f));
        Assert.Equal(0, f.Mc.LastDiceNumber);
        Assert.Equal([53, 57, 55, 54], f.Home(0).All_player.Select(t => t.MovementStep));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(6, true)]
    public void A_capture_earns_one_more_turn_also_with_a_six(int dice, bool six)
    {
        using var f = new OfflineMatchFixture(2, random: Dice(dice, 2));
        Place(f, 0, 10, 57, 57, 57);

        // Seat 2's token stands on seat 0's step 10 + dice, a plain square of the track.
        var target = f.Home(0).way_Point[10 + dice - 1];
        Assert.Equal(BoxType.Simple, target.box_type);
        var victim = f.Token(2, 1);
        victim.SetPlayerPosition(f.Home(2).way_Point.IndexOf(target) + 1);
        f.Engine.SetUTS(0);
        Assert.Equal(dice, f.Mc.dicenumber);

        Assert.Equal(0, RollAndPass(f));
        Assert.Equal(0, victim.MovementStep);
        Assert.True(f.Home(0).killtoken);
        Assert.Equal(six ? 6 : dice, f.Mc.LastDiceNumber);

        // One extra turn only: a plain 2 then passes to seat 2.
        Assert.Equal(2, RollAndPass(f));
    }

    [Fact]
    public void A_six_that_finishes_a_token_earns_one_more_turn()
    {
        using var f = new OfflineMatchFixture(2, random: Dice(6, 2));
        Place(f, 0, 51, 0, 0, 0);
        f.Engine.SetUTS(0);

        // Dice 6 offers the token on 51 (to the finish) and the yard: the player taps the runner.
        f.Roll();
        Assert.True(f.Host.RunUntil(() => f.Offered().Count > 0, 2));
        f.Host.Click(f.Token(0, 1).Player_image!.Node);
        Assert.True(f.RunToNextRoll());
        Assert.Equal(57, f.Token(0, 1).MovementStep);
        Assert.Equal(0, f.Mc.ActivePlayer);

        Assert.Equal(2, RollAndPass(f));
    }

    [Fact]
    public void The_third_six_in_a_row_passes_without_a_move_and_the_next_six_counts_afresh()
    {
        // Seat 0: one token out, three finished. Sixes: 5 → 11 → 17, the third six moves nothing.
        // Seat 2 (yard): plain 3. Seat 0: six again moves and earns a turn; then 2 passes.
        using var f = new OfflineMatchFixture(2, random: Dice(6, 6, 6, 2, 3, 6, 2));
        Place(f, 0, 5, 57, 57, 57);
        f.Engine.SetUTS(0);

        Assert.Equal(0, RollAndPass(f));
        Assert.Equal(0, RollAndPass(f));
        Assert.Equal(17, f.Token(0, 1).MovementStep);
        Assert.Equal(3, f.Home(0).numberofturn);
        Assert.Equal(2, RollAndPass(f));
        Assert.Equal(17, f.Token(0, 1).MovementStep);
        Assert.Equal(0, f.Home(0).numberofturn);

        Assert.Equal(0, RollAndPass(f));
        Assert.Equal(1, f.Home(0).numberofturn);
        Assert.Equal(0, RollAndPass(f));
        Assert.Equal(23, f.Token(0, 1).MovementStep);
        Assert.Equal(2, RollAndPass(f));
    }

    [Fact]
    public void Single_finishers_get_crowns_in_order_the_turn_skips_them_and_the_last_player_gets_none()
    {
        // Seat 0 finishes with a 1 (crown "1"); seats 1, 2, 3 throw plain 3s from the yard; the turn then skips
        // seat 0. Seats 1 and 2 finish next (crowns "2" and "3") and the match is decided.
        int[] yard3 = [2, 3];
        using var f = new OfflineMatchFixture(4, random: () => new ScriptedRandom(
            [.. Opening, 1, .. yard3, .. yard3, .. yard3, 1, 1]), before: gs => gs.offlinedata.WinnerNumber = 2);
        Place(f, 0, 57, 57, 57, 56);
        f.Engine.SetUTS(0);

        Assert.Equal(1, RollAndPass(f));
        Assert.True(f.Home(0).WinnerCrown!.ActiveSelf);
        Assert.Equal("1", f.Home(0).WinnerNumber!.Content);
        Assert.Equal(1, f.Home(0).playerrank);
        Assert.Equal(1, GS.Inst.offlinedata.WinnerNumber);

        Assert.Equal(2, RollAndPass(f));
        Assert.Equal(3, RollAndPass(f));
        Assert.Equal(1, RollAndPass(f));

        Place(f, 1, 57, 56, 57, 57);
        Place(f, 2, 56, 57, 57, 57);
        f.Engine.SetUTS(1);
        Assert.Equal(2, RollAndPass(f));
        Assert.Equal("2", f.Home(1).WinnerNumber!.Content);
        f.Roll();
        f.Host.Advance(3);

        Assert.True(f.Engine.winnerDeclare);
        Assert.Equal("3", f.Home(2).WinnerNumber!.Content);
        Assert.Equal(3, f.Home(2).playerrank);
        Assert.False(f.Home(3).WinnerCrown!.ActiveSelf);
        Assert.Equal(0, f.Home(3).playerrank);
        Assert.Equal(0, GS.Inst.offlinedata.WinnerNumber);
        Assert.NotEqual(GamePlay.RollDice, f.Mc.gamePlaystep);
        Assert.All(Enumerable.Range(0, 4), s => Assert.False(f.Panel(s).DiceOf!.myTurn && f.Mc.ActivePlayer != 2));

        // No turn starts any more.
        f.Engine.SetUTS(3);
        Assert.Equal(2, f.Mc.ActivePlayer);
    }

    [Fact]
    public void Two_players_are_decided_by_the_first_finisher()
    {
        using var f = new OfflineMatchFixture(2, random: Dice(4));
        Place(f, 0, 53, 57, 57, 57);
        f.Engine.SetUTS(0);
        f.Roll();
        f.Host.Advance(3);

        Assert.True(f.Engine.winnerDeclare);
        Assert.Equal("1", f.Home(0).WinnerNumber!.Content);
        Assert.False(f.Home(2).WinnerCrown!.ActiveSelf);
        Assert.Equal(0, f.Mc.ActivePlayer);
        Assert.NotEqual(GamePlay.RollDice, f.Mc.gamePlaystep);
    }

    [Fact]
    public void Teamup_a_seat_whose_tokens_are_home_moves_its_partners_and_both_homes_show_win()
    {
        using var f = new OfflineMatchFixture(4, GS.OfflineMode.Teamup, random: Dice(3, 1, 6, 1));

        // Blue (seat 0) with every token home draws a plain 3, though green's tokens on 10 and 13 would block it.
        Place(f, 2, 57, 57, 10, 13);
        Place(f, 0, 57, 57, 57, 57);
        f.Engine.SetUTS(0);
        Assert.Equal(3, f.Mc.dicenumber);

        // Blue's last token arrives first: nothing is shown and blue plays again at once.
        Place(f, 2, 57, 57, 50, 57);
        Place(f, 0, 57, 57, 57, 56);
        f.Engine.SetUTS(0);
        Assert.Equal(0, RollAndPass(f));
        Assert.True(f.Home(0).teamUPWin);
        Assert.False(f.Home(0).WinnerCrown!.ActiveSelf);
        Assert.False(f.Engine.winnerDeclare);

        // Blue's six moves green's token, and the six earns blue another turn.
        Assert.Equal(0, RollAndPass(f));
        Assert.Equal(56, f.Token(2, 3).MovementStep);

        // Blue's 1 brings green's last token home: both homes show "Win" and the match is over.
        f.Roll();
        f.Host.Advance(3);

        Assert.Equal(57, f.Token(2, 3).MovementStep);
        Assert.True(f.Engine.winnerDeclare);
        foreach (var colour in new[] { "blue", "green" })
        {
            Assert.True(f.HomeOf(colour).WinnerCrown!.ActiveSelf);
            Assert.Equal("Win", f.HomeOf(colour).WinnerNumber!.Content);
            Assert.Equal(0, f.HomeOf(colour).playerrank);
        }

        Assert.False(f.HomeOf("red").WinnerCrown!.ActiveSelf);
        Assert.False(f.HomeOf("yellow").WinnerCrown!.ActiveSelf);
        Assert.NotEqual(GamePlay.RollDice, f.Mc.gamePlaystep);
    }
}
