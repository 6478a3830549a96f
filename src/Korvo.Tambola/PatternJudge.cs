namespace Korvo.Tambola;

/// <summary>
/// Whether a pattern is complete on a ticket. <see cref="IsComplete(Ticket, TambolaPattern, CalledNumbers)"/> is
/// the ruling: only the called numbers count. <see cref="IsClaimable"/> is the claim button's test, which also
/// asks the player to have marked the cells; whatever it accepts the ruling accepts too.
/// </summary>
public static class PatternJudge
{
    /// <summary>Numbers of the ticket that must be called for early five.</summary>
    public const int EarlyFiveCount = 5;

    /// <summary>
    /// The ruling: early five when five of the ticket's numbers are called; a line when every number of that row
    /// is called; four corners when the four corners (<see cref="Ticket.Corners"/>) are called; full house when
    /// all fifteen are. A row without numbers, or a ticket without corners, never completes that pattern.
    /// </summary>
    public static bool IsComplete(Ticket ticket, TambolaPattern pattern, CalledNumbers called)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        ArgumentNullException.ThrowIfNull(called);
        return pattern switch
        {
            TambolaPattern.EarlyFive => ticket.Numbers.Count(called.Contains) >= EarlyFiveCount,
            TambolaPattern.FullHouse => ticket.Numbers.Count == Ticket.NumberCount && ticket.Numbers.All(called.Contains),
            _ => AllCalled(Cells(ticket, pattern), called),
        };
    }

    /// <summary>Whether any of the tickets completes the pattern.</summary>
    public static bool IsComplete(IEnumerable<Ticket> tickets, TambolaPattern pattern, CalledNumbers called)
    {
        ArgumentNullException.ThrowIfNull(tickets);
        return tickets.Any(ticket => IsComplete(ticket, pattern, called));
    }

    /// <summary>
    /// The claim button's test on one ticket, over the player's marks on it: a marked cell counts only when its
    /// number is called. Early five: at least five marks and every mark called (one uncalled mark spoils it until
    /// it is unmarked). Full house: exactly fifteen marks, every one called. Lines and four corners: every cell of
    /// the pattern marked and called. Marks of numbers not on the ticket are not counted.
    /// </summary>
    public static bool IsClaimable(Ticket ticket, TambolaPattern pattern, IReadOnlySet<int> marked, CalledNumbers called)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        ArgumentNullException.ThrowIfNull(marked);
        ArgumentNullException.ThrowIfNull(called);
        if (pattern is TambolaPattern.EarlyFive or TambolaPattern.FullHouse)
        {
            int[] marks = ticket.Numbers.Where(marked.Contains).ToArray();
            bool enough = pattern == TambolaPattern.EarlyFive ? marks.Length >= EarlyFiveCount : marks.Length == Ticket.NumberCount;
            return enough && marks.All(called.Contains);
        }
        IReadOnlyList<int> cells = Cells(ticket, pattern);
        return cells.Count > 0 && cells.All(n => marked.Contains(n) && called.Contains(n));
    }

    /// <summary>
    /// The cells a pattern is made of: a row's numbers, the four corners, or (early five, full house) every number
    /// of the ticket.
    /// </summary>
    public static IReadOnlyList<int> Cells(Ticket ticket, TambolaPattern pattern)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        return pattern switch
        {
            TambolaPattern.TopLine => ticket.RowNumbers(0),
            TambolaPattern.MiddleLine => ticket.RowNumbers(1),
            TambolaPattern.BottomLine => ticket.RowNumbers(2),
            TambolaPattern.FourCorners => ticket.Corners,
            TambolaPattern.EarlyFive or TambolaPattern.FullHouse => ticket.Numbers,
            _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern, null),
        };
    }

    private static bool AllCalled(IReadOnlyList<int> cells, CalledNumbers called) =>
        cells.Count > 0 && cells.All(called.Contains);
}
