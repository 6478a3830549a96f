/*
 * Checks the names and call records that a game depends on. Pattern and mode names are parsed from
 * text by exact spelling, and the recorded calls must keep their order while turning bad numbers
 * away. A drawn call order must hold the full range once. The tests share no state, and the random
 * ones use a fixed seed, so a failure can be repeated.
 */
namespace Korvo.Tambola.Tests;

public class NamesAndCallsTests
{
    [Theory]
    [InlineData(TambolaPattern.EarlyFive, "early_five", "ef")]
    [InlineData(TambolaPattern.TopLine, "top", "tl")]
    [InlineData(TambolaPattern.MiddleLine, "middle", "ml")]
    [InlineData(TambolaPattern.BottomLine, "bottom", "bl")]
    [InlineData(TambolaPattern.FourCorners, "four_cor", "fc")]
    [InlineData(TambolaPattern.FullHouse, "full_house", "fh")]
    public void PatternsHaveTheirWireNames(TambolaPattern pattern, string claim, string prizeField)
    {
        Assert.Equal(claim, pattern.ClaimName());
        Assert.Equal(prizeField, pattern.PrizeField());
        Assert.True(TambolaPatterns.TryParseClaim(claim, out TambolaPattern parsed));
        Assert.Equal(pattern, parsed);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("TOP")]
    [InlineData("full house")]
    public void UnknownClaimNamesAreRefused(string? claim)
    {
        Assert.False(TambolaPatterns.TryParseClaim(claim, out _));
    }

    [Theory]
    [InlineData("normal", true, TambolaMode.Normal, 90)]
    [InlineData("blitz", true, TambolaMode.Blitz, 50)]
    [InlineData("private", false, TambolaMode.Normal, 90)]
    [InlineData("Blitz", false, TambolaMode.Normal, 90)]
    public void OnlyPublicModesCanBeAskedFor(string name, bool accepted, TambolaMode mode, int maxNumber)
    {
        Assert.Equal(accepted, TambolaModes.TryParsePublic(name, out TambolaMode parsed));
        // A refused name still leaves Normal in the out value, which is why the refused rows
        // expect a maximum of 90.
        Assert.Equal(mode, parsed);
        Assert.Equal(maxNumber, parsed.Layout().MaxNumber);
    }

    [Fact]
    public void CallsKeepTheirOrderAndRefuseRepeatsAndStrangers()
    {
        var called = new CalledNumbers(50);

        Assert.True(called.Add(17));
        Assert.True(called.Add(3));
        Assert.False(called.Add(17));
        Assert.False(called.Add(0));
        // The range is 1 to the maximum given to the constructor, so 0 and 51 fall just outside it
        // on either side.
        Assert.False(called.Add(51));
        Assert.Equal([17, 3], called.Sequence);
        Assert.Equal(3, called.Last);
        Assert.True(called.Contains(17));
        Assert.False(called.Contains(51));
        // From skips what Add would refuse instead of throwing: the second 5 and the 60 vanish,
        // leaving 5 and 9.
        Assert.Equal([5, 9], CalledNumbers.From(50, [5, 5, 60, 9]).Sequence);
    }

    [Theory]
    [InlineData(90)]
    [InlineData(50)]
    public void TheCallOrderHoldsEveryNumberOnce(int maxNumber)
    {
        var random = new SeededRandomSource(maxNumber);
        int[] first = CallOrder.Draw(maxNumber, random);

        Assert.Equal(Enumerable.Range(1, maxNumber), first.Order());
        // The same source has moved on after the first draw, so a second draw from it must give
        // another order.
        Assert.NotEqual(first, CallOrder.Draw(maxNumber, random));
    }
}
