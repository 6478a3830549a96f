namespace Korvo.Ludo.Board;

/// <summary>A cell of the 15 × 15 board grid; row 0 is the top row, column 0 the left column.</summary>
public readonly record struct GridCell(int Row, int Col)
{
    public override string ToString() => $"({Row},{Col})";
}
