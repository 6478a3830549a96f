/*
 * Checks the pass-and-play dice and extra-turn rules without a screen, calling OfflineRules
 * directly on small sets of tokens. Two tests draw 24000 values from a seeded Random and compare
 * the counts with the expected odds. The others pass a ScriptedRandom, which fixes each draw and
 * fails if the rule asks for more draws than the script holds, so they also check how many draws
 * are made. A token is given as its step, 0 for the yard and 57 for home, plus a flag for standing
 * on a star.
 */
using Korvo.Game.Ludo.Offline;

namespace Korvo.Client.Tests.Offline;

public class OfflineRulesTests
{
    private static OfflineToken[] Tokens(params int[] steps) => [.. steps.Select(s => new OfflineToken(s, false))];

    /// <summary>
    /// Counts are indexed by the value itself, so cell 0 must stay empty and a value above 6 would
    /// throw.
    /// </summary>
    private static int[] Histogram(OfflineToken[] tokens, int draws, int seed)
    {
        var random = new Random(seed);
        var counts = new int[7];
        for (var i = 0; i < draws; i++)
        {
            counts[OfflineRules.DiceValue(tokens, random)]++;
        }

        return counts;
    }

    [Fact]
    public void A_seat_with_every_token_in_the_yard_throws_six_seven_times_in_twelve()
    {
        var counts = Histogram(Tokens(0, 0, 0, 0), 24000, seed: 7);

        Assert.Equal(0, counts[0]);
        // A coin gives the six half the time and the plain draw adds a sixth of the other half:
        // 1/2 + 1/12 = 7/12, and 24000 * 7/12 = 14000. Each other value gets 1/12, which is 2000.
        Assert.InRange(counts[6], 14000 - 300, 14000 + 300);
        for (var v = 1; v <= 5; v++)
        {
            Assert.InRange(counts[v], 2000 - 200, 2000 + 200);
        }
    }

    /// <summary>
    /// One token out of the yard, or finished on 57, is enough to switch off the yard rule. No row
    /// has two tokens on the track, so no value is blocked and each expects 24000 / 6 = 4000.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 20 })]
    [InlineData(new[] { 0, 0, 0, 53 })]
    [InlineData(new[] { 57, 57, 57, 57 })]
    [InlineData(new[] { 0, 0, 0, 57 })]
    public void Otherwise_every_value_comes_one_time_in_six(int[] steps)
    {
        var counts = Histogram(Tokens(steps), 24000, seed: 11);

        for (var v = 1; v <= 6; v++)
        {
            Assert.InRange(counts[v], 4000 - 250, 4000 + 250);
        }
    }

    /// <summary>
    /// The search for a free value starts at 1, not at the drawn value: 10 and 13 block a 3, which
    /// becomes 1, while 10, 11 and 12 block both 1 and 2, so either becomes 3. A star under the
    /// target lifts the block, as do targets such as 53, and a yard token does not count as 3 steps
    /// behind a token on 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 13 }, "", 3, 1)]
    [InlineData(new[] { 10, 13 }, "13", 3, 3)]
    [InlineData(new[] { 10, 11, 12 }, "", 1, 3)]
    [InlineData(new[] { 10, 11, 12 }, "", 2, 3)]
    [InlineData(new[] { 10, 11, 12 }, "", 4, 4)]
    [InlineData(new[] { 10, 11, 12 }, "11 12", 1, 1)]
    [InlineData(new[] { 13, 10 }, "", 3, 1)]
    [InlineData(new[] { 12, 12 }, "", 6, 6)]
    [InlineData(new[] { 49, 53 }, "", 4, 4)]
    [InlineData(new[] { 50, 51 }, "", 1, 2)]
    [InlineData(new[] { 0, 3, 0, 0 }, "", 3, 3)]
    [InlineData(new[] { 5, 57, 57, 57 }, "", 6, 6)]
    public void A_value_that_puts_an_own_token_on_another_is_replaced_by_the_first_free_one(int[] steps, string stars,
        int drawn, int expected)
    {
        var starSteps = stars.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        OfflineToken[] tokens = [.. steps.Select(s => new OfflineToken(s, starSteps.Contains(s)))];

        Assert.Equal(expected, OfflineRules.DiceValue(tokens, new ScriptedRandom(drawn)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void When_every_value_is_blocked_the_plain_draw_stands(int drawn)
    {
        // Distances 1, 2, 3, 4, 5 and 6 all occur between 10, 11, 14 and 16.
        var tokens = Tokens(10, 11, 14, 16);
        // Proves the set-up first: with any value left free, the assertion below could pass
        // without reaching the fallback.
        Assert.All(Enumerable.Range(1, 6), d => Assert.True(OfflineRules.IsBlocked(d, tokens)));

        Assert.Equal(drawn, OfflineRules.DiceValue(tokens, new ScriptedRandom(drawn)));
    }

    [Fact]
    public void The_yard_rule_draws_the_six_first_then_a_plain_value()
    {
        // The one-value script shows that a coin of 1 gives the six with no second draw. A coin of
        // 2 is followed by a plain draw, here 4.
        Assert.Equal(6, OfflineRules.DiceValue(Tokens(0, 0, 0, 0), new ScriptedRandom(1)));
        Assert.Equal(4, OfflineRules.DiceValue(Tokens(0, 0, 0, 0), new ScriptedRandom(2, 4)));
    }

    [Theory]
    [InlineData(6, false, false, true)]
    [InlineData(5, true, false, true)]
    [InlineData(5, false, true, true)]
    [InlineData(6, true, true, true)]
    [InlineData(0, false, false, false)]
    [InlineData(5, false, false, false)]
    public void A_six_a_capture_or_an_arrival_earns_one_more_turn(int lastDice, bool captured, bool destination, bool again)
    {
        Assert.Equal(again, OfflineRules.PlaysAgain(finished: false, lastDice, captured, destination));
        // A finished seat gets no extra turn, whatever it threw, captured or brought home.
        Assert.False(OfflineRules.PlaysAgain(finished: true, lastDice, captured, destination));
    }
}
