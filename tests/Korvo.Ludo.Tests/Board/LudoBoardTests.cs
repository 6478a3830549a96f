using Korvo.Ludo.Board;

namespace Korvo.Ludo.Tests.Board;

public class LudoBoardTests
{
    [Theory]
    [InlineData(LudoColor.Red, 1, 0)]
    [InlineData(LudoColor.Green, 1, 13)]
    [InlineData(LudoColor.Yellow, 1, 26)]
    [InlineData(LudoColor.Blue, 1, 39)]
    [InlineData(LudoColor.Blue, 14, 0)]      // blue wraps past the end of the track onto red's start
    [InlineData(LudoColor.Blue, 51, 37)]     // last track square, just before blue's start
    [InlineData(LudoColor.Red, 51, 50)]
    [InlineData(LudoColor.Red, 52, -1)]      // home column
    [InlineData(LudoColor.Red, 57, -1)]      // finish
    [InlineData(LudoColor.Green, 0, -1)]     // yard
    public void Track_square_of_a_step(LudoColor color, int step, int square) =>
        Assert.Equal(square, LudoBoard.TrackSquare(color, step));

    [Fact]
    public void Stars_are_the_starts_and_eight_steps_after_them()
    {
        int[] stars = Enumerable.Range(0, LudoBoard.TrackLength).Where(LudoBoard.IsStar).ToArray();
        Assert.Equal([0, 8, 13, 21, 26, 34, 39, 47], stars);
        foreach (LudoColor c in Enum.GetValues<LudoColor>())
        {
            Assert.True(LudoBoard.IsStar(LudoBoard.TrackSquare(c, 1)));
            Assert.True(LudoBoard.IsStar(LudoBoard.TrackSquare(c, 9)));
        }
    }

    [Theory]
    [InlineData(0, 6, 1)]    // a six leaves the yard onto the start square
    [InlineData(0, 5, -1)]   // anything else keeps the token in the yard
    [InlineData(1, 6, 7)]
    [InlineData(51, 3, 54)]  // into the home column
    [InlineData(53, 4, 57)]  // exact finish
    [InlineData(53, 5, -1)]  // overshoot
    [InlineData(57, 1, -1)]  // finished tokens never move
    [InlineData(10, 0, -1)]
    [InlineData(10, 7, -1)]
    public void Target_step(int from, int dice, int to) => Assert.Equal(to, LudoBoard.Target(from, dice));

    [Fact]
    public void Colour_cycle_wraps()
    {
        Assert.Equal(LudoColor.Blue, LudoColor.Yellow.Next(1));
        Assert.Equal(LudoColor.Green, LudoColor.Blue.Next(2));
        Assert.Equal(LudoColor.Yellow, LudoColor.Blue.Next(-1));
        Assert.True(LudoColors.TryParse("\"Red\"", out LudoColor red));
        Assert.Equal(LudoColor.Red, red);
        Assert.False(LudoColors.TryParse("purple", out _));
    }
}
