namespace Korvo.Tambola;

/// <summary>
/// The number range of a mode and how it spreads over the nine columns of a ticket. A strip is the largest set of
/// tickets that can share the range without repeating a number: six tickets of 1–90 (every number once), three
/// of 1–50.
/// </summary>
public sealed class TicketLayout
{
    /// <summary>1–90: columns 1–9, 10–19, …, 70–79, 80–90.</summary>
    public static TicketLayout Normal { get; } = new(
        "normal", [(1, 9), (10, 19), (20, 29), (30, 39), (40, 49), (50, 59), (60, 69), (70, 79), (80, 90)]);

    /// <summary>1–50: columns 1–5, 6–11, 12–16, 17–22, 23–27, 28–33, 34–38, 39–44, 45–50.</summary>
    public static TicketLayout Blitz { get; } = new(
        "blitz", [(1, 5), (6, 11), (12, 16), (17, 22), (23, 27), (28, 33), (34, 38), (39, 44), (45, 50)]);

    private readonly (int Low, int High)[] _columns;
    private readonly int[] _columnOf;

    private TicketLayout(string name, (int Low, int High)[] columns)
    {
        Name = name;
        _columns = columns;
        MaxNumber = columns[^1].High;
        _columnOf = new int[MaxNumber + 1];
        _columnOf[0] = -1;
        for (int c = 0; c < columns.Length; c++)
        {
            for (int n = columns[c].Low; n <= columns[c].High; n++)
            {
                _columnOf[n] = c;
            }
        }
        StripSize = LargestStrip();
    }

    public string Name { get; }

    /// <summary>The highest number; numbers run from 1.</summary>
    public int MaxNumber { get; }

    /// <summary>How many tickets one strip holds; a player's tickets are dealt from one strip.</summary>
    public int StripSize { get; }

    public int ColumnLow(int column) => _columns[column].Low;

    public int ColumnHigh(int column) => _columns[column].High;

    public int ColumnSize(int column) => _columns[column].High - _columns[column].Low + 1;

    /// <summary>The column that holds <paramref name="number"/>, or −1 when it is outside the range.</summary>
    public int ColumnOf(int number) => number >= 1 && number <= MaxNumber ? _columnOf[number] : -1;

    /// <summary>
    /// Whether the ticket has the housie shape of this layout: five numbers in each row, one to three in each
    /// column, every number in its column's range and the numbers of a column rising from top to bottom.
    /// </summary>
    public bool Accepts(Ticket ticket)
    {
        for (int r = 0; r < Ticket.RowCount; r++)
        {
            if (ticket.RowNumbers(r).Count != Ticket.NumbersPerRow)
            {
                return false;
            }
        }
        for (int c = 0; c < Ticket.ColumnCount; c++)
        {
            int count = 0;
            int previous = 0;
            for (int r = 0; r < Ticket.RowCount; r++)
            {
                int n = ticket[r, c];
                if (n == 0)
                {
                    continue;
                }
                if (ColumnOf(n) != c || n <= previous)
                {
                    return false;
                }
                previous = n;
                count++;
            }
            if (count == 0)
            {
                return false;
            }
        }
        return true;
    }

    // Each ticket takes one number of every column and six more, at most two more from one column; the strip is
    // the largest ticket count whose columns can still supply that.
    private int LargestStrip()
    {
        int best = 0;
        for (int k = 1; ; k++)
        {
            int spare = 0;
            for (int c = 0; c < _columns.Length; c++)
            {
                int left = ColumnSize(c) - k;
                if (left < 0)
                {
                    return best;
                }
                spare += Math.Min(left, 2 * k);
            }
            if (spare < (Ticket.NumberCount - Ticket.ColumnCount) * k)
            {
                return best;
            }
            best = k;
        }
    }
}
