/*
 * Checks how a pot is divided into commission and six prizes. The pool is what remains after
 * commission, rounded down; each prize but the full house is its percentage of the pool, rounded
 * down, and the full house takes what is left. Fixed examples pin exact amounts, and a seeded
 * random run checks that the prizes add up to the pool for other shares. The last tests cover
 * refused input.
 */
namespace Korvo.Tambola.Tests;

public class PrizeSplitTests
{
    [Theory]
    // pot, commission %, early five, each line, four corners, full house
    [InlineData(10000, 10, 900, 1350, 1350, 2700)]
    [InlineData(1003, 10, 90, 135, 135, 272)]
    [InlineData(7, 0, 0, 1, 1, 3)]
    [InlineData(0, 10, 0, 0, 0, 0)]
    [InlineData(500, 100, 0, 0, 0, 0)]
    public void DefaultSharesRoundDownAndFullHouseTakesTheRest(long pot, int commission, long early, long line, long corners, long fullHouse)
    {
        // For a pot of 1003 at 10%, the pool is 902 (902.7 rounded down) and the commission 101.
        // Early five gets 90, the lines and corners 135 each, 630 together, so the full house gets
        // 272 rather than the 270 its 30% would give.
        PrizeSplit split = PrizeSplit.Compute(pot, commission, PrizeShares.Default);

        Assert.Equal(early, split[TambolaPattern.EarlyFive]);
        Assert.Equal(line, split[TambolaPattern.TopLine]);
        Assert.Equal(line, split[TambolaPattern.MiddleLine]);
        Assert.Equal(line, split[TambolaPattern.BottomLine]);
        Assert.Equal(corners, split[TambolaPattern.FourCorners]);
        Assert.Equal(fullHouse, split[TambolaPattern.FullHouse]);
        Assert.Equal(split.Pool, TambolaPatterns.All.Sum(p => split[p]));
        Assert.Equal(pot, split.Pool + split.Commission);
        // The invariant culture keeps the expected text independent of the machine's regional
        // settings.
        Assert.Equal(fullHouse.ToString(System.Globalization.CultureInfo.InvariantCulture), split.Text(TambolaPattern.FullHouse));
    }

    [Fact]
    public void AnySplitPaysThePoolExactly()
    {
        var random = new SeededRandomSource(3);
        for (int i = 0; i < 2000; i++)
        {
            // Five sorted cut points divide 0 to 100 into six shares that are non-negative and
            // total 100. Cuts 10, 25, 40, 55, 70 give 10, 15, 15, 15, 15, 30; equal cuts give a
            // zero share.
            int[] cuts = Enumerable.Range(0, 5).Select(_ => random.Next(101)).Order().ToArray();
            decimal[] shares = [cuts[0], cuts[1] - cuts[0], cuts[2] - cuts[1], cuts[3] - cuts[2], cuts[4] - cuts[3], 100 - cuts[4]];
            var prizeShares = new PrizeShares(shares[0], shares[1], shares[2], shares[3], shares[4], shares[5]);
            long pot = random.Next(1_000_000);
            // Tenths of a percent from 0 to 20, so fractional rates are covered as well.
            decimal commission = random.Next(201) / 10m;

            PrizeSplit split = PrizeSplit.Compute(pot, commission, prizeShares);

            Assert.Equal(split.Pool, TambolaPatterns.All.Sum(p => split[p]));
            Assert.Equal((long)decimal.Floor(pot * (100 - commission) / 100), split.Pool);
            Assert.All(TambolaPatterns.All, p => Assert.True(split[p] >= 0));
        }
    }

    /// <summary>
    /// The negative case adds up to exactly 100, so only the sign can cause its refusal.
    /// </summary>
    public static TheoryData<string, PrizeShares> BadShares => new()
    {
        { "under 100", PrizeShares.Default with { FullHouse = 29 } },
        { "over 100", PrizeShares.Default with { EarlyFive = 11 } },
        { "negative", new PrizeShares(-10, 20, 15, 15, 30, 30) },
    };

    [Theory]
    [MemberData(nameof(BadShares))]
    public void SharesMustBeNonNegativeAndAddUpToAHundred(string name, PrizeShares shares)
    {
        // Assert.Throws demands this exact exception type; a derived one such as
        // ArgumentOutOfRangeException would fail the test.
        Assert.Throws<ArgumentException>(() => PrizeSplit.Compute(1000, 10, shares));
        Assert.NotNull(name);
    }

    /// <summary>
    /// Both ends of the commission range are valid, 0 and 100 being used in the default-share
    /// cases, so -1 and 101 are the nearest refused values.
    /// </summary>
    [Theory]
    [InlineData(-1, 10)]
    [InlineData(100, -1)]
    [InlineData(100, 101)]
    public void APotOrCommissionOutOfRangeIsRefused(long pot, int commission)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PrizeSplit.Compute(pot, commission, PrizeShares.Default));
    }
}
