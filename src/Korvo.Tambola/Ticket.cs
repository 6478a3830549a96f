namespace Korvo.Tambola;

/// <summary>
/// A ticket: three rows of nine cells, 0 for a blank cell. On the wire a ticket is an array of its three rows
/// (top, middle, bottom), each an array of nine integers: <c>[[0,12,0,35,41,0,63,0,83], …]</c>.
/// Immutable.
/// </summary>
public sealed class Ticket : IEquatable<Ticket>
{
    public const int RowCount = 3;
    public const int ColumnCount = 9;
    public const int NumbersPerRow = 5;
    public const int NumberCount = RowCount * NumbersPerRow;

    /// <summary>The highest number any layout deals.</summary>
    public const int MaxNumber = 90;

    private readonly int[] _cells;
    private readonly int[][] _rowNumbers;
    private readonly int[] _numbers;
    private readonly int[] _corners;

    private Ticket(int[] cells)
    {
        _cells = cells;
        _rowNumbers = new int[RowCount][];
        for (int r = 0; r < RowCount; r++)
        {
            _rowNumbers[r] = cells.AsSpan(r * ColumnCount, ColumnCount).ToArray().Where(n => n != 0).ToArray();
        }
        _numbers = _rowNumbers.SelectMany(row => row).ToArray();
        int[] top = _rowNumbers[0];
        int[] bottom = _rowNumbers[RowCount - 1];
        _corners = top.Length == 0 || bottom.Length == 0 ? [] : [top[0], top[^1], bottom[0], bottom[^1]];
    }

    /// <summary>The number in a cell, 0 when the cell is blank.</summary>
    public int this[int row, int column] => _cells[(row * ColumnCount) + column];

    /// <summary>Every number of the ticket, row by row, left to right.</summary>
    public IReadOnlyList<int> Numbers => _numbers;

    /// <summary>
    /// The four corners: the first and the last numbered cell of the top row, then of the bottom row (the
    /// outermost numbered cells, not the outermost columns). Empty when the top or the bottom row has no number.
    /// </summary>
    public IReadOnlyList<int> Corners => _corners;

    /// <summary>The numbers of one row, left to right.</summary>
    public IReadOnlyList<int> RowNumbers(int row) => _rowNumbers[row];

    public bool Contains(int number) => number != 0 && Array.IndexOf(_numbers, number) >= 0;

    /// <summary>The wire shape: three rows of nine integers, 0 for a blank cell.</summary>
    public int[][] ToRows()
    {
        var rows = new int[RowCount][];
        for (int r = 0; r < RowCount; r++)
        {
            rows[r] = _cells.AsSpan(r * ColumnCount, ColumnCount).ToArray();
        }
        return rows;
    }

    /// <summary>Builds a ticket from its rows; throws <see cref="ArgumentException"/> where <see cref="TryFromRows"/> fails.</summary>
    public static Ticket FromRows(IReadOnlyList<IReadOnlyList<int>> rows)
    {
        if (!TryFromRows(rows, out Ticket? ticket, out string? error))
        {
            throw new ArgumentException(error, nameof(rows));
        }
        return ticket;
    }

    /// <summary>
    /// Reads a ticket as received: three rows of at most nine integers (a shorter row is blank at its end), each
    /// 0 or a number 1–90, no number twice. The housie shape itself is checked by <see cref="TicketLayout.Accepts"/>.
    /// </summary>
    public static bool TryFromRows(
        IReadOnlyList<IReadOnlyList<int>>? rows,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Ticket? ticket,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? error)
    {
        ticket = null;
        if (rows is null || rows.Count != RowCount)
        {
            error = $"a ticket has {RowCount} rows";
            return false;
        }
        var cells = new int[RowCount * ColumnCount];
        var seen = new bool[MaxNumber + 1];
        for (int r = 0; r < RowCount; r++)
        {
            IReadOnlyList<int>? row = rows[r];
            if (row is null || row.Count > ColumnCount)
            {
                error = $"row {r} must have at most {ColumnCount} cells";
                return false;
            }
            for (int c = 0; c < row.Count; c++)
            {
                int n = row[c];
                if (n is < 0 or > MaxNumber)
                {
                    error = $"cell {r},{c} holds {n}, outside 0–{MaxNumber}";
                    return false;
                }
                if (n != 0 && seen[n])
                {
                    error = $"{n} appears twice";
                    return false;
                }
                seen[n] = true;
                cells[(r * ColumnCount) + c] = n;
            }
        }
        ticket = new Ticket(cells);
        error = null;
        return true;
    }

    internal static Ticket FromCells(int[] cells) => new(cells);

    public bool Equals(Ticket? other) => other is not null && _cells.AsSpan().SequenceEqual(other._cells);

    public override bool Equals(object? obj) => Equals(obj as Ticket);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (int n in _cells)
        {
            hash.Add(n);
        }
        return hash.ToHashCode();
    }

    public override string ToString() =>
        "[" + string.Join(",", ToRows().Select(row => "[" + string.Join(",", row) + "]")) + "]";
}
