/*
 * Checks who plays next and how sixes add up. The turn tests combine SeatOrder, which gives the
 * seats in play, with a predicate that NextSeat uses to pass over seats that are empty or
 * finished.
 */
using Korvo.Ludo.Rules;

namespace Korvo.Ludo.Tests.Rules;

public class LudoTurnsTests
{
    /// <summary>
    /// Finished seats are given as a list split by spaces. With four players, seat 2 active and "0
    /// 1 3" finished, the search passes 3, 0 and 1 and comes back to 2 itself.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "", 2)]
    [InlineData(2, 2, "", 0)]
    [InlineData(3, 2, "", 0)]
    [InlineData(3, 0, "1", 2)]
    [InlineData(4, 3, "", 0)]
    [InlineData(4, 3, "0", 1)]
    [InlineData(4, 0, "1 2", 3)]
    [InlineData(4, 1, "2 3", 0)]
    [InlineData(4, 2, "1 2 3", 0)]
    [InlineData(4, 2, "0 1 3", 2)]
    [InlineData(3, 3, "", 0)]
    [InlineData(2, 1, "", 2)]
    public void The_turn_passes_along_the_seats_in_play_over_finished_players(int players, int active, string finished, int next)
    {
        var done = finished.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        var seats = LudoTurns.SeatOrder(players);

        Assert.Equal(next, LudoTurns.NextSeat(active, s => seats.Contains(s) && !done.Contains(s)));
    }

    [Theory]
    [InlineData(2, new[] { 0, 2 })]
    [InlineData(3, new[] { 0, 1, 2 })]
    [InlineData(4, new[] { 0, 1, 2, 3 })]
    public void Two_players_sit_opposite_three_take_the_first_three_seats(int players, int[] seats) =>
        Assert.Equal(seats, LudoTurns.SeatOrder(players));

    [Fact]
    public void Sixes_are_counted_in_a_row_and_any_other_value_starts_again()
    {
        var count = 0;
        var seen = new List<int>();
        var third = new List<bool>();
        foreach (var d in new[] { 6, 6, 6, 6, 2, 6 })
        {
            // The count is fed back in on each throw, so the 2 resets it to 0 and the last 6
            // starts again at 1.
            count = LudoTurns.SixesInARow(count, d);
            seen.Add(count);
            third.Add(LudoTurns.IsThirdSix(count));
        }

        Assert.Equal([1, 2, 3, 4, 0, 1], seen);
        // A count of 4 is still reported as a third six, so the caller has to reset the count when
        // the turn ends.
        Assert.Equal([false, false, true, true, false, false], third);
    }
}
