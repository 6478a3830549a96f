/*
 * Checks the cells that LudoGrid hands out against a character map of the board, and its stars
 * against the square numbers of LudoBoard. The tests look each cell up in the map through At and
 * use Neighbours to decide whether two cells in a row form a legal step. Together they cover the
 * shared track, each colour's path and home column, the yards and the stars.
 */
using Korvo.Ludo.Board;

namespace Korvo.Ludo.Tests.Board;

public class LudoGridTests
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

    /// <summary>
    /// The row picks the string and the column the character; a cell outside the map throws and so
    /// fails the test.
    /// </summary>
    private static char At(GridCell c) => Grid[c.Row][c.Col];

    // Steps go to a side neighbour, or diagonally across an inner corner of the cross.
    private static bool Neighbours(GridCell a, GridCell b) =>
        a != b && Math.Abs(a.Row - b.Row) <= 1 && Math.Abs(a.Col - b.Col) <= 1;

    [Fact]
    public void Track_is_a_closed_walk_over_every_track_cell_once()
    {
        var track = LudoGrid.Track;
        var expected = new HashSet<GridCell>();
        for (var r = 0; r < LudoGrid.Size; r++)
        {
            for (var c = 0; c < LudoGrid.Size; c++)
            {
                if ("#S*".Contains(Grid[r][c]))
                {
                    expected.Add(new GridCell(r, c));
                }
            }
        }

        // The set comparison alone would hide a repeated cell. The map has 52 track cells, so a
        // list of that length with the same set visits each one once.
        Assert.Equal(LudoBoard.TrackLength, track.Count);
        Assert.Equal(expected, track.ToHashSet());
        for (var i = 0; i < track.Count; i++)
        {
            var a = track[i];
            // The modulo pairs the last cell with the first, which is what makes the walk closed.
            var b = track[(i + 1) % track.Count];
            Assert.True(Neighbours(a, b), $"{a} -> {b}");
        }
    }

    [Theory]
    [InlineData(LudoColor.Red, 'r', 'R', 6, 1)]
    [InlineData(LudoColor.Green, 'g', 'G', 1, 8)]
    [InlineData(LudoColor.Yellow, 'y', 'Y', 8, 13)]
    [InlineData(LudoColor.Blue, 'b', 'B', 13, 6)]
    public void Each_colour_starts_on_its_star_walks_51_squares_then_its_home_column(LudoColor colour, char column, char yard,
        int row, int col)
    {
        Assert.Equal(new GridCell(row, col), LudoGrid.PathCell(colour, 0));
        Assert.Equal('S', At(LudoGrid.PathCell(colour, 0)));
        Assert.Equal('*', At(LudoGrid.PathCell(colour, 8)));
        Assert.True(LudoGrid.IsStar(LudoGrid.PathCell(colour, 0)));
        Assert.True(LudoGrid.IsStar(LudoGrid.PathCell(colour, 8)));

        // Indexes 0 to 50 are track squares and 51 to 55 the home column. An index is one below
        // the step number in LudoBoard, so the finish, step 57, is not part of this path.
        var path = Enumerable.Range(0, 56).Select(i => LudoGrid.PathCell(colour, i)).ToList();
        Assert.Equal(56, path.Distinct().Count());
        for (var i = 0; i < 55; i++)
        {
            Assert.True(Neighbours(path[i], path[i + 1]), $"{path[i]} -> {path[i + 1]}");
        }

        // A colour walks 51 of the 52 track squares: it turns into its column before reaching the
        // square just behind its start.
        Assert.All(path.Take(51), c => Assert.Contains(At(c), "#S*"));
        Assert.All(path.Skip(51), c => Assert.Equal(column, At(c)));
        Assert.Equal(path.Skip(51), LudoGrid.HomeColumn(colour));
        var last = path[55];
        // The column ends two cells from the centre, with one finish cell between. Red ends on (7,
        // 5) and the centre is (7, 7), so 0 + 2 - 1 = 1.
        Assert.Equal(1, Math.Abs(last.Row - LudoGrid.Centre.Row) + Math.Abs(last.Col - LudoGrid.Centre.Col) - 1);

        // The corner is the yard's top left cell, since the loops only add to its row and column.
        var corner = LudoGrid.YardCorner(colour);
        for (var r = 0; r < LudoGrid.YardSize; r++)
        {
            for (var c = 0; c < LudoGrid.YardSize; c++)
            {
                Assert.Equal(yard, At(new GridCell(corner.Row + r, corner.Col + c)));
            }
        }
    }

    [Fact]
    public void Exactly_eight_stars_on_the_numbered_star_squares()
    {
        Assert.Equal(8, LudoGrid.Track.Count(LudoGrid.IsStar));
        Assert.All(LudoGrid.Track.Where(LudoGrid.IsStar), c => Assert.Contains(At(c), "S*"));
        for (var i = 0; i < LudoBoard.TrackLength; i++)
        {
            // Stars are known by square number in one class and by cell in the other; this keeps
            // the two in step, and with them the order of Track.
            Assert.Equal(LudoBoard.IsStar(i), LudoGrid.IsStar(LudoGrid.Track[i]));
        }
    }
}
