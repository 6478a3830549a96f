namespace Korvo.Ludo.Board;

/// <summary>
/// The cells of the classic cross-shaped 15 × 15 board: the red yard top-left, green top-right, yellow bottom-right
/// and blue bottom-left, the 52-square track around the cross, a five-cell home column per colour and the 3 × 3
/// finish in the middle. Track square i of <see cref="LudoBoard"/> is <see cref="Track"/>[i].
/// </summary>
public static class LudoGrid
{
    public const int Size = 15;
    public const int YardSize = 6;

    /// <summary>Middle cell of the 3 × 3 finish.</summary>
    public static readonly GridCell Centre = new(7, 7);

    /// <summary>The shared track, clockwise from red's start square.</summary>
    public static readonly IReadOnlyList<GridCell> Track = BuildTrack();

    private static readonly HashSet<GridCell> StarCells =
        [.. Enumerable.Range(0, LudoBoard.TrackLength).Where(LudoBoard.IsStar).Select(i => Track[i])];

    private static readonly GridCell[][] HomeColumns =
        [.. Enum.GetValues<LudoColor>().Select(c => Enumerable.Range(0, LudoBoard.HomeColumnLength).Select(i => HomeCell(c, i)).ToArray())];

    private static List<GridCell> BuildTrack()
    {
        var t = new List<GridCell>(LudoBoard.TrackLength);
        for (var c = 1; c <= 5; c++)
        {
            t.Add(new(6, c));
        }

        for (var r = 5; r >= 0; r--)
        {
            t.Add(new(r, 6));
        }

        t.Add(new(0, 7));
        for (var r = 0; r <= 5; r++)
        {
            t.Add(new(r, 8));
        }

        for (var c = 9; c <= 14; c++)
        {
            t.Add(new(6, c));
        }

        t.Add(new(7, 14));
        for (var c = 14; c >= 9; c--)
        {
            t.Add(new(8, c));
        }

        for (var r = 9; r <= 14; r++)
        {
            t.Add(new(r, 8));
        }

        t.Add(new(14, 7));
        for (var r = 14; r >= 9; r--)
        {
            t.Add(new(r, 6));
        }

        for (var c = 5; c >= 0; c--)
        {
            t.Add(new(8, c));
        }

        t.Add(new(7, 0));
        t.Add(new(6, 0));
        return t;
    }

    private static GridCell HomeCell(LudoColor color, int i) => color switch
    {
        LudoColor.Red => new(7, 1 + i),
        LudoColor.Green => new(1 + i, 7),
        LudoColor.Yellow => new(7, 13 - i),
        LudoColor.Blue => new(13 - i, 7),
        _ => throw new ArgumentOutOfRangeException(nameof(color)),
    };

    /// <summary>The five home-column cells of a colour, from the track inwards.</summary>
    public static IReadOnlyList<GridCell> HomeColumn(LudoColor color) =>
        (int)color is >= 0 and < 4 ? HomeColumns[(int)color] : throw new ArgumentOutOfRangeException(nameof(color));

    /// <summary>
    /// The cell of path index 0 … 55 of a colour (a token's step − 1): 0 … 50 the track from the start square,
    /// 51 … 55 the home column. Index 56 is the finish, the middle block as a whole.
    /// </summary>
    public static GridCell PathCell(LudoColor color, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, LudoBoard.FinishStep - 2);
        int step = index + 1;
        return LudoBoard.IsOnTrack(step)
            ? Track[LudoBoard.TrackSquare(color, step)]
            : HomeColumn(color)[step - LudoBoard.LastTrackStep - 1];
    }

    /// <summary>True for the eight star cells of the track, where tokens are safe.</summary>
    public static bool IsStar(GridCell cell) => StarCells.Contains(cell);

    /// <summary>Top-left cell of a colour's 6 × 6 yard.</summary>
    public static GridCell YardCorner(LudoColor color) => color switch
    {
        LudoColor.Red => new(0, 0),
        LudoColor.Green => new(0, Size - YardSize),
        LudoColor.Yellow => new(Size - YardSize, Size - YardSize),
        LudoColor.Blue => new(Size - YardSize, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(color)),
    };
}
