using System.Numerics;

namespace Korvo.Game.Ludo.Match;

/// <summary>
/// The classic cross-shaped 15 × 15 board with the blue home bottom-left, red top-left, green top-right and
/// yellow bottom-right. Positions are board units: origin at the board's centre, y up, one cell
/// <see cref="CellSize"/> units wide.
/// </summary>
public static class BoardGeometry
{
    public const int GridSize = 15;
    public const int TrackLength = 52;
    public const int PathLength = 57;
    public const int HomeColumnLength = 5;
    public const float CellSize = 2f;

    /// <summary>The shared track, clockwise from red's start square.</summary>
    public static readonly IReadOnlyList<GridCell> Track = BuildTrack();

    private static readonly HashSet<GridCell> StarCells = BuildStars();

    private static List<GridCell> BuildTrack()
    {
        var t = new List<GridCell>(TrackLength);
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

    private static HashSet<GridCell> BuildStars()
    {
        var s = new HashSet<GridCell>();
        foreach (var colour in LudoColors.Cycle)
        {
            s.Add(Track[StartIndex(colour)]);
            s.Add(Track[(StartIndex(colour) + 8) % TrackLength]);
        }

        return s;
    }

    /// <summary>Index in <see cref="Track"/> of a colour's start square.</summary>
    public static int StartIndex(string colour) => colour switch
    {
        LudoColors.Red => 0,
        LudoColors.Green => 13,
        LudoColors.Yellow => 26,
        LudoColors.Blue => 39,
        _ => throw new ArgumentException("unknown colour " + colour, nameof(colour)),
    };

    /// <summary>The five home-column cells of a colour, from the track inwards.</summary>
    public static IReadOnlyList<GridCell> HomeColumn(string colour)
    {
        var cells = new GridCell[HomeColumnLength];
        for (var i = 0; i < HomeColumnLength; i++)
        {
            cells[i] = colour switch
            {
                LudoColors.Red => new(7, 1 + i),
                LudoColors.Green => new(1 + i, 7),
                LudoColors.Yellow => new(7, 13 - i),
                LudoColors.Blue => new(13 - i, 7),
                _ => throw new ArgumentException("unknown colour " + colour, nameof(colour)),
            };
        }

        return cells;
    }

    /// <summary>
    /// The cell of path index 0 … 55 of a colour (0 … 50 shared track from the start square, 51 … 55 home
    /// column). Index 56 is the colour's finish, which is no single cell (see <see cref="DestinationCentre"/>).
    /// </summary>
    public static GridCell PathCell(string colour, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, PathLength - 2);
        return index <= 50 ? Track[(StartIndex(colour) + index) % TrackLength] : HomeColumn(colour)[index - 51];
    }

    public static bool IsStar(GridCell cell) => StarCells.Contains(cell);

    /// <summary>The arm (or the centre) a cell of the cross belongs to.</summary>
    public static BoardArm ArmOf(GridCell cell)
    {
        if (cell.Row >= 6 && cell.Row <= 8)
        {
            return cell.Col <= 5 ? BoardArm.Left : cell.Col >= 9 ? BoardArm.Right : BoardArm.Centre;
        }

        return cell.Row <= 5 ? BoardArm.Top : BoardArm.Bottom;
    }

    /// <summary>Centre of a cell in board units.</summary>
    public static Vector2 CellCentre(GridCell cell) =>
        new((cell.Col - 7) * CellSize, (7 - cell.Row) * CellSize);

    /// <summary>Centre of a colour's 6 × 6 yard.</summary>
    public static Vector2 YardCentre(string colour) => colour switch
    {
        LudoColors.Red => new(-4.5f * CellSize, 4.5f * CellSize),
        LudoColors.Green => new(4.5f * CellSize, 4.5f * CellSize),
        LudoColors.Yellow => new(4.5f * CellSize, -4.5f * CellSize),
        LudoColors.Blue => new(-4.5f * CellSize, -4.5f * CellSize),
        _ => throw new ArgumentException("unknown colour " + colour, nameof(colour)),
    };

    /// <summary>Yard spot of token k (1 … 4): top-left, top-right, bottom-left, bottom-right of the yard.</summary>
    public static Vector2 YardSpot(string colour, int k)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(k, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(k, 4);
        var c = YardCentre(colour);
        var dx = (k % 2 == 1 ? -1 : 1) * CellSize;
        var dy = (k <= 2 ? 1 : -1) * CellSize;
        return c + new Vector2(dx, dy);
    }

    /// <summary>Unit vector from the board's centre towards the side a colour's home column enters from.</summary>
    public static Vector2 EntrySide(string colour) => colour switch
    {
        LudoColors.Red => new(-1, 0),
        LudoColors.Green => new(0, 1),
        LudoColors.Yellow => new(1, 0),
        LudoColors.Blue => new(0, -1),
        _ => throw new ArgumentException("unknown colour " + colour, nameof(colour)),
    };

    /// <summary>Centroid of a colour's finish triangle in the centre of the board.</summary>
    public static Vector2 DestinationCentre(string colour) => EntrySide(colour) * (CellSize * 1.5f * 2f / 3f);

    /// <summary>The four points (0 … 3) where finished tokens stand inside a colour's finish triangle.</summary>
    public static Vector2 DestinationPoint(string colour, int point)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(point);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(point, 3);
        var side = EntrySide(colour);
        var across = new Vector2(-side.Y, side.X);
        var depth = point < 2 ? 2.35f : 1.35f;
        var spread = (point % 2 == 0 ? 1 : -1) * (point < 2 ? 0.62f : 0.42f);
        return (side * depth) + (across * spread);
    }
}
