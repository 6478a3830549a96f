/*
 * Checks that board positions in world space agree with the logical grid. One test maps yard spots
 * back to grid cells and tests finish points against their colour's side; the other loads the real
 * match screen and compares each colour's waypoints with the path given by LudoGrid and LudoBoard.
 */
using System.Numerics;
using Korvo.Game.Ludo.Match;
using Korvo.Game.Screens;
using Korvo.Ludo.Board;
using LudoColors = Korvo.Game.Ludo.Match.LudoColors;

namespace Korvo.Client.Tests.Ludo;

public class BoardGeometryTests
{
    [Theory]
    [InlineData("red")]
    [InlineData("green")]
    [InlineData("yellow")]
    [InlineData("blue")]
    public void Yard_spots_and_finish_points_lie_in_their_colour(string colour)
    {
        var corner = LudoGrid.YardCorner(LudoColors.ColorOf(colour)!.Value);
        // Yard spots are numbered from 1, finish points below from 0.
        for (var k = 1; k <= 4; k++)
        {
            var p = BoardGeometry.YardSpot(colour, k);
            var cell = CellAt(p.X, p.Y);
            Assert.InRange(cell.Row, corner.Row, corner.Row + LudoGrid.YardSize - 1);
            Assert.InRange(cell.Col, corner.Col, corner.Col + LudoGrid.YardSize - 1);
        }

        for (var i = 0; i < 4; i++)
        {
            var p = BoardGeometry.DestinationPoint(colour, i);
            var side = BoardGeometry.EntrySide(colour);
            // inside the colour's triangle of the 6 × 6 finish: nearer its own side than any other
            var along = (p.X * side.X) + (p.Y * side.Y);
            // The dot product gives the distance towards the colour's side, the cross product the
            // distance sideways. For side (0, 1) and point (0.5, 2), along is 2 and across 0.5,
            // which passes since 2 > 0.9.
            var across = MathF.Abs((p.X * side.Y) - (p.Y * side.X));
            Assert.True(along > across + 0.4f && along < 3f, $"{colour} point {i} at {p}");
        }
    }

    [Fact]
    public void Every_colour_walks_the_squares_of_its_shared_path()
    {
        // Own colour blue: the board is not turned, so world positions are board units.
        using var f = new LudoScreenFixture("blue");
        foreach (var home in f.Mc.bc.home_controller)
        {
            var color = LudoColors.ColorOf(home.tokeColor)!.Value;
            var path = home.way_Point;
            Assert.Equal(LudoBoard.FinishStep, path.Count);
            for (var step = LudoBoard.StartStep; step < LudoBoard.FinishStep; step++)
            {
                // Step s sits at index s - 1. The loop stops before the finish step, whose square
                // is checked separately as the destination.
                var square = path[step - 1];
                var cell = LudoGrid.PathCell(color, step - 1);
                Assert.True(Vector2.Distance(BoardGeometry.CellCentre(cell), LudoScreenFixture.WorldOf(square)) < 1e-3f, $"{home.tokeColor} step {step}");
                Assert.Equal(LudoGrid.IsStar(cell) ? BoxType.Star : BoxType.Simple, square.box_type);
                if (LudoBoard.IsOnTrack(step))
                {
                    Assert.Equal(LudoPlayScreen.TrackName(LudoBoard.TrackSquare(color, step)), square.Node.Name);
                }
            }

            Assert.Equal(BoxType.Destination, path[^1].box_type);
        }
    }

    /// <summary>
    /// Inverts the cell layout: cell (7, 7) is at the origin and rows grow downwards. A point 2
    /// cells right and 3 up gives row 4, column 9.
    /// </summary>
    private static GridCell CellAt(float x, float y) =>
        new((int)MathF.Round(7 - (y / BoardGeometry.CellSize)), (int)MathF.Round((x / BoardGeometry.CellSize) + 7));
}
