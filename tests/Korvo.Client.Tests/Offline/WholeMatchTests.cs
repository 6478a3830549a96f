/*
 * Plays whole matches on the headless host and checks how they end. Each test builds an
 * OfflineMatchFixture with a seeded dice and hands it to Play, which steps the virtual clock frame
 * by frame, clicks the waiting dice or a ringed token, and records turns, partner moves and the
 * order of crowns in a MatchLog. Once the engine declares the result, the test compares that log
 * with the final state of the homes: ranks and crowns in single mode, two "Win" homes in team-up
 * mode.
 */
using Korvo.Game.Ludo.Match;

namespace Korvo.Client.Tests.Offline;

/// <summary>Pass-and-play matches played to the end by a simple player that taps the dice and the tokens.</summary>
public class WholeMatchTests
{
    /// <summary>What a played match looked like.</summary>
    private sealed class MatchLog
    {
        public int Turns;
        /// <summary>
        /// Clicks on a token whose home belongs to another seat than the active one.
        /// </summary>
        public int PartnerMoves;
        public List<int> FinishOrder = [];
    }

    /// <summary>
    /// Plays until the match is decided: taps the dice of the seat whose turn it is and, when asked, the most
    /// advanced ringed token, always through real clicks. Fails when a turn makes no progress.
    /// </summary>
    private static MatchLog Play(OfflineMatchFixture f, double frame = 1.0 / 30)
    {
        var log = new MatchLog();
        // Unused seats have panels too, so the list keeps just those among the active players.
        var seats = Enumerable.Range(0, 4).Where(s => f.Gm.ActivePlayerList.Contains(f.Panel(s))).ToList();
        var lastProgress = f.Host.VirtualClock.Elapsed.TotalSeconds;
        var turnSeen = false;
        while (!f.Engine.winnerDeclare)
        {
            f.Host.VirtualClock.Advance(TimeSpan.FromSeconds(frame));
            f.Host.RunFrame();
            var now = f.Host.VirtualClock.Elapsed.TotalSeconds;
            var mc = f.Mc;
            if (mc.gamePlaystep == GamePlay.RollDice && f.Panel(mc.ActivePlayer).DiceOf!.myTurn)
            {
                // The dice can wait for more than one frame, so the flag counts the turn on the
                // first of them and is cleared when the wait ends.
                if (!turnSeen)
                {
                    log.Turns++;
                    turnSeen = true;
                }

                f.Host.Click(f.Panel(mc.ActivePlayer).Dice!.Node);
                lastProgress = now;
                // Skips the crown scan and the limits below for this frame; a crown that is still
                // showing is picked up on a later one.
                continue;
            }

            turnSeen = false;
            if (mc.gamePlaystep == GamePlay.PlayerMovement)
            {
                var offered = f.Offered();
                if (offered.Count > 0)
                {
                    // With ringed tokens on 12 and 40 this picks the one on 40. Favouring the
                    // leader brings tokens home one after another and keeps the match short.
                    var pick = offered.OrderByDescending(t => t.MovementStep).First();
                    if (pick.playerHome.player != mc.ActivePlayer)
                    {
                        log.PartnerMoves++;
                    }

                    f.Host.Click(pick.Player_image!.Node);
                    lastProgress = now;
                }
            }

            // Time spent handing the turn over counts as progress, so it cannot trip the
            // ten-second limit below.
            if (mc.gamePlaystep == GamePlay.PassTurn)
            {
                lastProgress = now;
            }

            // The loop condition is tested before each frame, so the frame that decides the match
            // still gets here and its crown can be logged. The Contains check keeps a seat from
            // being added again on later frames.
            foreach (var s in seats)
            {
                if (f.Home(s).WinnerCrown!.ActiveSelf && !log.FinishOrder.Contains(s))
                {
                    log.FinishOrder.Add(s);
                }
            }

            // The ten seconds are virtual time since the last click or passing turn. The turn
            // limit below catches the other case, a match that keeps moving but never finishes.
            Assert.True(now - lastProgress < 10, $"turn of seat {mc.ActivePlayer} stuck in {mc.gamePlaystep} after {log.Turns} turns");
            Assert.True(log.Turns < 5000, "the match does not end");
        }

        // Decided: no turn starts again.
        f.Host.Advance(3);
        foreach (var s in seats)
        {
            Assert.False(f.Panel(s).DiceOf!.myTurn && f.Mc.gamePlaystep == GamePlay.RollDice && f.Mc.ActivePlayer != s);
        }

        Assert.Empty(f.Errors);
        return log;
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 5)]
    [InlineData(4, 8)]
    public void Single_matches_end_with_a_crown_for_every_player_but_the_last(int players, int seed)
    {
        using var f = new OfflineMatchFixture(players, random: () => new Random(seed));
        var log = Play(f);

        // Two players sit opposite each other on seats 0 and 2; three and four fill the seats from
        // 0 upwards.
        var seats = players switch { 2 => new[] { 0, 2 }, 3 => [0, 1, 2], _ => [0, 1, 2, 3] };
        var crowned = seats.Where(s => f.Home(s).WinnerCrown!.ActiveSelf).ToList();
        Assert.Equal(players - 1, crowned.Count);
        Assert.Equal(players - 1, log.FinishOrder.Count);
        for (var i = 0; i < log.FinishOrder.Count; i++)
        {
            var home = f.Home(log.FinishOrder[i]);
            // Ranks start at 1 in the order the crowns appeared, so the log, the rank and the
            // crown's text must all agree.
            Assert.Equal(i + 1, home.playerrank);
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), home.WinnerNumber!.Content);
            Assert.All(home.All_player, t => Assert.Equal(57, t.MovementStep));
        }

        var last = seats.Except(crowned).Single();
        Assert.Equal(0, f.Home(last).playerrank);
        // The match ends without the last player finishing: rank 0 means unranked, and at least
        // one token is still short of 57.
        Assert.Contains(f.Home(last).All_player, t => t.MovementStep != 57);
        Assert.Equal(0, GS.Inst.offlinedata.WinnerNumber);
        Assert.Equal(0, log.PartnerMoves);
    }

    [Fact]
    public void A_teamup_match_ends_with_both_homes_of_one_team_showing_win()
    {
        using var f = new OfflineMatchFixture(4, GS.OfflineMode.Teamup, random: () => new Random(21));
        var log = Play(f);

        var winners = Enumerable.Range(0, 4).Where(s => f.Home(s).WinnerCrown!.ActiveSelf).ToList();
        Assert.Equal(2, winners.Count);
        // Partners sit two seats apart, so the ascending pair must be 0 and 2 or 1 and 3.
        Assert.Equal(2, winners[1] - winners[0]);
        foreach (var s in winners)
        {
            Assert.Equal("Win", f.Home(s).WinnerNumber!.Content);
            Assert.All(f.Home(s).All_player, t => Assert.Equal(57, t.MovementStep));
            Assert.Equal(0, f.Home(s).playerrank);
        }

        // Makes sure this seed really exercises the partner rule; a match without such a move
        // would leave it untested.
        Assert.True(log.PartnerMoves > 0, "no seat moved its partner's tokens");
    }
}
