/*
 * Checks how a ticket is built from rows of cells and what is read back from it, with 0 standing
 * for a blank cell. Validation has two levels, tested apart: building refuses rows that cannot
 * form a ticket at all, while a layout's Accepts refuses well-formed tickets that break its column
 * and row rules. The final test pins the number range of each column.
 */
namespace Korvo.Tambola.Tests;

public class TicketTests
{
    [Fact]
    public void RowsCornersAndWireShapeComeFromTheCells()
    {
        Ticket ticket = Fixtures.Ticket;

        Assert.Equal([12, 35, 41, 63, 83], ticket.RowNumbers(0));
        Assert.Equal([4, 21, 56, 72, 88], ticket.RowNumbers(1));
        Assert.Equal([17, 29, 47, 68, 90], ticket.RowNumbers(2));
        // The order is top left, top right, bottom left, bottom right.
        Assert.Equal([12, 83, 17, 90], ticket.Corners);
        Assert.Equal(15, ticket.Numbers.Count);
        Assert.True(ticket.Contains(56));
        // Zero marks a blank, so it is not a number of the ticket although many cells hold it.
        Assert.False(ticket.Contains(0));
        Assert.Equal(Fixtures.Rows, ticket.ToRows());
        Assert.Equal("[[0,12,0,35,41,0,63,0,83],[4,0,21,0,0,56,0,72,88],[0,17,29,0,47,0,68,0,90]]", ticket.ToString());
        Assert.True(TicketLayout.Normal.Accepts(ticket));
        // Numbers such as 90 lie beyond the blitz maximum of 50.
        Assert.False(TicketLayout.Blitz.Accepts(ticket));
    }

    [Fact]
    public void AShortRowIsBlankAtItsEndAndAnEmptyRowHasNoCorners()
    {
        Ticket ticket = Ticket.FromRows([[5], [], [0, 0, 0, 0, 0, 0, 0, 0, 9]]);

        Assert.Equal(5, ticket[0, 0]);
        Assert.Equal(0, ticket[0, 8]);
        // A row's only number is both its first and its last, so 5 and 9 each appear twice.
        Assert.Equal([5, 5, 9, 9], ticket.Corners);
        // One blank outer row removes all corners, even though the top row still has its 5.
        Assert.Empty(Ticket.FromRows([[5], [6], []]).Corners);
    }

    /// <summary>
    /// Ten cells are refused for their length alone, although the extra ones are blank.
    /// </summary>
    public static TheoryData<string, int[][]?> Malformed => new()
    {
        { "null", null },
        { "two rows", [[1], [2]] },
        { "four rows", [[1], [2], [3], [4]] },
        { "ten cells", [[1, 0, 0, 0, 0, 0, 0, 0, 0, 0], [], []] },
        { "negative", [[-1], [], []] },
        { "over 90", [[91], [], []] },
        { "repeated", [[7], [7], []] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedRowsAreRefusedWithAReason(string name, int[][]? rows)
    {
        Assert.False(Ticket.TryFromRows(rows, out Ticket? ticket, out string? error), name);
        Assert.Null(ticket);
        Assert.False(string.IsNullOrEmpty(error));
        // Null is tried only through TryFromRows; the throwing form is checked for the other
        // cases.
        if (rows is not null)
        {
            Assert.Throws<ArgumentException>(() => Ticket.FromRows(rows));
        }
    }

    /// <summary>
    /// These tickets can all be built, and each breaks a layout rule. In turn: 17 stands above 12,
    /// 79 sits in the last column, moving 35 down leaves rows of four and six, and replacing 35
    /// with 51 empties column 3 while every row keeps five numbers.
    /// </summary>
    public static TheoryData<string, int[][]> NotHousie => new()
    {
        { "column not rising", [[0, 17, 0, 35, 41, 0, 63, 0, 83], [4, 0, 21, 0, 0, 56, 0, 72, 88], [0, 12, 29, 0, 47, 0, 68, 0, 90]] },
        { "number in the wrong column", [[0, 12, 0, 35, 41, 0, 63, 0, 79], [4, 0, 21, 0, 0, 56, 0, 72, 88], [0, 17, 29, 0, 47, 0, 68, 0, 90]] },
        { "four in a row", [[0, 12, 0, 0, 41, 0, 63, 0, 83], [4, 0, 21, 0, 0, 56, 0, 72, 88], [0, 17, 29, 35, 47, 0, 68, 0, 90]] },
        { "empty column", [[0, 12, 0, 0, 41, 51, 63, 0, 83], [4, 0, 21, 0, 0, 56, 0, 72, 88], [0, 17, 29, 0, 47, 0, 68, 0, 90]] },
    };

    [Theory]
    [MemberData(nameof(NotHousie))]
    public void TheLayoutRefusesTicketsOutOfShape(string name, int[][] rows)
    {
        Assert.False(TicketLayout.Normal.Accepts(Ticket.FromRows(rows)), name);
    }

    [Fact]
    public void BlitzColumnsSpanOneToFiftyWithoutGaps()
    {
        TicketLayout blitz = TicketLayout.Blitz;
        int expectedLow = 1;
        for (int c = 0; c < Ticket.ColumnCount; c++)
        {
            Assert.Equal(expectedLow, blitz.ColumnLow(c));
            Assert.InRange(blitz.ColumnSize(c), 5, 6);
            // Each column must begin right after the previous one ends, so a gap or an overlap
            // fails on the next pass.
            expectedLow = blitz.ColumnHigh(c) + 1;
        }
        // Nine columns of 5 or 6 numbers reach 50 with five of the wider kind; the next low would
        // then be 51, which belongs to no column.
        Assert.Equal(51, expectedLow);
        Assert.Equal(-1, blitz.ColumnOf(51));
        // 90 shares the last column instead of opening a tenth, and the first column ends at 9,
        // not 10.
        Assert.Equal(8, TicketLayout.Normal.ColumnOf(90));
        Assert.Equal(0, TicketLayout.Normal.ColumnOf(9));
        Assert.Equal(1, TicketLayout.Normal.ColumnOf(10));
    }
}
