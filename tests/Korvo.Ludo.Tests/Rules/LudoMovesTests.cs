using Korvo.Ludo.Board;
using Korvo.Ludo.Rules;

namespace Korvo.Ludo.Tests.Rules;

public class LudoMovesTests
{
    [Theory]
    [InlineData(LudoColor.Red, 3, 2, 4)]
    [InlineData(LudoColor.Blue, 12, 3, 1)]     // past the end of the track onto red's side
    [InlineData(LudoColor.Red, 0, 6, -1)]      // leaving the yard captures nothing
    [InlineData(LudoColor.Red, 1, 8, -1)]      // onto a star
    [InlineData(LudoColor.Red, 10, 4, -1)]     // onto green's start square, a star
    [InlineData(LudoColor.Red, 48, 4, -1)]     // into the home column
    [InlineData(LudoColor.Red, 53, 5, -1)]     // overshoots the finish
    [InlineData(LudoColor.Red, 10, 7, -1)]
    [InlineData(LudoColor.Red, 10, 0, -1)]
    public void The_square_a_move_captures_on(LudoColor color, int from, int dice, int square) =>
        Assert.Equal(square, LudoMoves.CaptureSquare(color, from, dice));

    [Theory]
    [InlineData(LudoColor.Green, 44, 4, true)]   // green's step 44 is track square 4
    [InlineData(LudoColor.Green, 43, 4, false)]
    [InlineData(LudoColor.Red, 5, 4, true)]
    [InlineData(LudoColor.Green, 1, 13, false)]  // on its own start square
    [InlineData(LudoColor.Green, 52, 12, false)] // home column
    [InlineData(LudoColor.Green, 0, 12, false)]  // yard
    [InlineData(LudoColor.Green, 57, 12, false)]
    [InlineData(LudoColor.Green, 0, -1, false)]
    public void Which_tokens_a_capture_on_a_square_sends_home(LudoColor color, int step, int square, bool captured) =>
        Assert.Equal(captured, LudoMoves.IsCapturedOn(color, step, square));
}
