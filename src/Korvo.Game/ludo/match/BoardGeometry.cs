using System.Numerics;
using Korvo.Ludo.Board;

namespace Korvo.Game.Ludo.Match;

/// <summary>
/// Where the cells of the board (<see cref="LudoGrid"/>) are drawn, with the blue home bottom-left. Positions are
/// board units: origin at the board's centre, y up, one cell <see cref="CellSize"/> units wide.
/// </summary>
public static class BoardGeometry
{
    public const float CellSize = 2f;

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
    public static Vector2 YardCentre(string colour)
    {
        var corner = LudoGrid.YardCorner(Of(colour));
        var half = (LudoGrid.YardSize - 1) / 2f;
        return new((corner.Col + half - 7) * CellSize, (7 - corner.Row - half) * CellSize);
    }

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
    public static Vector2 EntrySide(string colour) =>
        Vector2.Normalize(CellCentre(LudoGrid.HomeColumn(Of(colour))[^1]) - CellCentre(LudoGrid.Centre));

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

    private static LudoColor Of(string colour) =>
        LudoColors.ColorOf(colour) ?? throw new ArgumentException("unknown colour " + colour, nameof(colour));
}
