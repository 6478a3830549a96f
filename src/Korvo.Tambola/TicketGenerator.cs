namespace Korvo.Tambola;

/// <summary>
/// Deals tickets. A strip is <see cref="TicketLayout.StripSize"/> tickets that never repeat a number (the six
/// tickets of a normal strip hold 1–90 once each); a player's tickets are the first tickets of one strip.
/// </summary>
public static class TicketGenerator
{
    private const int ExtraPerTicket = Ticket.NumberCount - Ticket.ColumnCount;
    private const int MaxExtraPerColumn = 2;
    private const int ExtraDrawAttempts = 1000;

    /// <summary>A whole strip of the layout, in random order.</summary>
    public static IReadOnlyList<Ticket> Strip(TicketLayout layout, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(random);
        return Generate(layout, layout.StripSize, random);
    }

    /// <summary><paramref name="count"/> tickets (1 to the strip size) taken from one new strip.</summary>
    public static IReadOnlyList<Ticket> Deal(TicketLayout layout, int count, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, layout.StripSize);
        return Strip(layout, random).Take(count).ToArray();
    }

    private static Ticket[] Generate(TicketLayout layout, int tickets, IRandomSource random)
    {
        // How many numbers each ticket takes from each column: one, plus 0–2 extra, six extra per ticket.
        int[] columnExtras = DrawColumnExtras(layout, tickets, random);
        int[,] extras = BoundedMatrixSampler.Sample(
            Enumerable.Repeat(ExtraPerTicket, tickets).ToArray(), columnExtras, MaxExtraPerColumn, random);

        var cells = new int[tickets][];
        var rowsOfColumn = new int[tickets][,];
        var perColumn = new int[Ticket.ColumnCount];
        for (int t = 0; t < tickets; t++)
        {
            cells[t] = new int[Ticket.RowCount * Ticket.ColumnCount];
            for (int c = 0; c < Ticket.ColumnCount; c++)
            {
                perColumn[c] = 1 + extras[t, c];
            }
            // Which rows hold a number in each column: five per row.
            rowsOfColumn[t] = BoundedMatrixSampler.Sample(
                Enumerable.Repeat(Ticket.NumbersPerRow, Ticket.RowCount).ToArray(), perColumn, 1, random);
        }

        for (int c = 0; c < Ticket.ColumnCount; c++)
        {
            int[] pool = Enumerable.Range(layout.ColumnLow(c), layout.ColumnSize(c)).ToArray();
            random.Shuffle(pool);
            int next = 0;
            for (int t = 0; t < tickets; t++)
            {
                int count = 1 + extras[t, c];
                Array.Sort(pool, next, count);
                for (int r = 0; r < Ticket.RowCount; r++)
                {
                    if (rowsOfColumn[t][r, c] == 1)
                    {
                        cells[t][(r * Ticket.ColumnCount) + c] = pool[next++];
                    }
                }
            }
        }
        return cells.Select(Ticket.FromCells).ToArray();
    }

    // Extra numbers per column over all tickets: six per ticket, each column at most its size less one per ticket
    // and at most two per ticket. A normal strip has no freedom here (it uses every number); a blitz strip leaves
    // some numbers out and draws which.
    private static int[] DrawColumnExtras(TicketLayout layout, int tickets, IRandomSource random)
    {
        var caps = new int[Ticket.ColumnCount];
        for (int c = 0; c < caps.Length; c++)
        {
            caps[c] = Math.Min(layout.ColumnSize(c) - tickets, MaxExtraPerColumn * tickets);
        }
        int needed = ExtraPerTicket * tickets;
        for (int attempt = 0; attempt < ExtraDrawAttempts; attempt++)
        {
            var extras = new int[caps.Length];
            for (int placed = 0; placed < needed; placed++)
            {
                int open = 0;
                for (int c = 0; c < caps.Length; c++)
                {
                    open += caps[c] - extras[c];
                }
                // A column is picked in proportion to its room left, so every left-out number is equally likely.
                int pick = random.Next(open);
                int column = 0;
                while (pick >= caps[column] - extras[column])
                {
                    pick -= caps[column] - extras[column];
                    column++;
                }
                extras[column]++;
            }
            if (CanSpread(extras, tickets))
            {
                return extras;
            }
        }
        throw new InvalidOperationException($"no strip of {tickets} tickets for the {layout.Name} layout");
    }

    // Whether the column extras can be split over the tickets, six per ticket and at most two per cell.
    private static bool CanSpread(int[] extras, int tickets)
    {
        for (int k = 1; k <= tickets; k++)
        {
            int supply = extras.Sum(e => Math.Min(e, MaxExtraPerColumn * k));
            if (ExtraPerTicket * k > supply)
            {
                return false;
            }
        }
        return true;
    }
}
