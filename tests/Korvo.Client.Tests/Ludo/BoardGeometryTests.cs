using Korvo.Game.Ludo.Match;

namespace Korvo.Client.Tests.Ludo;

public class BoardGeometryTests
{
    // '#' track, 'S' start, '*' star, lower case home columns, 'F' finish, upper case yards.
    private static readonly string[] Grid =
    [
        "RRRRRR###GGGGGG",
        "RRRRRR#gSGGGGGG",
        "RRRRRR*g#GGGGGG",
        "RRRRRR#g#GGGGGG",
        "RRRRRR#g#GGGGGG",
        "RRRRRR#g#GGGGGG",
        "#S####FFF###*##",
        "#rrrrrFFFyyyyy#",
        "##*###FFF####S#",
        "BBBBBB#b#YYYYYY",
        "BBBBBB#b#YYYYYY",
        "BBBBBB#b#YYYYYY",
        "BBBBBB#b*YYYYYY",
        "BBBBBBSb#YYYYYY",
        "BBBBBB###YYYYYY",
    ];

    private static char At(GridCell c) => Grid[c.Row][c.Col];

    // Steps go to a side neighbour, or diagonally across an inner corner of the cross.
    private static bool Neighbours(GridCell a, GridCell b) =>
        a != b && Math.Abs(a.Row - b.Row) <= 1 && Math.Abs(a.Col - b.Col) <= 1;

    [Fact]
    public void Track_is_a_closed_walk_over_every_track_cell_once()
    {
        var track = BoardGeometry.Track;
        var expected = new HashSet<GridCell>();
        for (var r = 0; r < 15; r++)
        {
            for (var c = 0; c < 15; c++)
            {
                if ("#S*".Contains(Grid[r][c]))
                {
                    expected.Add(new GridCell(r, c));
                }
            }
        }

        Assert.Equal(52, track.Count);
        Assert.Equal(expected, track.ToHashSet());
        for (var i = 0; i < track.Count; i++)
        {
            var a = track[i];
            var b = track[(i + 1) % track.Count];
            Assert.True(Neighbours(a, b), $"{a} -> {b}");
        }
    }

    [Theory]
    [InlineData("red", 'r', 6, 1)]
    [InlineData("green", 'g', 1, 8)]
    [InlineData("yellow", 'y', 8, 13)]
    [InlineData("blue", 'b', 13, 6)]
    public void Each_colour_starts_on_its_star_walks_51_squares_then_its_home_column(string colour, char column, int row, int col)
    {
        Assert.Equal(new GridCell(row, col), BoardGeometry.PathCell(colour, 0));
        Assert.Equal('S', At(BoardGeometry.PathCell(colour, 0)));
        Assert.Equal('*', At(BoardGeometry.PathCell(colour, 8)));
        Assert.True(BoardGeometry.IsStar(BoardGeometry.PathCell(colour, 0)));
        Assert.True(BoardGeometry.IsStar(BoardGeometry.PathCell(colour, 8)));

        var path = Enumerable.Range(0, 56).Select(i => BoardGeometry.PathCell(colour, i)).ToList();
        Assert.Equal(56, path.Distinct().Count());
        for (var i = 0; i < 55; i++)
        {
            Assert.True(Neighbours(path[i], path[i + 1]), $"{path[i]} -> {path[i + 1]}");
        }

        Assert.All(path.Take(51), c => Assert.Contains(At(c), "#S*"));
        Assert.All(path.Skip(51), c => Assert.Equal(column, At(c)));
        var last = path[55];
        Assert.Equal(1, Math.Abs(last.Row - 7) + Math.Abs(last.Col - 7) - 1);
    }

    [Fact]
    public void Exactly_eight_stars()
    {
        Assert.Equal(8, BoardGeometry.Track.Count(BoardGeometry.IsStar));
        Assert.All(BoardGeometry.Track.Where(BoardGeometry.IsStar), c => Assert.Contains(At(c), "S*"));
    }

    [Theory]
    [InlineData("red", 'R')]
    [InlineData("green", 'G')]
    [InlineData("yellow", 'Y')]
    [InlineData("blue", 'B')]
    public void Yard_spots_and_finish_points_lie_in_their_colour(string colour, char yard)
    {
        for (var k = 1; k <= 4; k++)
        {
            var p = BoardGeometry.YardSpot(colour, k);
            Assert.Equal(yard, At(CellAt(p.X, p.Y)));
        }

        for (var i = 0; i < 4; i++)
        {
            var p = BoardGeometry.DestinationPoint(colour, i);
            var side = BoardGeometry.EntrySide(colour);
            // inside the colour's triangle of the 6 × 6 finish: nearer its own side than any other
            var along = (p.X * side.X) + (p.Y * side.Y);
            var across = MathF.Abs((p.X * side.Y) - (p.Y * side.X));
            Assert.True(along > across + 0.4f && along < 3f, $"{colour} point {i} at {p}");
        }
    }

    private static GridCell CellAt(float x, float y) =>
        new((int)MathF.Round(7 - (y / BoardGeometry.CellSize)), (int)MathF.Round((x / BoardGeometry.CellSize) + 7));
}
